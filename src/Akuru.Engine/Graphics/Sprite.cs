using System.Numerics;

namespace Akuru.Engine;

/// <summary>
/// A region of a texture drawn as one picture. <see cref="PixelsPerUnit"/> says how many texture pixels make one
/// world unit; <see cref="Pivot"/> is the point (0..1 from the top-left) that sits on the object's position.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectI source, float pixelsPerUnit, string name = "", Vector2? pivot = null)
    {
        Texture = texture;
        Source = source;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public static Sprite Whole(Texture texture, float pixelsPerUnit, string name = "") =>
        new(texture, new RectI(0, 0, texture.Width, texture.Height), pixelsPerUnit, name);

    public Texture Texture { get; }
    public RectI Source { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; }
    public Vector2 Pivot { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);

    public override string ToString() => Name;
}

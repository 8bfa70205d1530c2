using System.Numerics;

namespace Akuru.Engine;

/// <summary>Something drawn in the world pass, ordered by <see cref="sortingOrder"/> and then by depth-first place.</summary>
public interface IWorldDrawable
{
    int sortingOrder { get; }
    void Emit(DrawList list, Camera camera);
}

/// <summary>Draws one sprite at its object's position.</summary>
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.White;
    public int sortingOrder { get; set; }
    public bool flipX { get; set; }

    /// <summary>Set by an animator each frame on top of the object's own transform.</summary>
    internal AnimationPose Pose = AnimationPose.Rest;

    protected override void OnCloned(Component original) => Pose = AnimationPose.Rest;

    /// <summary>World-space bounds of the drawn sprite (empty at the position when there is none).</summary>
    public Bounds bounds
    {
        get
        {
            var p = gameObject.Position;
            if (sprite == null) return new Bounds(new Vector2(p.X, p.Y), Vector2.Zero);
            var s = gameObject.Scale;
            var size = sprite.Size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
            var centreOffset = new Vector2((0.5f - sprite.Pivot.X) * size.X, (sprite.Pivot.Y - 0.5f) * size.Y);
            return new Bounds(new Vector2(p.X, p.Y) + centreOffset, size);
        }
    }

    public void Emit(DrawList list, Camera camera)
    {
        if (sprite == null) return;
        var ppu = camera.PixelsPerUnit;
        var s = gameObject.Scale * Pose.Scale;
        var size = sprite.Size * ppu * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        list.Add(new DrawCommand
        {
            Texture = sprite.Texture,
            Source = sprite.Source,
            Position = camera.WorldToCanvas(gameObject.Position + new Vector3(Pose.OffsetX, Pose.OffsetY, 0)),
            Size = size,
            FlipX = flipX ^ (s.X < 0),
            Origin = sprite.Pivot,
            Rotation = -(gameObject.Rotation + Pose.Rotation) * MathF.PI / 180f,
            Tint = color with { A = color.A * Pose.Alpha },
        });
    }
}

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Bounds(Vector2 center, Vector2 size)
{
    public Vector2 extents => size / 2;
    public Vector2 min => center - extents;
    public Vector2 max => center + extents;
}

using System.Numerics;

namespace Akuru.Engine;

/// <summary>
/// One textured quad on the canvas. Position is in canvas pixels (origin top-left, y down) and is where
/// <see cref="Origin"/> (0..1 of the source) lands; the quad is <see cref="Size"/> pixels, turned by
/// <see cref="Rotation"/> radians clockwise about that point.
/// </summary>
public struct DrawCommand
{
    public Texture Texture;
    public RectI Source;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Origin;
    public float Rotation;
    public Color Tint;
    public bool FlipX;
}

/// <summary>What one frame draws, in order, on the fixed logical canvas. Reused frame after frame.</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }
    public Color Background { get; set; } = Color.Black;
    public int CanvasWidth { get; set; }
    public int CanvasHeight { get; set; }

    public ReadOnlySpan<DrawCommand> Commands => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = command;
    }
}

/// <summary>Draws a frame's list. The desktop host implements it with MonoGame; tests replace it.</summary>
public interface IRenderer
{
    void Render(DrawList frame);
}

using System.Numerics;

namespace Akuru.Engine;

/// <summary>
/// An orthographic camera over the fixed logical canvas. Screen points are canvas pixels with the origin at the
/// bottom-left, as phone engines count them.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height, in world units.</summary>
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = Color.FromRgb(0x87CEEB);

    public Screen Screen => Engine?.Screen ?? Screen.Default;
    public float aspect => (float)Screen.width / Screen.height;
    /// <summary>Canvas pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.height / (2f * orthographicSize);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = gameObject.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(c.X + (screen.X - Screen.width / 2f) / ppu, c.Y + (screen.Y - Screen.height / 2f) / ppu, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = gameObject.Position;
        var ppu = PixelsPerUnit;
        return new Vector3((world.X - c.X) * ppu + Screen.width / 2f, (world.Y - c.Y) * ppu + Screen.height / 2f, world.Z);
    }

    /// <summary>World point to canvas pixels (origin top-left, y down), as the renderer draws.</summary>
    internal Vector2 WorldToCanvas(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector2(s.X, Screen.height - s.Y);
    }
}

/// <summary>The logical canvas size every scene is laid out on.</summary>
public sealed record Screen(int width, int height)
{
    public static readonly Screen Default = new(600, 1024);
}

using System.Numerics;

namespace Akuru.Desktop;

/// <summary>
/// Where the fixed canvas sits inside a window of any size: as large as fits, centred, with bars filling the rest.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, float Scale)
{
    public static Letterbox Fit(int canvasWidth, int canvasHeight, int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        var scale = Math.Min((float)windowWidth / canvasWidth, (float)windowHeight / canvasHeight);
        var width = Math.Clamp((int)MathF.Round(canvasWidth * scale), 1, windowWidth);
        var height = Math.Clamp((int)MathF.Round(canvasHeight * scale), 1, windowHeight);
        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height, scale);
    }

    /// <summary>A window point (pixels from the client area's top-left) in canvas pixels.</summary>
    public Vector2 ToCanvas(int windowX, int windowY) => new((windowX - X) / Scale, (windowY - Y) / Scale);

    public bool Contains(int windowX, int windowY) =>
        windowX >= X && windowX < X + Width && windowY >= Y && windowY < Y + Height;
}

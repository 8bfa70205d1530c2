using System.Numerics;
using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>
/// A blank bitmap with a canvas scaled so painters work in the sprite's own units (world units or canvas pixels),
/// origin top-left, y down.
/// </summary>
internal sealed class Picture : IDisposable
{
    public Picture(float width, float height, float pixelsPerUnit)
    {
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Bitmap = new SKBitmap(new SKImageInfo(
            Math.Max(1, (int)MathF.Ceiling(width * pixelsPerUnit)),
            Math.Max(1, (int)MathF.Ceiling(height * pixelsPerUnit)),
            SKColorType.Rgba8888, SKAlphaType.Premul));
        Bitmap.Erase(SKColors.Transparent);
        Canvas = new SKCanvas(Bitmap);
        Canvas.Scale(pixelsPerUnit);
    }

    public float Width { get; }
    public float Height { get; }
    public float PixelsPerUnit { get; }
    public SKBitmap Bitmap { get; }
    public SKCanvas Canvas { get; }

    /// <summary>The sprite pivot (0..1 from the top-left) of a point given in the picture's units.</summary>
    public Vector2 PivotAt(float x, float y) => new(x * PixelsPerUnit / Bitmap.Width, y * PixelsPerUnit / Bitmap.Height);

    public void Dispose()
    {
        Canvas.Dispose();
        Bitmap.Dispose();
    }
}

/// <summary>Small conveniences for colours and paints the painters share.</summary>
internal static class Ink
{
    public static SKColor Hex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    public static SKPaint Fill(SKShader shader) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = shader };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A fill with blurred edges; the blur follows the canvas scale, so sigma is in the picture's units.</summary>
    public static SKPaint Soft(SKColor color, float sigma) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill, Color = color,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };
}

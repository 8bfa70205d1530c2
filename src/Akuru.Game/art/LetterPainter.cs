using System.Runtime.InteropServices;
using Akuru.Engine;
using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>
/// Draws a balloon's letter: white bold Sinhala, a thin dark outline and a soft shadow, cut to its ink so its
/// centre is the letter's visual centre whatever marks hang above or below it.
/// </summary>
internal sealed class LetterPainter(ITextRasterizer text, float canvasPixelsPerUnit)
{
    /// <summary>Type size in world units; a plain consonant then stands about half a unit tall.</summary>
    public const float Em = 0.8f;
    /// <summary>The box a letter must fit on the balloon body; wide letters are drawn smaller to fit it.</summary>
    public const float MaxWidth = 0.86f, MaxHeight = 0.84f;

    private static readonly Color OutlineColour = new(0.12f, 0.07f, 0.2f, 0.6f);
    private const float ShadowSigma = 0.016f, ShadowDrop = 0.012f, Margin = 0.05f;

    /// <summary>The letter as a bitmap, with its texture pixels per world unit.</summary>
    public (SKBitmap bitmap, float pixelsPerUnit) Paint(string glyph)
    {
        var em = Em;
        var (pixels, width, height, ppu) = Crop(glyph, em);
        // The outline keeps its width as the type shrinks, so a second step may be needed to fit.
        for (var tries = 0; tries < 3 && (width / ppu > MaxWidth || height / ppu > MaxHeight); tries++)
        {
            em *= Math.Min(MaxWidth / (width / ppu), MaxHeight / (height / ppu)) * 0.99f;
            (pixels, width, height, ppu) = Crop(glyph, em);
        }

        using var letter = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Marshal.Copy(pixels, 0, letter.GetPixels(), pixels.Length);

        var m = (int)MathF.Ceiling(Margin * ppu);
        var result = new SKBitmap(new SKImageInfo(width + 2 * m, height + 2 * m, SKColorType.Rgba8888, SKAlphaType.Premul));
        result.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(result))
        using (var paint = new SKPaint
        {
            ImageFilter = SKImageFilter.CreateDropShadow(0, ShadowDrop * ppu, ShadowSigma * ppu, ShadowSigma * ppu, new SKColor(20, 10, 40, 130)),
        })
            canvas.DrawBitmap(letter, m, m, new SKSamplingOptions(SKFilterMode.Linear), paint);
        return (result, ppu);
    }

    /// <summary>Rasterises at <paramref name="em"/> world units and keeps only the inked rectangle.</summary>
    private (byte[] pixels, int width, int height, float ppu) Crop(string glyph, float em)
    {
        var style = new TextStyle(em * canvasPixelsPerUnit, Color.White, Bold: true) { Outline = OutlineColour, OutlineWidth = 2.2f };
        var sprite = text.Rasterize(glyph, style);
        try
        {
            var ppu = sprite.PixelsPerUnit * canvasPixelsPerUnit;
            var src = sprite.Source;
            var tex = sprite.Texture;
            int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
            for (var y = 0; y < src.Height; y++)
            {
                var row = ((src.Y + y) * tex.Width + src.X) * 4;
                for (var x = 0; x < src.Width; x++)
                {
                    if (tex.Pixels[row + x * 4 + 3] == 0) continue;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
            // Nothing inked (a space, say): keep a blank square rather than fail at scene build.
            if (right < 0) (left, top, right, bottom) = (0, 0, Math.Min(src.Width, src.Height) - 1, Math.Min(src.Width, src.Height) - 1);

            var w = right - left + 1;
            var h = bottom - top + 1;
            var pixels = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
                tex.Pixels.AsSpan(((src.Y + top + y) * tex.Width + src.X + left) * 4, w * 4).CopyTo(pixels.AsSpan(y * w * 4));
            return (pixels, w, h, ppu);
        }
        finally
        {
            sprite.Texture.Dispose();
        }
    }
}

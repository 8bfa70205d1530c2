using Akuru.Engine;
using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>
/// The game's icon, for the window and the desktop menu: a red balloon with a Sinhala letter rising in a patch
/// of the game's sky, painted by the same painters as the game so it looks like what it opens.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes desktop menus, panels and lists pick from (a scalable copy, akuru.svg, goes beside them).</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256];

    public const string Letter = "අ";

    /// <summary>A square RGBA picture (premultiplied alpha), rows top to bottom.</summary>
    public static byte[] Rgba(int size, ITextRasterizer text)
    {
        using var bitmap = Paint(size, text);
        return bitmap.Bytes;
    }

    public static byte[] Png(int size, ITextRasterizer text)
    {
        using var bitmap = Paint(size, text);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static SKBitmap Paint(int size, ITextRasterizer text)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var icon = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        icon.Erase(SKColors.Transparent);
        using var canvas = new SKCanvas(icon);

        // A rounded tile with a little room round it, as menu icons are drawn.
        var inset = size * 0.04f;
        var tile = new SKRect(inset, inset, size - inset, size - inset);
        using (var sky = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, tile.Top), new SKPoint(0, tile.Bottom),
                   new[] { Ink.Hex(0x2C7BD6), Ink.Hex(0x4C9DE6), Ink.Hex(0x86C7F2), Ink.Hex(0xC8E8F9) },
                   new[] { 0f, 0.35f, 0.75f, 1f }, SKShaderTileMode.Clamp)))
            canvas.DrawRoundRect(tile, size * 0.2f, size * 0.2f, sky);

        // The balloon's body fills about two thirds of the tile's height, its letter on it as in play.
        var ppu = size * 0.66f / BalloonPainter.BodyHeight;
        var (balloon, cx, cy) = BalloonPainter.Balloon(BalloonPainter.Red, ppu);
        using (balloon)
        {
            var centreX = size * 0.5f;
            var centreY = size * 0.44f;
            canvas.DrawBitmap(balloon.Bitmap, centreX - cx * ppu, centreY - cy * ppu, new SKSamplingOptions(SKFilterMode.Linear));
            var (letter, letterPpu) = new LetterPainter(text, ppu / SkiaTextRasterizer.Density).Paint(Letter);
            using (letter)
            {
                var scale = ppu / letterPpu;
                var rect = SKRect.Create(centreX - letter.Width * scale / 2, centreY - letter.Height * scale / 2,
                    letter.Width * scale, letter.Height * scale);
                using var image = SKImage.FromBitmap(letter);
                canvas.DrawImage(image, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
        }
        canvas.Flush();
        return icon;
    }
}

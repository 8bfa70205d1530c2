using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>Paints the backdrop: the sky with far hills, and clouds. World units, y down inside a picture.</summary>
internal static class SkyPainter
{
    public const float Width = 5.859375f;
    public const float Height = 10f;

    public static Picture Sky(float ppu)
    {
        var pic = new Picture(Width, Height, ppu);
        var c = pic.Canvas;

        using (var air = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
                   new[] { Ink.Hex(0x2C7BD6), Ink.Hex(0x4C9DE6), Ink.Hex(0x86C7F2), Ink.Hex(0xC8E8F9), Ink.Hex(0xF3F1E4) },
                   new[] { 0f, 0.3f, 0.62f, 0.84f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawRect(0, 0, Width, Height, air);

        // A warm glow where the sun would be, off the top right, so the sky is not one flat sheet.
        using (var sun = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(Width * 0.85f, Height * 0.1f), 3.2f,
                   new[] { Ink.Hex(0xFFF6D8, 150), Ink.Hex(0xFFF6D8, 40), Ink.Hex(0xFFF6D8, 0) }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawRect(0, 0, Width, Height, sun);

        // Three ranges of hills, paler the further away, then haze over the lot.
        Hills(c, baseY: 8.45f, swell: 0.55f, seed: 1.3f, top: Ink.Hex(0x97C9DC), bottom: Ink.Hex(0xB9DDE3), blur: 0.03f);
        Hills(c, baseY: 8.95f, swell: 0.45f, seed: 4.1f, top: Ink.Hex(0x7FC59A), bottom: Ink.Hex(0xA4D8B0), blur: 0.02f);
        Hills(c, baseY: 9.45f, swell: 0.35f, seed: 7.7f, top: Ink.Hex(0x5DB66E), bottom: Ink.Hex(0x86CB8C), blur: 0.012f);
        using (var haze = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, 7.9f), new SKPoint(0, Height),
                   new[] { Ink.Hex(0xF6FBFF, 0), Ink.Hex(0xF6FBFF, 45), Ink.Hex(0xF6FBFF, 10) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawRect(0, 7.9f, Width, Height - 7.9f, haze);
        return pic;
    }

    private static void Hills(SKCanvas c, float baseY, float swell, float seed, SKColor top, SKColor bottom, float blur)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(-0.1f, Height + 0.1f);
        const int steps = 80;
        for (var i = 0; i <= steps; i++)
        {
            var x = -0.1f + (Width + 0.2f) * i / steps;
            // Two slow waves and a quicker one make rolling, unrepeating hills.
            var y = baseY - swell * (0.55f + 0.3f * MathF.Sin(x * 0.9f + seed) + 0.15f * MathF.Sin(x * 2.3f + seed * 2.1f));
            b.LineTo(x, y);
        }
        b.LineTo(Width + 0.1f, Height + 0.1f);
        b.Close();
        using var path = b.Detach();
        using var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, baseY - swell), new SKPoint(0, Height),
            new[] { top, bottom }, SKShaderTileMode.Clamp));
        fill.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawPath(path, fill);
    }

    /// <summary>Lumps (centre x, centre y, radius) as fractions of the cloud's height, over a flat base.</summary>
    private static readonly (float x, float y, float r)[][] Shapes =
    {
        new[] { (0.55f, 0.68f, 0.3f), (1.0f, 0.45f, 0.42f), (1.55f, 0.38f, 0.36f), (1.95f, 0.6f, 0.3f), (2.3f, 0.72f, 0.22f) },
        new[] { (0.5f, 0.66f, 0.3f), (0.95f, 0.42f, 0.38f), (1.5f, 0.55f, 0.34f), (1.9f, 0.72f, 0.22f) },
        new[] { (0.45f, 0.64f, 0.3f), (0.9f, 0.46f, 0.4f), (1.35f, 0.62f, 0.3f) },
    };

    /// <summary>A soft white cloud, flat below, shaded blue-grey underneath.</summary>
    public static Picture Cloud(int index, float height, float ppu)
    {
        var lumps = Shapes[index % Shapes.Length];
        var rightmost = lumps.Max(l => l.x + l.r) + 0.12f;
        var pic = new Picture(rightmost * height, height, ppu);
        var c = pic.Canvas;
        c.Scale(height);

        // Overlapping lumps over a rounded base, all wound one way so they fill and clip as one outline.
        using var outline = new SKPathBuilder();
        foreach (var (x, y, r) in lumps) outline.AddCircle(x, y, r);
        outline.AddRoundRect(new SKRect(lumps[0].x - 0.12f, 0.6f, lumps[^1].x + 0.12f, 0.9f), 0.15f, 0.15f);
        using var shape = outline.Detach();

        using (var body = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, 0.1f), new SKPoint(0, 0.92f),
                   new[] { SKColors.White, Ink.Hex(0xF4F8FC), Ink.Hex(0xD3E2F0) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp)))
        {
            body.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.018f);
            c.DrawPath(shape, body);
        }
        // A touch of sunlight on the upper lumps.
        c.Save();
        c.ClipPath(shape, antialias: true);
        using (var light = Ink.Soft(SKColors.White.WithAlpha(200), 0.08f))
            foreach (var (x, y, r) in lumps) c.DrawCircle(x - r * 0.2f, y - r * 0.25f, r * 0.55f, light);
        c.Restore();
        return pic;
    }
}

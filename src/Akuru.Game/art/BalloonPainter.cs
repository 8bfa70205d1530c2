using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>The colours of one balloon: its lit side, its body and its shadowed rim.</summary>
internal readonly record struct BalloonColours(SKColor Light, SKColor Body, SKColor Rim);

/// <summary>Paints balloons and what goes with them, in world units (y down inside a picture).</summary>
internal static class BalloonPainter
{
    public const float BodyWidth = 1.1f;
    public const float BodyHeight = 1.28f;
    /// <summary>From the body's centre down to the bottom of the knot, where the string is tied.</summary>
    public const float KnotDrop = 0.7f;

    private const float Margin = 0.03f;
    private const float Half = BodyWidth / 2, HalfH = BodyHeight / 2;

    public static readonly BalloonColours Green = new(Ink.Hex(0xB4F29A), Ink.Hex(0x3FBF4F), Ink.Hex(0x17733A));
    public static readonly BalloonColours Orange = new(Ink.Hex(0xFFE0A0), Ink.Hex(0xFF9424), Ink.Hex(0xBD4F06));
    public static readonly BalloonColours Red = new(Ink.Hex(0xFFB0A4), Ink.Hex(0xEE3B3F), Ink.Hex(0x9C1230));
    public static readonly BalloonColours Yellow = new(Ink.Hex(0xFFFBD0), Ink.Hex(0xFFD33A), Ink.Hex(0xC48E00));

    /// <summary>The body with its knot; the centre of the body (not of the picture) is returned for the pivot.</summary>
    public static (Picture picture, float cx, float cy) Balloon(BalloonColours c, float ppu)
    {
        var pic = new Picture(BodyWidth + 2 * Margin, BodyHeight + 2 * Margin + (KnotDrop - HalfH) + 0.02f, ppu);
        var cx = Margin + Half;
        var cy = Margin + HalfH;
        var canvas = pic.Canvas;
        using var body = BodyPath(cx, cy);

        DrawKnot(canvas, c, cx, cy);

        using (var baseFill = Ink.Fill(SKShader.CreateRadialGradient(
                   new SKPoint(cx - 0.2f, cy - 0.3f), 1.05f,
                   new[] { c.Light, c.Body, Ink.Mix(c.Body, c.Rim, 0.45f), c.Rim },
                   new[] { 0f, 0.36f, 0.72f, 1f }, SKShaderTileMode.Clamp)))
            canvas.DrawPath(body, baseFill);

        canvas.Save();
        canvas.ClipPath(body, antialias: true);
        // The rim darkens all round the body, an ellipse fitted to it.
        var rimShader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1f,
            new[] { c.Rim.WithAlpha(0), c.Rim.WithAlpha(0), c.Rim.WithAlpha(120) }, new[] { 0f, 0.78f, 1.02f }, SKShaderTileMode.Clamp,
            SKMatrix.CreateScale(Half, HalfH).PostConcat(SKMatrix.CreateTranslation(cx, cy + 0.02f)));
        using (var rim = Ink.Fill(rimShader)) canvas.DrawRect(0, 0, pic.Width, pic.Height, rim);

        // Light bounced back from below, so the lower side is not flat.
        using (var bounce = Ink.Soft(c.Light.WithAlpha(80), 0.06f))
        {
            canvas.Save();
            canvas.RotateDegrees(-30, cx + 0.24f, cy + 0.34f);
            canvas.DrawOval(cx + 0.24f, cy + 0.34f, 0.16f, 0.07f, bounce);
            canvas.Restore();
        }

        // The gloss: a wide soft sheen and a sharp bright window, upper left where the glint pulses.
        canvas.Save();
        canvas.RotateDegrees(35, cx - 0.22f, cy - 0.28f);
        using (var sheen = Ink.Soft(SKColors.White.WithAlpha(110), 0.05f)) canvas.DrawOval(cx - 0.22f, cy - 0.28f, 0.13f, 0.21f, sheen);
        using (var window = Ink.Soft(SKColors.White.WithAlpha(235), 0.012f)) canvas.DrawOval(cx - 0.23f, cy - 0.3f, 0.05f, 0.1f, window);
        canvas.Restore();
        using (var dot = Ink.Soft(SKColors.White.WithAlpha(200), 0.01f)) canvas.DrawCircle(cx - 0.07f, cy - 0.48f, 0.025f, dot);
        canvas.Restore();

        using (var edge = Ink.Stroke(c.Rim.WithAlpha(150), 0.012f)) canvas.DrawPath(body, edge);
        return (pic, cx, cy);
    }

    /// <summary>An egg, a little fuller at the top, narrowing to the knot.</summary>
    private static SKPath BodyPath(float cx, float cy)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(cx, cy - HalfH);
        p.CubicTo(cx + 0.31f, cy - HalfH, cx + Half, cy - 0.40f, cx + Half, cy - 0.08f);
        p.CubicTo(cx + Half, cy + 0.27f, cx + 0.25f, cy + 0.56f, cx + 0.035f, cy + HalfH - 0.01f);
        p.LineTo(cx - 0.035f, cy + HalfH - 0.01f);
        p.CubicTo(cx - 0.25f, cy + 0.56f, cx - Half, cy + 0.27f, cx - Half, cy - 0.08f);
        p.CubicTo(cx - Half, cy - 0.40f, cx - 0.31f, cy - HalfH, cx, cy - HalfH);
        p.Close();
        return p.Detach();
    }

    private static void DrawKnot(SKCanvas canvas, BalloonColours c, float cx, float cy)
    {
        using var b = new SKPathBuilder();
        var top = cy + HalfH - 0.03f;
        var bottom = cy + KnotDrop;
        b.MoveTo(cx - 0.03f, top);
        b.LineTo(cx + 0.03f, top);
        b.CubicTo(cx + 0.04f, top + 0.04f, cx + 0.075f, bottom - 0.015f, cx + 0.06f, bottom);
        b.QuadTo(cx, bottom + 0.012f, cx - 0.06f, bottom);
        b.CubicTo(cx - 0.075f, bottom - 0.015f, cx - 0.04f, top + 0.04f, cx - 0.03f, top);
        b.Close();
        using var knot = b.Detach();
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(cx - 0.07f, 0), new SKPoint(cx + 0.07f, 0),
                   new[] { Ink.Mix(c.Body, c.Light, 0.3f), c.Body, c.Rim }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp)))
            canvas.DrawPath(knot, fill);
        using (var edge = Ink.Stroke(c.Rim.WithAlpha(170), 0.01f)) canvas.DrawPath(knot, edge);
    }

    /// <summary>A string hanging from its top centre, with a lazy wave and a fading end.</summary>
    public static Picture String(float ppu)
    {
        const float w = 0.22f, h = 1.25f;
        var pic = new Picture(w, h, ppu);
        using var b = new SKPathBuilder();
        b.MoveTo(w / 2, 0);
        for (var i = 1; i <= 60; i++)
        {
            var y = h * 0.96f * i / 60f;
            // The wave grows along the string: tied tight at the knot, loose at the end.
            var amplitude = 0.012f + 0.05f * (y / h);
            b.LineTo(w / 2 + amplitude * MathF.Sin(y / h * MathF.Tau * 1.6f), y);
        }
        using var path = b.Detach();
        SKShader Fading(SKColor colour) => SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
            new[] { colour, colour, colour.WithAlpha(0) }, new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp);
        using var shade = Ink.Stroke(SKColors.Black, 0.03f);
        shade.Shader = Fading(Ink.Hex(0x56657A, 140));
        pic.Canvas.DrawPath(path, shade);
        using var line = Ink.Stroke(SKColors.White, 0.016f);
        line.Shader = Fading(Ink.Hex(0xF4F1EA));
        pic.Canvas.DrawPath(path, line);
        return pic;
    }

    /// <summary>A soft white sheen with a little four-point twinkle, centred.</summary>
    public static Picture Glint(float ppu)
    {
        const float s = 0.4f;
        var pic = new Picture(s, s, ppu);
        var c = pic.Canvas;
        var m = s / 2;
        c.Save();
        c.RotateDegrees(35, m, m);
        using (var sheen = Ink.Soft(SKColors.White.WithAlpha(150), 0.035f)) c.DrawOval(m, m, 0.07f, 0.12f, sheen);
        c.Restore();
        using var sb = new SKPathBuilder();
        const float arm = 0.15f, waist = 0.022f;
        sb.MoveTo(m, m - arm);
        sb.QuadTo(m + waist, m - waist, m + arm, m);
        sb.QuadTo(m + waist, m + waist, m, m + arm);
        sb.QuadTo(m - waist, m + waist, m - arm, m);
        sb.QuadTo(m - waist, m - waist, m, m - arm);
        sb.Close();
        using var star = sb.Detach();
        using (var glow = Ink.Soft(SKColors.White.WithAlpha(180), 0.015f)) c.DrawPath(star, glow);
        using (var core = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(m, m), 0.05f,
                   new[] { SKColors.White, SKColors.White.WithAlpha(0) }, SKShaderTileMode.Clamp)))
            c.DrawCircle(m, m, 0.05f, core);
        return pic;
    }

    /// <summary>A round soft dot, white so a particle system can tint it.</summary>
    public static Picture Spark(float ppu)
    {
        const float s = 0.16f;
        var pic = new Picture(s, s, ppu);
        using var fill = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(s / 2, s / 2), s / 2,
            new[] { SKColors.White, SKColors.White.WithAlpha(210), SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0) },
            new[] { 0f, 0.3f, 0.65f, 1f }, SKShaderTileMode.Clamp));
        pic.Canvas.DrawCircle(s / 2, s / 2, s / 2, fill);
        return pic;
    }

    /// <summary>A torn curl of rubber, light grey-white so a tint gives it the balloon's colour.</summary>
    public static Picture Shred(float ppu)
    {
        const float w = 0.18f, h = 0.13f;
        var pic = new Picture(w, h, ppu);
        DrawShred(pic.Canvas, w / 2, h / 2, 1f, 0f, 255);
        return pic;
    }

    internal static void DrawShred(SKCanvas canvas, float x, float y, float scale, float degrees, byte alpha)
    {
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(degrees);
        canvas.Scale(scale);
        using var b = new SKPathBuilder();
        b.MoveTo(-0.08f, 0.02f);
        b.QuadTo(-0.05f, -0.05f, 0.015f, -0.045f);
        b.LineTo(0.035f, -0.06f);
        b.QuadTo(0.07f, -0.03f, 0.08f, 0.01f);
        b.LineTo(0.06f, 0.005f);
        b.QuadTo(0.03f, -0.01f, 0.0f, 0.0f);
        b.LineTo(-0.02f, 0.03f);
        b.QuadTo(-0.05f, 0.015f, -0.08f, 0.02f);
        b.Close();
        using var p = b.Detach();
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, -0.06f), new SKPoint(0, 0.04f),
                   new[] { SKColors.White.WithAlpha(alpha), Ink.Hex(0xC9CED6, alpha) }, SKShaderTileMode.Clamp)))
            canvas.DrawPath(p, fill);
        using (var edge = Ink.Stroke(Ink.Hex(0x9AA3B0, (byte)(alpha * 0.7f)), 0.006f)) canvas.DrawPath(p, edge);
        canvas.Restore();
    }

    /// <summary>
    /// One frame of the burst (0 = the instant of the pop): a flash, a ring that races out and thins, rubber
    /// shreds flung outwards, all fading. Light greys and white, so a renderer's colour tints the whole burst.
    /// </summary>
    public static Picture PopFrame(int index, int count, float ppu)
    {
        const float s = 1.5f;
        var pic = new Picture(s, s, ppu);
        var c = pic.Canvas;
        var m = s / 2;
        var t = count <= 1 ? 0f : index / (float)(count - 1);
        var ease = 1f - (1f - t) * (1f - t);
        var fade = 1f - t;

        var flash = Math.Clamp(1f - t * 2.2f, 0f, 1f);
        if (flash > 0)
            using (var glow = Ink.Soft(SKColors.White.WithAlpha((byte)(200 * flash)), 0.12f))
                c.DrawCircle(m, m, 0.3f + 0.2f * t, glow);

        // The ring breaks into arcs as it grows, the way a skin tears.
        var radius = 0.28f + 0.36f * ease;
        var ringWidth = 0.1f * fade + 0.012f;
        using (var ring = Ink.Stroke(SKColors.White.WithAlpha((byte)(255 * (0.25f + 0.75f * fade))), ringWidth))
        {
            var gap = 6f + 26f * t;
            for (var k = 0; k < 8; k++)
            {
                var start = k * 45f + 8f * MathF.Sin(k * 2.3f) + gap / 2;
                c.DrawArc(new SKRect(m - radius, m - radius, m + radius, m + radius), start, 45f - gap, false, ring);
            }
        }

        // Short speed lines just outside the ring, early on.
        if (t < 0.7f)
            using (var line = Ink.Stroke(SKColors.White.WithAlpha((byte)(220 * (1 - t / 0.7f))), 0.022f))
                for (var k = 0; k < 10; k++)
                {
                    var a = (k * 36f + 18f) * MathF.PI / 180f;
                    var r0 = radius + 0.05f + 0.04f * t;
                    var r1 = r0 + 0.12f * (1 - t * 0.8f);
                    c.DrawLine(m + r0 * MathF.Cos(a), m + r0 * MathF.Sin(a), m + r1 * MathF.Cos(a), m + r1 * MathF.Sin(a), line);
                }

        var shredAlpha = (byte)(255 * Math.Clamp(1.25f - t * t * 1.2f, 0f, 1f));
        for (var k = 0; k < 9; k++)
        {
            var a = (k * 40f + 11f * MathF.Sin(k * 1.7f)) * MathF.PI / 180f;
            var d = (0.18f + 0.42f * ease) * (0.85f + 0.2f * MathF.Sin(k * 3.1f));
            DrawShred(c, m + d * MathF.Cos(a), m + d * MathF.Sin(a) + 0.08f * t * t, 1.1f - 0.35f * t,
                k * 40f + 90f + 200f * t * (k % 2 == 0 ? 1 : -1), shredAlpha);
        }
        return pic;
    }
}

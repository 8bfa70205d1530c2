/*
 * Draws the panel, text field, button, key and score badge, each on a new Picture that is returned
 * to the caller. The layers go on from the bottom up, because each covers part of the one before:
 * shadow and lip where the piece has them, then the body's gradient, any gloss, and the edge line
 * last. Panel and Field are two settings of Card, while the others draw themselves. Sizes are in
 * canvas pixels, and ppu is only handed on to the Picture.
 */
using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>Paints interface pieces in canvas pixels. Each keeps a margin round its body for its shadow.</summary>
internal static class UiPainter
{
    /// <summary>
    /// The margin of 24 has to hold a shadow that drops 7 and blurs by 9; a larger shadow needs a
    /// larger margin, or the picture's edge cuts it off. The whole picture is 528 by 348.
    /// </summary>
    public static Picture Panel(float ppu) => Card(480, 300, 28, 24, ppu, shadowAlpha: 70, shadowDrop: 7, shadowBlur: 9,
        top: SKColors.White, bottom: Ink.Hex(0xF1F6FB), border: Ink.Hex(0xDCE5EF));

    /// <summary>
    /// The gradient runs from grey down to white, the reverse of the panel's.
    /// </summary>
    public static Picture Field(float ppu) => Card(420, 80, 22, 8, ppu, shadowAlpha: 40, shadowDrop: 2, shadowBlur: 2.5f,
        top: Ink.Hex(0xF4F7FA), bottom: SKColors.White, border: Ink.Hex(0xC9D4E1), borderWidth: 2.5f);

    /// <summary>A pill that stands up off the page: a darker lip below, a gloss on top.</summary>
    public static Picture Button(float ppu)
    {
        const float w = 220, h = 72, margin = 8, lip = 6;
        var pic = new Picture(w + 2 * margin, h + 2 * margin, ppu);
        var c = pic.Canvas;
        // The lip's height comes out of h, so the body is 66 tall and body plus lip fill the 72.
        var body = new SKRect(margin, margin, margin + w, margin + h - lip);
        // Half the body's height, 33, makes both ends full half circles.
        var r = body.Height / 2;
        // The shadow drops 2 further than the lip, or the lip would hide more of it. Its bottom is
        // at 82 in a picture 88 tall, leaving 6 for the blur.
        using (var shadow = Ink.Soft(Ink.Hex(0x2A1400, 70), 3f)) c.DrawRoundRect(Offset(body, 0, lip + 2), r, r, shadow);
        // This is the body's own shape moved down by 6; the body painted next covers all but the
        // strip below.
        using (var lipPaint = Ink.Fill(Ink.Hex(0xC2500C))) c.DrawRoundRect(Offset(body, 0, lip), r, r, lipPaint);
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   new[] { Ink.Hex(0xFFB35C), Ink.Hex(0xFF8A2A), Ink.Hex(0xF2711B) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(body, r, r, fill);
        var gloss = new SKRect(body.Left + 14, body.Top + 5, body.Right - 14, body.Top + body.Height * 0.46f);
        using (var shine = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, gloss.Top), new SKPoint(0, gloss.Bottom),
                   new[] { SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(20) }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, shine);
        using (var edge = Ink.Stroke(Ink.Hex(0xD35E12, 160), 1.5f)) c.DrawRoundRect(body, r, r, edge);
        return pic;
    }

    /// <summary>A keyboard key: white top, grey lip, so the letter on it reads dark.</summary>
    public static Picture Key(float ppu)
    {
        const float w = 56, h = 64, margin = 4, lip = 5;
        var pic = new Picture(w + 2 * margin, h + 2 * margin, ppu);
        var c = pic.Canvas;
        // As on the button, the lip is taken from h: a body 59 tall plus a lip of 5 makes 64.
        var body = new SKRect(margin, margin, margin + w, margin + h - lip);
        const float r = 12;
        using (var shadow = Ink.Soft(Ink.Hex(0x1A2A40, 60), 2f)) c.DrawRoundRect(Offset(body, 0, lip + 1.5f), r, r, shadow);
        using (var lipPaint = Ink.Fill(Ink.Hex(0xB7C3D3))) c.DrawRoundRect(Offset(body, 0, lip), r, r, lipPaint);
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   new[] { SKColors.White, Ink.Hex(0xEDF2F8) }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(body, r, r, fill);
        using (var edge = Ink.Stroke(Ink.Hex(0xC9D3E0), 1.2f)) c.DrawRoundRect(body, r, r, edge);
        return pic;
    }

    /// <summary>A dark see-through pill for the score and the clock, light text on top.</summary>
    public static Picture ScoreBadge(float ppu)
    {
        const float w = 260, h = 80, margin = 3;
        var pic = new Picture(w + 2 * margin, h + 2 * margin, ppu);
        var c = pic.Canvas;
        // With no lip or shadow the body takes the full height, and the margin of 3 only has to
        // hold the outer half of the edge line, 1 pixel.
        var body = new SKRect(margin, margin, margin + w, margin + h);
        var r = h / 2;
        // Alphas of 175 and 190 out of 255 let roughly a third to a quarter of the background
        // through.
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   new[] { Ink.Hex(0x24315A, 175), Ink.Hex(0x111A33, 190) }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(body, r, r, fill);
        var gloss = new SKRect(body.Left + 18, body.Top + 4, body.Right - 18, body.Top + h * 0.42f);
        using (var shine = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, gloss.Top), new SKPoint(0, gloss.Bottom),
                   new[] { SKColors.White.WithAlpha(45), SKColors.White.WithAlpha(0) }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, shine);
        using (var edge = Ink.Stroke(SKColors.White.WithAlpha(80), 2f)) c.DrawRoundRect(body, r, r, edge);
        return pic;
    }

    private static Picture Card(float w, float h, float radius, float margin, float ppu, byte shadowAlpha, float shadowDrop, float shadowBlur,
        SKColor top, SKColor bottom, SKColor border, float borderWidth = 1.5f)
    {
        var pic = new Picture(w + 2 * margin, h + 2 * margin, ppu);
        var c = pic.Canvas;
        var body = new SKRect(margin, margin, margin + w, margin + h);
        using (var shadow = Ink.Soft(Ink.Hex(0x10203A, shadowAlpha), shadowBlur)) c.DrawRoundRect(Offset(body, 0, shadowDrop), radius, radius, shadow);
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   new[] { top, bottom }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(body, radius, radius, fill);
        // A stroke is centred on its path, so moving it in by half its width keeps the border
        // wholly inside the body. The radius shrinks by the same amount to keep the corners
        // parallel: for the field, 22 - 1.25 = 20.75.
        var inset = borderWidth / 2;
        using (var edge = Ink.Stroke(border, borderWidth))
            c.DrawRoundRect(new SKRect(body.Left + inset, body.Top + inset, body.Right - inset, body.Bottom - inset), radius - inset, radius - inset, edge);
        return pic;
    }

    private static SKRect Offset(SKRect r, float dx, float dy) => new(r.Left + dx, r.Top + dy, r.Right + dx, r.Bottom + dy);
}

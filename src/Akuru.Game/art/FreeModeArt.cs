using Akuru.Engine;
using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>
/// The pictures free mode adds: balloons with their letter painted in (one picture per letter, since a popped
/// free-mode balloon loses its whole picture at once), the violet bonus cloud with its gold video badge, the
/// red flash of a miss, and the pieces of the cloud's panels: a video screen, a space bar, a close button and a
/// bunch of balloons won back.
/// </summary>
/// <remarks>
/// World art is at <see cref="ArtBook.WorldPixelsPerUnit"/>, interface art at <see cref="ArtBook.UiPixelsPerUnit"/>
/// (sizes in canvas pixels). Lettered balloons are painted on first ask and kept; ask for a scene's letters while
/// building it, on the thread that owns the text rasteriser.
/// </remarks>
public sealed class FreeModeArt
{
    private const float World = ArtBook.WorldPixelsPerUnit;
    private const float Ui = ArtBook.UiPixelsPerUnit;

    private readonly TextureAtlas world = new("free mode world art");
    private readonly TextureAtlas ui = new("free mode interface art", 1024);
    private readonly LetterPainter letters;
    private readonly (Picture picture, float cx, float cy)[] bodies;
    private readonly Dictionary<string, Sprite> lettered = new(StringComparer.Ordinal);

    private static readonly BalloonColours[] Colours = { BalloonPainter.Green, BalloonPainter.Orange, BalloonPainter.Red, BalloonPainter.Yellow };

    public FreeModeArt(ITextRasterizer text)
    {
        ArgumentNullException.ThrowIfNull(text);
        letters = new LetterPainter(text, ArtBook.CanvasPixelsPerUnit);
        bodies = Colours.Select(c => BalloonPainter.Balloon(c, World)).ToArray();

        using (var cloud = CloudPainter.Cloud(World)) Cloud = world.Add(cloud.Bitmap, World, "bonus cloud", cloud.PivotAt(CloudPainter.LetterX, CloudPainter.LetterY));
        using (var badge = CloudPainter.VideoBadge(World)) CloudBadge = world.Add(badge.Bitmap, World, "video badge");

        using (var flash = CloudPainter.MissFlash()) Flash = ui.Add(flash.Bitmap, flash.PixelsPerUnit, "miss flash");
        using (var video = CloudPainter.VideoScreen(Ui)) Video = ui.Add(video.Bitmap, Ui, "video screen");
        using (var key = CloudPainter.SpaceBar(Ui)) SpaceKey = ui.Add(key.Bitmap, Ui, "space bar");
        using (var close = CloudPainter.CloseButton(Ui)) CloseButton = ui.Add(close.Bitmap, Ui, "close button");
        using (var bunch = CloudPainter.Bunch(Ui)) Bunch = ui.Add(bunch.Bitmap, Ui, "balloon bunch");
        // All its interface pictures are in; the world page still takes lettered balloons.
        ui.Trim();
    }

    /// <summary>A plump violet cloud about 2.1 × 1.4 units, gold-rimmed and starred; its pivot is where its letter goes.</summary>
    public Sprite Cloud { get; }

    /// <summary>A gold coin 0.44 units across with a white play sign: this cloud offers a video.</summary>
    public Sprite CloudBadge { get; }

    /// <summary>A red glow round the edges of the screen, clear in the middle; stretch it over the canvas.</summary>
    public Sprite Flash { get; }

    /// <summary>A little screen 220 × 150 showing a sky with balloons and a big play button.</summary>
    public Sprite Video { get; }

    /// <summary>A wide white key 240 × 64 (sprite 248 × 72) for the word on it.</summary>
    public Sprite SpaceKey { get; }

    /// <summary>A round red button 64 across with a white cross, on a darker lip (sprite 80 × 86).</summary>
    public Sprite CloseButton { get; }

    /// <summary>Three balloons tied in a bow, about 170 × 210.</summary>
    public Sprite Bunch { get; }

    public IReadOnlyList<Texture> WorldPages => world.Pages;
    public IReadOnlyList<Texture> UiPages => ui.Pages;

    /// <summary>
    /// A balloon of the body colour of <paramref name="colour"/> (green, orange, red, yellow, in turn) with the
    /// glyph painted on it as on a level balloon: the same size and pivot as the plain bodies.
    /// </summary>
    public Sprite Balloon(string glyph, int colour)
    {
        // A scene loader may build free mode on its worker while the frame loop runs.
        lock (lettered) return PaintBalloon(glyph, colour);
    }

    private Sprite PaintBalloon(string glyph, int colour)
    {
        ArgumentException.ThrowIfNullOrEmpty(glyph);
        var k = ((colour % Colours.Length) + Colours.Length) % Colours.Length;
        var key = glyph + "\u0001" + k;
        if (lettered.TryGetValue(key, out var known)) return known;
        var (body, cx, cy) = bodies[k];
        var (letter, letterPpu) = letters.Paint(glyph);
        using (letter)
        using (var pic = new Picture(body.Width, body.Height, World))
        {
            var c = pic.Canvas;
            using (var image = SKImage.FromBitmap(body.Bitmap))
                c.DrawImage(image, new SKRect(0, 0, body.Bitmap.Width / World, body.Bitmap.Height / World), new SKSamplingOptions(SKFilterMode.Linear));
            var w = letter.Width / letterPpu;
            var h = letter.Height / letterPpu;
            // Where a level balloon's letter child sits: a hair above the body's centre.
            var ly = cy - 0.02f;
            using (var image = SKImage.FromBitmap(letter))
                c.DrawImage(image, new SKRect(cx - w / 2, ly - h / 2, cx + w / 2, ly + h / 2), new SKSamplingOptions(SKFilterMode.Linear));
            return lettered[key] = world.Add(pic.Bitmap, World, "free balloon " + glyph, pic.PivotAt(cx, cy));
        }
    }
}

/// <summary>Paints the bonus cloud and the pieces of free mode's panels.</summary>
internal static class CloudPainter
{
    public const float CloudWidth = 2.1f, CloudHeight = 1.4f;
    /// <summary>Where the letter sits on the cloud, in its picture's units.</summary>
    public const float LetterX = CloudWidth / 2, LetterY = 0.78f;
    public const float BadgeSize = 0.44f;

    private static readonly SKColor Navy = Ink.Hex(0x1D3557);
    private static readonly SKColor VioletLight = Ink.Hex(0xE7DBFF);
    private static readonly SKColor Violet = Ink.Hex(0x9C7BEA);
    private static readonly SKColor VioletDeep = Ink.Hex(0x6447C2);

    /// <summary>Lumps (x, y, radius) in units over a rounded base, plump enough to carry a letter in the middle.</summary>
    private static readonly (float x, float y, float r)[] Lumps =
    {
        (0.46f, 0.86f, 0.33f), (0.78f, 0.56f, 0.4f), (1.22f, 0.5f, 0.44f), (1.6f, 0.74f, 0.36f), (1.78f, 0.95f, 0.24f), (1.05f, 0.92f, 0.42f),
    };

    private static SKPath CloudShape()
    {
        using var b = new SKPathBuilder();
        foreach (var (x, y, r) in Lumps) b.AddCircle(x, y, r);
        b.AddRoundRect(new SKRect(0.2f, 0.82f, 1.95f, 1.2f), 0.19f, 0.19f);
        using var lumps = b.Detach();
        // One outline, so the rim and the shading follow the cloud's edge and not each lump's.
        return lumps.Simplify() ?? new SKPath(lumps);
    }

    public static Picture Cloud(float ppu)
    {
        var pic = new Picture(CloudWidth, CloudHeight, ppu);
        var c = pic.Canvas;
        using var shape = CloudShape();

        using (var glow = Ink.Soft(Ink.Hex(0xFFD166, 120), 0.05f)) c.DrawPath(shape, glow);
        using (var shadow = Ink.Soft(Ink.Hex(0x2A1B5C, 80), 0.04f))
        {
            c.Save();
            c.Translate(0.02f, 0.06f);
            c.DrawPath(shape, shadow);
            c.Restore();
        }
        using (var body = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, 0.1f), new SKPoint(0, 1.22f),
                   new[] { VioletLight, Violet, VioletDeep }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawPath(shape, body);

        c.Save();
        c.ClipPath(shape, antialias: true);
        // Sunlight on the upper lumps, and a pink blush underneath, so the cloud looks round and warm.
        using (var light = Ink.Soft(SKColors.White.WithAlpha(150), 0.07f))
            foreach (var (x, y, r) in Lumps.Take(5)) c.DrawCircle(x - r * 0.25f, y - r * 0.35f, r * 0.45f, light);
        using (var blush = Ink.Soft(Ink.Hex(0xFF8FC8, 90), 0.1f)) c.DrawOval(1.05f, 1.15f, 0.8f, 0.14f, blush);
        c.Restore();

        using (var rim = Ink.Stroke(Ink.Hex(0xFFD166, 220), 0.028f)) c.DrawPath(shape, rim);
        using (var edge = Ink.Stroke(VioletDeep.WithAlpha(160), 0.01f)) c.DrawPath(shape, edge);

        // Gold stars round the rim: the same trim as a bonus balloon's, so the player reads it as a prize.
        foreach (var (x, y, r, turn) in new[] { (0.38f, 0.5f, 0.07f, 10f), (1.3f, 0.1f, 0.08f, -12f), (1.93f, 0.58f, 0.065f, 20f), (0.16f, 1.08f, 0.05f, 0f) })
            BonusPainter.DrawStar(c, x, y, r, turn);
        return pic;
    }

    /// <summary>A gold coin with a white play sign.</summary>
    public static Picture VideoBadge(float ppu)
    {
        const float s = BadgeSize;
        var pic = new Picture(s, s, ppu);
        var c = pic.Canvas;
        const float m = s / 2, r = 0.19f;
        using (var shadow = Ink.Soft(Ink.Hex(0x3A2A05, 100), 0.012f)) c.DrawCircle(m, m + 0.014f, r, shadow);
        using (var coin = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, m - r), new SKPoint(0, m + r),
                   new[] { BonusPainter.GoldLight, BonusPainter.Gold, BonusPainter.GoldDeep }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawCircle(m, m, r, coin);
        using (var face = Ink.Fill(Ink.Hex(0xE76F51))) c.DrawCircle(m, m, r - 0.04f, face);
        using (var tri = PanelPainterShapes.RoundedPolygon(new[] { new SKPoint(m - 0.045f, m - 0.07f), new SKPoint(m + 0.075f, m), new SKPoint(m - 0.045f, m + 0.07f) }, 0.015f))
        using (var white = Ink.Fill(SKColors.White))
            c.DrawPath(tri, white);
        using (var edge = Ink.Stroke(BonusPainter.GoldDeep, 0.01f)) c.DrawCircle(m, m, r, edge);
        using (var sparkle = Ink.Soft(SKColors.White.WithAlpha(220), 0.006f)) c.DrawCircle(m - 0.1f, m - 0.1f, 0.022f, sparkle);
        return pic;
    }

    /// <summary>The miss flash: a red glow that closes in from the edges, painted small and stretched.</summary>
    public static Picture MissFlash()
    {
        const float ppu = 0.25f;
        var pic = new Picture(600, 1024, ppu);
        var c = pic.Canvas;
        using (var wash = Ink.Fill(SKColors.White.WithAlpha(40))) c.DrawRect(0, 0, 600, 1024, wash);
        var glow = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1f,
            new[] { Ink.Hex(0xFF4D6D, 0), Ink.Hex(0xFF4D6D, 0), Ink.Hex(0xFF4D6D, 120), Ink.Hex(0xE63946, 200) },
            new[] { 0f, 0.55f, 0.85f, 1.05f }, SKShaderTileMode.Clamp,
            SKMatrix.CreateScale(430, 700).PostConcat(SKMatrix.CreateTranslation(300, 512)));
        using (var edge = Ink.Fill(glow)) c.DrawRect(0, 0, 600, 1024, edge);
        return pic;
    }

    /// <summary>A small screen with a sky, two balloons and a cloud, and a big play button over it.</summary>
    public static Picture VideoScreen(float ppu)
    {
        const float w = 220, h = 150, margin = 10;
        var pic = new Picture(w + 2 * margin, h + 2 * margin, ppu);
        var c = pic.Canvas;
        var frame = new SKRect(margin, margin, margin + w, margin + h);
        using (var shadow = Ink.Soft(Ink.Hex(0x10203A, 80), 4f)) c.DrawRoundRect(PanelPainter.Shift(frame, 0, 5), 20, 20, shadow);
        using (var bezel = Ink.Fill(PanelPainter.Vertical(frame, Ink.Hex(0x2C3E66), Navy))) c.DrawRoundRect(frame, 20, 20, bezel);
        var screen = new SKRect(frame.Left + 10, frame.Top + 10, frame.Right - 10, frame.Bottom - 10);
        c.Save();
        c.ClipRoundRect(new SKRoundRect(screen, 12, 12), antialias: true);
        using (var sky = Ink.Fill(PanelPainter.Vertical(screen, Ink.Hex(0x4C9DE6), Ink.Hex(0xC8E8F9)))) c.DrawRect(screen, sky);
        using (var hill = Ink.Fill(Ink.Hex(0x6CC07A))) c.DrawOval(screen.MidX - 40, screen.Bottom + 30, 150, 55, hill);
        using (var cloud = Ink.Soft(SKColors.White.WithAlpha(230), 2f))
        {
            c.DrawCircle(screen.Left + 40, screen.Top + 34, 14, cloud);
            c.DrawCircle(screen.Left + 58, screen.Top + 28, 18, cloud);
            c.DrawCircle(screen.Left + 76, screen.Top + 36, 12, cloud);
        }
        SmallBalloon(c, screen.Right - 34, screen.Top + 40, 15, Ink.Hex(0xEE3B3F));
        SmallBalloon(c, screen.Left + 30, screen.Bottom - 34, 12, Ink.Hex(0xFFD33A));
        c.Restore();
        using (var gloss = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, screen.Top), new SKPoint(0, screen.MidY),
                   new[] { SKColors.White.WithAlpha(60), SKColors.White.WithAlpha(0) }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(new SKRect(screen.Left, screen.Top, screen.Right, screen.MidY), 12, 12, gloss);

        var (px, py) = (frame.MidX, frame.MidY);
        using (var halo = Ink.Soft(SKColors.White.WithAlpha(120), 4f)) c.DrawCircle(px, py, 36, halo);
        using (var button = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, py - 30), new SKPoint(0, py + 30),
                   new[] { Ink.Hex(0xFFC48E), Ink.Hex(0xF4A261), Ink.Hex(0xE76F51) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawCircle(px, py, 30, button);
        using (var ring = Ink.Stroke(SKColors.White, 3.5f)) c.DrawCircle(px, py, 30, ring);
        using (var tri = PanelPainterShapes.RoundedPolygon(new[] { new SKPoint(px - 9, py - 14), new SKPoint(px + 15, py), new SKPoint(px - 9, py + 14) }, 4))
        using (var white = Ink.Fill(SKColors.White))
            c.DrawPath(tri, white);
        return pic;
    }

    private static void SmallBalloon(SKCanvas c, float x, float y, float r, SKColor colour)
    {
        using (var line = Ink.Stroke(SKColors.White.WithAlpha(200), 1.2f)) c.DrawLine(x, y + r * 1.15f, x - 3, y + r * 2.4f, line);
        using (var body = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(x - r * 0.35f, y - r * 0.4f), r * 1.5f,
                   new[] { Ink.Mix(colour, SKColors.White, 0.55f), colour, Ink.Mix(colour, SKColors.Black, 0.3f) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawOval(x, y, r * 0.9f, r * 1.1f, body);
        using (var shine = Ink.Soft(SKColors.White.WithAlpha(200), 0.8f)) c.DrawOval(x - r * 0.35f, y - r * 0.45f, r * 0.18f, r * 0.3f, shine);
    }

    /// <summary>A wide keyboard key, white on a grey lip, like the letter keys.</summary>
    public static Picture SpaceBar(float ppu)
    {
        const float w = 240, h = 64, margin = 4, lip = 6;
        var pic = new Picture(w + 2 * margin, h + 2 * margin, ppu);
        var c = pic.Canvas;
        var body = new SKRect(margin, margin, margin + w, margin + h - lip);
        const float r = 14;
        using (var shadow = Ink.Soft(Ink.Hex(0x1A2A40, 60), 2f)) c.DrawRoundRect(PanelPainter.Shift(body, 0, lip + 1.5f), r, r, shadow);
        using (var lipPaint = Ink.Fill(Ink.Hex(0xB7C3D3))) c.DrawRoundRect(PanelPainter.Shift(body, 0, lip), r, r, lipPaint);
        using (var fill = Ink.Fill(PanelPainter.Vertical(body, SKColors.White, Ink.Hex(0xEDF2F8)))) c.DrawRoundRect(body, r, r, fill);
        using (var edge = Ink.Stroke(Ink.Hex(0xC9D3E0), 1.2f)) c.DrawRoundRect(body, r, r, edge);
        return pic;
    }

    /// <summary>A round red button with a white cross, standing on its lip like the panel buttons.</summary>
    public static Picture CloseButton(float ppu)
    {
        const float size = 64, margin = 8, lip = 5;
        var pic = new Picture(size + 2 * margin, size + 2 * margin + lip, ppu);
        var c = pic.Canvas;
        const float m = margin + size / 2, r = size / 2;
        using (var shadow = Ink.Soft(Ink.Hex(0x0E1A2E, 75), 3f)) c.DrawCircle(m, m + lip + 2, r, shadow);
        using (var lipPaint = Ink.Fill(Ink.Hex(0x9C1230))) c.DrawCircle(m, m + lip, r, lipPaint);
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, m - r), new SKPoint(0, m + r),
                   new[] { Ink.Hex(0xFF8A8F), Ink.Hex(0xE63946), Ink.Hex(0xC1222E) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawCircle(m, m, r, fill);
        using (var gloss = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, m - r + 4), new SKPoint(0, m),
                   new[] { SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(10) }, SKShaderTileMode.Clamp)))
            c.DrawOval(m, m - r * 0.45f, r * 0.62f, r * 0.38f, gloss);
        using var cross = new SKPathBuilder();
        cross.MoveTo(m - 11, m - 11);
        cross.LineTo(m + 11, m + 11);
        cross.MoveTo(m + 11, m - 11);
        cross.LineTo(m - 11, m + 11);
        using var lines = cross.Detach();
        using (var shade = Ink.Stroke(Ink.Hex(0x9C1230, 150), 8f))
        {
            c.Save();
            c.Translate(0, 2);
            c.DrawPath(lines, shade);
            c.Restore();
        }
        using (var white = Ink.Stroke(SKColors.White, 8f)) c.DrawPath(lines, white);
        using (var edge = Ink.Stroke(Ink.Hex(0x9C1230, 150), 1.5f)) c.DrawCircle(m, m, r, edge);
        return pic;
    }

    /// <summary>Three balloons whose strings meet in a gold bow: balloons given back.</summary>
    public static Picture Bunch(float ppu)
    {
        const float w = 170, h = 210;
        var pic = new Picture(w, h, ppu);
        var c = pic.Canvas;
        var knot = new SKPoint(w / 2, h - 26);
        var spots = new[] { (x: 48f, y: 62f, colours: BalloonPainter.Red, turn: -14f), (x: 122f, y: 62f, colours: BalloonPainter.Green, turn: 14f), (x: 85f, y: 44f, colours: BalloonPainter.Yellow, turn: 0f) };
        // Body width in canvas pixels; the painter works in world units, so scale its picture to it.
        const float bodyPixels = 62f;
        var scale = bodyPixels / BalloonPainter.BodyWidth;
        foreach (var (x, y, _, _) in spots)
            using (var line = Ink.Stroke(Ink.Hex(0x5C6B80, 200), 1.6f))
            {
                using var b = new SKPathBuilder();
                b.MoveTo(x, y + BalloonPainter.KnotDrop * scale - 2);
                b.QuadTo((x + knot.X) / 2 + (x < knot.X ? -6 : 6), (y + knot.Y) / 2 + 20, knot.X, knot.Y);
                using var path = b.Detach();
                c.DrawPath(path, line);
            }
        foreach (var (x, y, colours, turn) in spots)
        {
            var (balloon, cx, cy) = BalloonPainter.Balloon(colours, ppu * scale);
            using (balloon)
            using (var image = SKImage.FromBitmap(balloon.Bitmap))
            {
                c.Save();
                c.RotateDegrees(turn, x, y);
                var left = x - cx * scale;
                var top = y - cy * scale;
                c.DrawImage(image, new SKRect(left, top, left + balloon.Width * scale, top + balloon.Height * scale), new SKSamplingOptions(SKFilterMode.Linear));
                c.Restore();
            }
        }
        using (var bow = Ink.Fill(BonusPainter.Gold))
        using (var bowEdge = Ink.Stroke(BonusPainter.GoldDeep, 1.2f))
        {
            foreach (var side in new[] { -1f, 1f })
            {
                using var b = new SKPathBuilder();
                b.MoveTo(knot.X, knot.Y);
                b.CubicTo(knot.X + side * 10, knot.Y - 14, knot.X + side * 22, knot.Y - 6, knot.X + side * 18, knot.Y + 4);
                b.CubicTo(knot.X + side * 14, knot.Y + 10, knot.X + side * 6, knot.Y + 4, knot.X, knot.Y);
                b.Close();
                using var loop = b.Detach();
                c.DrawPath(loop, bow);
                c.DrawPath(loop, bowEdge);
            }
            using (var tail = Ink.Stroke(BonusPainter.Gold, 3f))
            {
                c.DrawLine(knot.X, knot.Y, knot.X - 9, knot.Y + 20, tail);
                c.DrawLine(knot.X, knot.Y, knot.X + 8, knot.Y + 21, tail);
            }
            c.DrawCircle(knot.X, knot.Y, 4.5f, bow);
            c.DrawCircle(knot.X, knot.Y, 4.5f, bowEdge);
        }
        return pic;
    }
}

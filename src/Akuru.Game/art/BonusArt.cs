using Akuru.Engine;
using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>
/// The pictures that set bonus balloons apart: the four balloon bodies studded with gold stars in a warm halo,
/// the golden stopwatch badge a bonus balloon carries, and the clock that winds back when its time is paid.
/// Painted once into a world page of their own at <see cref="ArtBook.WorldPixelsPerUnit"/>.
/// </summary>
public sealed class BonusArt
{
    public const int TimeFrameCount = 6;

    private const float World = ArtBook.WorldPixelsPerUnit;
    private readonly TextureAtlas world = new("bonus art", 1024);

    public BonusArt()
    {
        BalloonGreen = Balloon(BalloonPainter.Green, "bonus balloon green");
        BalloonOrange = Balloon(BalloonPainter.Orange, "bonus balloon orange");
        BalloonRed = Balloon(BalloonPainter.Red, "bonus balloon red");
        BalloonYellow = Balloon(BalloonPainter.Yellow, "bonus balloon yellow");
        using (var badge = BonusPainter.Badge(World)) Badge = world.Add(badge.Bitmap, World, "bonus badge");
        TimeFrames = Enumerable.Range(0, TimeFrameCount).Select(i =>
        {
            using var frame = BonusPainter.TimeFrame(i, TimeFrameCount, ArtBook.SoftPixelsPerUnit);
            return world.Add(frame.Bitmap, ArtBook.SoftPixelsPerUnit, $"time bonus {i + 1}");
        }).ToList();
        // All its pictures are in: the pages shrink to what they hold. Its bodies may still be painted over with
        // letters, so their pixels stay.
        world.Trim(keepPixels: true);
    }

    /// <summary>
    /// The ordinary bodies in a soft gold halo, with gold stars round the rim (the letter keeps the middle): about
    /// 1.3 × 1.5 units, the pivot the body's centre, so a bonus balloon looks like its plain sibling made special.
    /// </summary>
    public Sprite BalloonGreen { get; }
    public Sprite BalloonOrange { get; }
    public Sprite BalloonRed { get; }
    public Sprite BalloonYellow { get; }
    public IReadOnlyList<Sprite> Balloons => new[] { BalloonGreen, BalloonOrange, BalloonRed, BalloonYellow };

    /// <summary>A golden stopwatch 0.42 units across, pivot centred; it hangs low on the balloon's right.</summary>
    public Sprite Badge { get; }

    /// <summary>A golden clock 1.4 units square whose hand sweeps back while rays burst out, centred.</summary>
    public IReadOnlyList<Sprite> TimeFrames { get; }

    public IReadOnlyList<Texture> WorldPages => world.Pages;

    private Sprite Balloon(BalloonColours colours, string name)
    {
        var (picture, cx, cy) = BonusPainter.Balloon(colours, World);
        using (picture) return world.Add(picture.Bitmap, World, name, picture.PivotAt(cx, cy));
    }
}

/// <summary>Paints the bonus pieces, in world units (y down inside a picture).</summary>
internal static class BonusPainter
{
    public const float Halo = 0.1f;
    public const float BadgeSize = 0.42f;
    public const float TimeSize = 1.4f;

    public static readonly SKColor GoldLight = Ink.Hex(0xFFF6C2);
    public static readonly SKColor Gold = Ink.Hex(0xFFC93C);
    public static readonly SKColor GoldDeep = Ink.Hex(0xB7791F);
    private static readonly SKColor Navy = Ink.Hex(0x1D3557);

    /// <summary>Where the stars sit, as angles (degrees, y down) round an ellipse inside the rim, and their radius.</summary>
    private static readonly (float angle, float radius)[] Studs =
    {
        (-90, 0.085f), (-35, 0.06f), (10, 0.07f), (150, 0.065f), (195, 0.07f), (240, 0.06f), (105, 0.055f),
    };

    /// <summary>The plain balloon of those colours in a gold halo, studded with stars; returns the body's centre.</summary>
    public static (Picture picture, float cx, float cy) Balloon(BalloonColours colours, float ppu)
    {
        var (plain, pcx, pcy) = BalloonPainter.Balloon(colours, ppu);
        using (plain)
        {
            var pic = new Picture(plain.Width + 2 * Halo, plain.Height + 2 * Halo, ppu);
            var c = pic.Canvas;
            var cx = pcx + Halo;
            var cy = pcy + Halo;
            const float rx = BalloonPainter.BodyWidth / 2, ry = BalloonPainter.BodyHeight / 2;

            using (var glow = Ink.Soft(Gold.WithAlpha(150), 0.04f)) c.DrawOval(cx, cy, rx + 0.05f, ry + 0.05f, glow);
            using (var image = SKImage.FromBitmap(plain.Bitmap))
                c.DrawImage(image, new SKRect(Halo, Halo, Halo + image.Width / ppu, Halo + image.Height / ppu), new SKSamplingOptions(SKFilterMode.Linear));
            // A thin gold seam just inside the rim, the trim a prize balloon has.
            using (var seam = Ink.Stroke(Gold.WithAlpha(200), 0.018f)) c.DrawOval(cx, cy - 0.02f, rx - 0.05f, ry - 0.06f, seam);

            foreach (var (angle, radius) in Studs)
            {
                var a = angle * MathF.PI / 180f;
                DrawStar(c, cx + (rx - 0.13f) * MathF.Cos(a), cy - 0.02f + (ry - 0.15f) * MathF.Sin(a), radius, angle * 0.5f);
            }
            return (pic, cx, cy);
        }
    }

    /// <summary>A five-point gold star with a dark edge and a white sparkle.</summary>
    internal static void DrawStar(SKCanvas canvas, float x, float y, float radius, float degrees)
    {
        using var b = new SKPathBuilder();
        for (var k = 0; k < 10; k++)
        {
            var r = k % 2 == 0 ? radius : radius * 0.45f;
            var a = (degrees - 90 + k * 36) * MathF.PI / 180f;
            var px = x + r * MathF.Cos(a);
            var py = y + r * MathF.Sin(a);
            if (k == 0) b.MoveTo(px, py);
            else b.LineTo(px, py);
        }
        b.Close();
        using var star = b.Detach();
        using (var shadow = Ink.Soft(GoldDeep.WithAlpha(140), radius * 0.18f))
        {
            canvas.Save();
            canvas.Translate(0, radius * 0.12f);
            canvas.DrawPath(star, shadow);
            canvas.Restore();
        }
        using (var fill = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(x - radius * 0.3f, y - radius * 0.3f), radius * 1.3f,
                   new[] { GoldLight, Gold, GoldDeep }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp)))
            canvas.DrawPath(star, fill);
        using (var edge = Ink.Stroke(GoldDeep, radius * 0.12f)) canvas.DrawPath(star, edge);
        using (var sparkle = Ink.Soft(SKColors.White.WithAlpha(230), radius * 0.08f))
            canvas.DrawCircle(x - radius * 0.22f, y - radius * 0.25f, radius * 0.16f, sparkle);
    }

    /// <summary>A golden stopwatch with a white face and a hand at ten past, read as "more time".</summary>
    public static Picture Badge(float ppu)
    {
        const float s = BadgeSize;
        var pic = new Picture(s, s, ppu);
        var c = pic.Canvas;
        float m = s / 2, cy = s / 2 + 0.04f, r = 0.15f;
        using (var shadow = Ink.Soft(Ink.Hex(0x3A2A05, 90), 0.012f)) c.DrawCircle(m, cy + 0.012f, r + 0.01f, shadow);
        using (var stem = Ink.Fill(Gold))
        {
            c.DrawRoundRect(new SKRect(m - 0.025f, cy - r - 0.05f, m + 0.025f, cy - r + 0.01f), 0.01f, 0.01f, stem);
            c.DrawRoundRect(new SKRect(m - 0.05f, cy - r - 0.075f, m + 0.05f, cy - r - 0.04f), 0.012f, 0.012f, stem);
        }
        using (var rim = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r),
                   new[] { GoldLight, Gold, GoldDeep }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawCircle(m, cy, r, rim);
        using (var face = Ink.Fill(SKColors.White)) c.DrawCircle(m, cy, r - 0.03f, face);
        using (var tick = Ink.Stroke(Navy, 0.012f))
            for (var k = 0; k < 4; k++)
            {
                var a = k * MathF.PI / 2;
                c.DrawLine(m + 0.085f * MathF.Cos(a), cy + 0.085f * MathF.Sin(a), m + 0.105f * MathF.Cos(a), cy + 0.105f * MathF.Sin(a), tick);
            }
        using (var hand = Ink.Stroke(Navy, 0.018f)) c.DrawLine(m, cy, m, cy - 0.08f, hand);
        using (var sweep = Ink.Stroke(Ink.Hex(0xE76F51), 0.014f)) c.DrawLine(m, cy, m + 0.07f, cy - 0.035f, sweep);
        using (var hub = Ink.Fill(Ink.Hex(0xE76F51))) c.DrawCircle(m, cy, 0.016f, hub);
        using (var edge = Ink.Stroke(GoldDeep, 0.01f)) c.DrawCircle(m, cy, r, edge);
        return pic;
    }

    /// <summary>
    /// One frame of the paid bonus (0 = the moment it is paid): a gold clock face whose hand turns back a full
    /// round while rays push outwards and thin. Gold on white, made to be read at a glance, not studied.
    /// </summary>
    public static Picture TimeFrame(int index, int count, float ppu)
    {
        const float s = TimeSize;
        var pic = new Picture(s, s, ppu);
        var c = pic.Canvas;
        var m = s / 2;
        var t = count <= 1 ? 0f : index / (float)(count - 1);
        var ease = 1f - (1f - t) * (1f - t);

        using (var glow = Ink.Soft(Gold.WithAlpha((byte)(170 * (1 - 0.5f * t))), 0.08f)) c.DrawCircle(m, m, 0.34f + 0.08f * ease, glow);

        using (var ray = Ink.Stroke(GoldLight.WithAlpha((byte)(240 * (1 - 0.6f * t))), 0.045f * (1 - 0.5f * t)))
            for (var k = 0; k < 12; k++)
            {
                var a = (k * 30f + 15f) * MathF.PI / 180f;
                var r0 = 0.34f + 0.1f * ease;
                var r1 = r0 + 0.1f + 0.14f * ease;
                c.DrawLine(m + r0 * MathF.Cos(a), m + r0 * MathF.Sin(a), m + r1 * MathF.Cos(a), m + r1 * MathF.Sin(a), ray);
            }

        const float r = 0.3f;
        using (var rim = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, m - r), new SKPoint(0, m + r),
                   new[] { GoldLight, Gold, GoldDeep }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawCircle(m, m, r, rim);
        using (var face = Ink.Fill(SKColors.White)) c.DrawCircle(m, m, r - 0.06f, face);
        // The hand winds back: time given back to the player.
        var hand = (-90f - 360f * t) * MathF.PI / 180f;
        using (var stroke = Ink.Stroke(Navy, 0.035f)) c.DrawLine(m, m, m + 0.17f * MathF.Cos(hand), m + 0.17f * MathF.Sin(hand), stroke);
        using (var trail = Ink.Stroke(Gold.WithAlpha(200), 0.05f))
            c.DrawArc(new SKRect(m - 0.12f, m - 0.12f, m + 0.12f, m + 0.12f), -90f, -360f * t, false, trail);
        using (var hub = Ink.Fill(Ink.Hex(0xE76F51))) c.DrawCircle(m, m, 0.03f, hub);
        return pic;
    }
}

using Akuru.Engine;
using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>
/// The pictures of the game's own full-screen ads: the lesson's evening backdrop, its spotlight, countdown badge,
/// close button and progress bar, and the interstitial's sky with balloons and level tiles. Painted once, on the
/// first ad; words and letters are labels laid over them.
/// </summary>
public sealed class AdArt
{
    public const float CloseSize = 68, BadgeSize = 72, SpotlightSize = 380;
    public const float TagWidth = SelectArt.TagWidth, TagHeight = SelectArt.TagHeight;

    private const float Ui = ArtBook.UiPixelsPerUnit;
    private static readonly Lazy<AdArt> shared = new(() => new AdArt());
    private readonly TextureAtlas ui = new("ad art");
    private readonly Dictionary<(int, int), Texture> cards = new();

    /// <summary>The one set, painted on first use, since an ad can show over any scene.</summary>
    public static AdArt Shared => shared.Value;

    public AdArt()
    {
        using (var back = PaintLessonBackdrop(0.5f)) LessonBackdrop = Standalone(back, "lesson backdrop");
        using (var sky = PaintSkyWithBalloons()) InterstitialSky = Standalone(sky, "interstitial sky");
        using (var spot = PaintSpotlight(1f)) Spotlight = Standalone(spot, "lesson spotlight");
        Close = Add(PaintClose(Ui), "ad close");
        Badge = Add(PaintBadge(Ui), "ad countdown badge");
        Tag = Add(SelectArt.Tag(Ui), "ad tag");
        Key = Add(UiPainter.Key(Ui), "lesson key");
        NamePill = Add(PaintPill(Ui), "lesson name pill");
        BarTrack = Add(PanelPainter.TimeBarTrack(Ui), "lesson bar track");
        BarFill = Add(PanelPainter.TimeBarFill(Ui), "lesson bar fill");
        Star = Add(PanelPainter.Star(true, Ui), "ad star");
        Tile = Add(SelectArt.Tile(PanelButtonPainter.Orange, Ui), "ad level tile");
        Balloons = new[] { BalloonPainter.Green, BalloonPainter.Orange, BalloonPainter.Red, BalloonPainter.Yellow }
            .Select((c, i) => Balloon(c, $"ad balloon {i + 1}")).ToList();
        // All its pictures are in: the pages shrink to what they hold.
        ui.Trim();
    }

    /// <summary>Deep evening blue to violet with soft lights in the balloons' colours, 600 × 1024 on screen.</summary>
    public Texture LessonBackdrop { get; }

    /// <summary>The level sky with balloons drifting up through it, 600 × 1024 on screen.</summary>
    public Texture InterstitialSky { get; }

    /// <summary>A warm glow with a fine gold ring, <see cref="SpotlightSize"/> across, that the lesson's letter stands in.</summary>
    public Texture Spotlight { get; }

    /// <summary>A white disc with a navy cross, <see cref="CloseSize"/> with its shadow.</summary>
    public Sprite Close { get; }

    /// <summary>A navy disc with a white rim for the seconds left, <see cref="BadgeSize"/> with its shadow.</summary>
    public Sprite Badge { get; }

    public Sprite Tag { get; }
    public Sprite Key { get; }
    public Sprite NamePill { get; }
    public Sprite BarTrack { get; }
    public Sprite BarFill { get; }
    public Sprite Star { get; }
    public Sprite Tile { get; }
    /// <summary>Green, orange, red and yellow balloons, about 150 × 200 with their knots.</summary>
    public IReadOnlyList<Sprite> Balloons { get; }

    /// <summary>A card of <paramref name="width"/> × <paramref name="height"/> with its shadow, as the level's cards are.</summary>
    public Texture Card(int width, int height)
    {
        if (cards.TryGetValue((width, height), out var known)) return known;
        using var picture = PanelPainter.Card(width, height, Ui);
        return cards[(width, height)] = Standalone(picture, $"ad card {width}x{height}");
    }

    public const float CardMargin = PanelPainter.CardMargin;

    internal static Picture PaintLessonBackdrop(float ppu)
    {
        const float w = 600, h = 1024;
        var pic = new Picture(w, h, ppu);
        var c = pic.Canvas;
        using (var air = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                   new[] { Ink.Hex(0x14224A), Ink.Hex(0x27306B), Ink.Hex(0x4B3A86), Ink.Hex(0x6A4A93) }, new[] { 0f, 0.4f, 0.8f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawRect(0, 0, w, h, air);
        // Out-of-focus balloon lights: the lesson is the game's, seen through a soft lens.
        var lights = new (float x, float y, float r, uint rgb, byte a)[]
        {
            (70, 150, 90, 0x52B788, 70), (540, 110, 70, 0xFFD166, 60), (520, 560, 120, 0xE76F51, 50),
            (90, 720, 110, 0x4C9DE6, 60), (300, 960, 150, 0xF4A261, 45), (560, 900, 80, 0x9B6FDB, 60),
        };
        foreach (var (x, y, r, rgb, a) in lights)
            using (var glow = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(x, y), r,
                       new[] { Ink.Hex(rgb, a), Ink.Hex(rgb, (byte)(a / 3)), Ink.Hex(rgb, 0) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp)))
                c.DrawCircle(x, y, r, glow);
        return pic;
    }

    internal static Picture PaintSkyWithBalloons()
    {
        const float skyPpu = ArtBook.SkyPixelsPerUnit;
        var pic = SkyPainter.Sky(skyPpu);
        var c = pic.Canvas;
        var colours = new[] { BalloonPainter.Red, BalloonPainter.Yellow, BalloonPainter.Green, BalloonPainter.Orange, BalloonPainter.Green, BalloonPainter.Red };
        // World units, like the sky: small and pale up high, as if far off, larger below.
        var spots = new (float x, float y, float scale, byte alpha)[]
        {
            (0.7f, 1.6f, 0.45f, 150), (5.0f, 1.1f, 0.4f, 140), (4.6f, 3.4f, 0.6f, 190), (0.9f, 5.0f, 0.7f, 210), (5.2f, 6.6f, 0.75f, 220), (1.4f, 8.0f, 0.55f, 200),
        };
        for (var i = 0; i < spots.Length; i++)
        {
            var (x, y, scale, alpha) = spots[i];
            var (balloon, cx, cy) = BalloonPainter.Balloon(colours[i], skyPpu * 2);
            using (balloon)
            using (var paint = new SKPaint { Color = SKColors.White.WithAlpha(alpha) })
            {
                var bw = balloon.Width * scale;
                var bh = balloon.Height * scale;
                using var image = SKImage.FromBitmap(balloon.Bitmap);
                c.DrawImage(image, new SKRect(x - cx * scale, y - cy * scale, x - cx * scale + bw, y - cy * scale + bh), new SKSamplingOptions(SKFilterMode.Linear), paint);
            }
        }
        return pic;
    }

    internal static Picture PaintSpotlight(float ppu)
    {
        const float s = SpotlightSize, mid = s / 2;
        var pic = new Picture(s, s, ppu);
        var c = pic.Canvas;
        using (var glow = Ink.Fill(SKShader.CreateRadialGradient(new SKPoint(mid, mid), mid,
                   new[] { Ink.Hex(0xFFF3C4, 235), Ink.Hex(0xFFE08A, 200), Ink.Hex(0xF6B93B, 90), Ink.Hex(0xF6B93B, 0) }, new[] { 0f, 0.5f, 0.78f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawCircle(mid, mid, mid, glow);
        using (var ring = Ink.Stroke(Ink.Hex(0xFFFFFF, 170), 3f)) c.DrawCircle(mid, mid, mid * 0.74f, ring);
        using (var fine = Ink.Stroke(Ink.Hex(0xE9A23B, 160), 1.5f)) c.DrawCircle(mid, mid, mid * 0.79f, fine);
        return pic;
    }

    internal static Picture PaintClose(float ppu)
    {
        const float s = CloseSize, mid = s / 2, r = 27;
        var pic = new Picture(s, s, ppu);
        var c = pic.Canvas;
        using (var shadow = Ink.Soft(Ink.Hex(0x0E1A2E, 90), 2.5f)) c.DrawCircle(mid, mid + 2.5f, r, shadow);
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, mid - r), new SKPoint(0, mid + r),
                   new[] { SKColors.White, Ink.Hex(0xE3EAF3) }, SKShaderTileMode.Clamp)))
            c.DrawCircle(mid, mid, r, fill);
        using (var edge = Ink.Stroke(Ink.Hex(0xB7C3D3), 1.5f)) c.DrawCircle(mid, mid, r, edge);
        using var cross = Ink.Stroke(Ink.Hex(0x1D3557), 5f);
        const float arm = 9.5f;
        c.DrawLine(mid - arm, mid - arm, mid + arm, mid + arm, cross);
        c.DrawLine(mid + arm, mid - arm, mid - arm, mid + arm, cross);
        return pic;
    }

    /// <summary>A solid navy pill with a gold rim for the letter's name, 220 × 68 with its shadow.</summary>
    internal static Picture PaintPill(float ppu)
    {
        const float w = 220, h = 68, margin = 4;
        var pic = new Picture(w, h, ppu);
        var c = pic.Canvas;
        var body = new SKRect(margin, margin, w - margin, h - margin - 2);
        var r = body.Height / 2;
        using (var shadow = Ink.Soft(Ink.Hex(0x0E1A2E, 80), 2f)) c.DrawRoundRect(new SKRect(body.Left, body.Top + 2.5f, body.Right, body.Bottom + 2.5f), r, r, shadow);
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   new[] { Ink.Hex(0x2F5A8F), Ink.Hex(0x1D3557) }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(body, r, r, fill);
        using (var rim = Ink.Stroke(Ink.Hex(0xFFD166), 2.5f)) c.DrawRoundRect(new SKRect(body.Left + 1.25f, body.Top + 1.25f, body.Right - 1.25f, body.Bottom - 1.25f), r - 1.25f, r - 1.25f, rim);
        var gloss = new SKRect(body.Left + 16, body.Top + 4, body.Right - 16, body.Top + body.Height * 0.45f);
        using (var shine = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, gloss.Top), new SKPoint(0, gloss.Bottom),
                   new[] { SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0) }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, shine);
        return pic;
    }

    internal static Picture PaintBadge(float ppu)
    {
        const float s = BadgeSize, mid = s / 2, r = 30;
        var pic = new Picture(s, s, ppu);
        var c = pic.Canvas;
        using (var shadow = Ink.Soft(Ink.Hex(0x0E1A2E, 90), 3f)) c.DrawCircle(mid, mid + 2.5f, r, shadow);
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, mid - r), new SKPoint(0, mid + r),
                   new[] { Ink.Hex(0x2B4A7A), Ink.Hex(0x14284A) }, SKShaderTileMode.Clamp)))
            c.DrawCircle(mid, mid, r, fill);
        using (var rim = Ink.Stroke(Ink.Hex(0xFFD166), 3.5f)) c.DrawCircle(mid, mid, r - 1.75f, rim);
        using (var shine = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, mid - r), new SKPoint(0, mid),
                   new[] { SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0) }, SKShaderTileMode.Clamp)))
            c.DrawOval(new SKRect(mid - r * 0.7f, mid - r * 0.9f, mid + r * 0.7f, mid - r * 0.1f), shine);
        return pic;
    }

    private Sprite Balloon(BalloonColours colours, string name)
    {
        var (picture, _, _) = BalloonPainter.Balloon(colours, 130);
        using (picture) return ui.Add(picture.Bitmap, Ui, name);
    }

    private Sprite Add(Picture picture, string name)
    {
        using (picture) return ui.Add(picture.Bitmap, picture.PixelsPerUnit, name);
    }

    private static Texture Standalone(Picture picture, string name)
    {
        var bitmap = picture.Bitmap;
        var pixels = new byte[bitmap.Width * bitmap.Height * 4];
        var span = bitmap.GetPixelSpan();
        var row = bitmap.Width * 4;
        for (var y = 0; y < bitmap.Height; y++) span.Slice(y * bitmap.RowBytes, row).CopyTo(pixels.AsSpan(y * row));
        // Complete once painted: once the renderer holds it, the copy here goes.
        return new Texture(bitmap.Width, bitmap.Height, pixels, name) { FreeAfterUpload = true };
    }
}

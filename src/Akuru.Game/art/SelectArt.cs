using Akuru.Engine;
using Akuru.Game.Scenes;
using SkiaSharp;

namespace Akuru.Game.Art;

/// <summary>
/// The pictures of the level-select screen: the level tiles open and locked, the padlock, the small stars under
/// each tile, and the banner's frame and "Ad" tag. Painted once at start; numbers and words are labels laid over.
/// </summary>
public sealed class SelectArt
{
    /// <summary>A tile's face; it stands on a lip of <see cref="TileLip"/> below.</summary>
    public const float TileSize = 92, TileLip = 6, TileMargin = 6;
    public const float PadlockWidth = 40, PadlockHeight = 48;
    /// <summary>The small stars show at this size; their textures hold twice as many pixels.</summary>
    public const float SmallStarSize = 30;
    public const float TagWidth = 40, TagHeight = 24;
    public const float BannerMargin = 12;

    private const float Ui = ArtBook.UiPixelsPerUnit;
    private readonly TextureAtlas ui = new("level select art");
    private readonly Dictionary<(int, int), Texture> frames = new();

    private static readonly ButtonColours Open = new(Ink.Hex(0xFFC58A), Ink.Hex(0xF79A4A), Ink.Hex(0xE9732F), Ink.Hex(0xB4521F));
    private static readonly ButtonColours Locked = new(Ink.Hex(0xD5DDE8), Ink.Hex(0xB7C3D3), Ink.Hex(0x9AA8BC), Ink.Hex(0x75849B));

    public SelectArt()
    {
        OpenTile = Add(Tile(Open, Ui), "level tile open");
        LockedTile = Add(Tile(Locked, Ui), "level tile locked");
        Padlock = Add(PaintPadlock(Ui), "padlock");
        AdTag = Add(Tag(Ui), "ad tag");
        // 124 design units painted into twice the shown size.
        var starPpu = 2 * SmallStarSize / PanelPainter.StarSize;
        using (var empty = PanelPainter.Star(false, starPpu)) SmallStarEmpty = Standalone(empty, "small star empty");
        using (var filled = PanelPainter.Star(true, starPpu)) SmallStarFilled = Standalone(filled, "small star filled");
        // All its pictures are in: the pages shrink to what they hold.
        ui.Trim();
    }

    public Sprite OpenTile { get; }
    public Sprite LockedTile { get; }
    public Sprite Padlock { get; }
    public Sprite AdTag { get; }
    public Texture SmallStarEmpty { get; }
    public Texture SmallStarFilled { get; }

    /// <summary>
    /// The banner's card for a body of <paramref name="width"/> × <paramref name="height"/> canvas pixels, with
    /// <see cref="BannerMargin"/> of shadow on each side; painted on first ask and kept.
    /// </summary>
    public Texture BannerFrame(int width, int height)
    {
        if (frames.TryGetValue((width, height), out var known)) return known;
        using var picture = PaintBannerFrame(width, height, Ui);
        return frames[(width, height)] = Standalone(picture, $"banner {width}x{height}");
    }

    public IReadOnlyList<Texture> UiPages => ui.Pages;

    public SelectLook Look => new()
    {
        OpenTile = OpenTile,
        LockedTile = LockedTile,
        Padlock = Padlock,
        SmallStarEmpty = SmallStarEmpty,
        SmallStarFilled = SmallStarFilled,
        AdTag = AdTag,
        BannerFrame = BannerFrame,
        BannerMargin = BannerMargin,
    };

    /// <summary>A rounded square that stands up off the page, gloss on top, lip below.</summary>
    internal static Picture Tile(ButtonColours colours, float ppu)
    {
        var pic = new Picture(TileSize + 2 * TileMargin, TileSize + 2 * TileMargin + TileLip, ppu);
        var c = pic.Canvas;
        var body = new SKRect(TileMargin, TileMargin, TileMargin + TileSize, TileMargin + TileSize);
        const float r = 24;
        using (var shadow = Ink.Soft(Ink.Hex(0x0E1A2E, 70), 3f)) c.DrawRoundRect(Shift(body, 0, TileLip + 2), r, r, shadow);
        using (var lip = Ink.Fill(colours.Lip)) c.DrawRoundRect(Shift(body, 0, TileLip), r, r, lip);
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   new[] { colours.Top, colours.Body, colours.Bottom }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(body, r, r, fill);
        var gloss = new SKRect(body.Left + 10, body.Top + 5, body.Right - 10, body.Top + body.Height * 0.44f);
        using (var shine = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, gloss.Top), new SKPoint(0, gloss.Bottom),
                   new[] { SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(10) }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(gloss, 18, 16, shine);
        using (var edge = Ink.Stroke(colours.Lip.WithAlpha(150), 1.5f)) c.DrawRoundRect(body, r, r, edge);
        return pic;
    }

    /// <summary>A gold padlock with a steel shackle and a dark keyhole.</summary>
    internal static Picture PaintPadlock(float ppu)
    {
        var pic = new Picture(PadlockWidth, PadlockHeight, ppu);
        var c = pic.Canvas;
        var mid = PadlockWidth / 2;
        var body = new SKRect(3, 20, PadlockWidth - 3, PadlockHeight - 3);
        using (var shackleShade = Ink.Stroke(Ink.Hex(0x4A5568), 7.5f))
        using (var shackle = Ink.Stroke(Ink.Hex(0xC9D2DD), 4.5f))
        {
            using var arc = new SKPathBuilder();
            arc.MoveTo(mid - 11, body.Top + 2);
            arc.LineTo(mid - 11, 14);
            arc.ArcTo(new SKRect(mid - 11, 3, mid + 11, 25), 180, 180, false);
            arc.LineTo(mid + 11, body.Top + 2);
            using var path = arc.Detach();
            c.DrawPath(path, shackleShade);
            c.DrawPath(path, shackle);
        }
        using (var shadow = Ink.Soft(Ink.Hex(0x3A2400, 90), 1.6f)) c.DrawRoundRect(Shift(body, 0, 2), 7, 7, shadow);
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   new[] { Ink.Hex(0xFFE08A), Ink.Hex(0xF6B93B), Ink.Hex(0xD98E10) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(body, 7, 7, fill);
        using (var rim = Ink.Stroke(Ink.Hex(0xA86A00), 1.5f)) c.DrawRoundRect(body, 7, 7, rim);
        using (var shine = Ink.Fill(SKColors.White.WithAlpha(90))) c.DrawRoundRect(new SKRect(body.Left + 4, body.Top + 3, body.Right - 4, body.Top + 8), 3, 3, shine);
        using (var hole = Ink.Fill(Ink.Hex(0x5A3A06)))
        {
            c.DrawCircle(mid, body.MidY - 2, 4.2f, hole);
            c.DrawRoundRect(new SKRect(mid - 2, body.MidY - 1, mid + 2, body.MidY + 8), 1.5f, 1.5f, hole);
        }
        return pic;
    }

    /// <summary>A small gold pill for the word "Ad".</summary>
    internal static Picture Tag(float ppu)
    {
        var pic = new Picture(TagWidth, TagHeight, ppu);
        var c = pic.Canvas;
        var body = new SKRect(1, 1, TagWidth - 1, TagHeight - 1);
        var r = body.Height / 2;
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   new[] { Ink.Hex(0xFFE08A), Ink.Hex(0xF2B134) }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(body, r, r, fill);
        using (var edge = Ink.Stroke(Ink.Hex(0xC98A12), 1.2f)) c.DrawRoundRect(body, r, r, edge);
        return pic;
    }

    /// <summary>A warm cream card with an orange rim and a soft glow behind where the picture goes.</summary>
    internal static Picture PaintBannerFrame(float width, float height, float ppu)
    {
        var pic = new Picture(width + 2 * BannerMargin, height + 2 * BannerMargin, ppu);
        var c = pic.Canvas;
        var body = new SKRect(BannerMargin, BannerMargin, BannerMargin + width, BannerMargin + height);
        const float r = 22;
        using (var far = Ink.Soft(Ink.Hex(0x10203A, 60), 6f)) c.DrawRoundRect(Shift(body, 0, 4), r, r, far);
        using (var fill = Ink.Fill(SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   new[] { Ink.Hex(0xFFFDF6), Ink.Hex(0xFFF1D6) }, SKShaderTileMode.Clamp)))
            c.DrawRoundRect(body, r, r, fill);
        c.Save();
        using (var clip = new SKPathBuilder())
        {
            clip.AddRoundRect(body, r, r);
            using var clipPath = clip.Detach();
            c.ClipPath(clipPath, antialias: true);
        }
        var glowCentre = new SKPoint(body.Left + height / 2, body.MidY);
        using (var glow = Ink.Fill(SKShader.CreateRadialGradient(glowCentre, height * 0.62f,
                   new[] { Ink.Hex(0xFFD98C, 170), Ink.Hex(0xFFD98C, 60), Ink.Hex(0xFFD98C, 0) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp)))
            c.DrawRect(body, glow);
        // A band of balloon colours along the bottom edge ties the card to the game.
        var colours = new[] { Ink.Hex(0x52B788), Ink.Hex(0xF4A261), Ink.Hex(0xE76F51), Ink.Hex(0xFFD166), Ink.Hex(0x4C9DE6) };
        var step = width / colours.Length;
        for (var i = 0; i < colours.Length; i++)
            using (var band = Ink.Fill(colours[i]))
                c.DrawRect(new SKRect(body.Left + i * step, body.Bottom - 7, body.Left + (i + 1) * step + 0.5f, body.Bottom), band);
        c.Restore();
        using (var rim = Ink.Stroke(Ink.Hex(0xF0A04B), 3f)) c.DrawRoundRect(Inset(body, 1.5f), r - 1.5f, r - 1.5f, rim);
        return pic;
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

    private static SKRect Shift(SKRect r, float dx, float dy) => new(r.Left + dx, r.Top + dy, r.Right + dx, r.Bottom + dy);
    private static SKRect Inset(SKRect r, float by) => new(r.Left + by, r.Top + by, r.Right - by, r.Bottom - by);
}

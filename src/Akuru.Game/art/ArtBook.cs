using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Art;

/// <summary>
/// Every picture the game draws, painted once at start into two atlases: one page of world art (sky, clouds,
/// balloons, bursts and letters, so a level draws from one texture) and one of interface pieces.
/// </summary>
/// <remarks>
/// World sprites use <see cref="WorldPixelsPerUnit"/>, the canvas's own 102.4 pixels per unit: painted at the
/// size they are drawn, as more pixels only cost memory and fill on a software renderer; interface sprites use
/// <see cref="UiPixelsPerUnit"/> so their <see cref="Sprite.Size"/> is in canvas pixels. The burst, shred, spark and glint are white and light grey,
/// so a renderer's colour tints them (a pop in the balloon's own colour, say).
/// </remarks>
public sealed class ArtBook
{
    public const float WorldPixelsPerUnit = CanvasPixelsPerUnit;
    public const float UiPixelsPerUnit = 1f;
    /// <summary>The canvas's own scale: 1024 pixels over the 10 world units the camera shows.</summary>
    public const float CanvasPixelsPerUnit = 102.4f;
    /// <summary>
    /// Soft or fleeting pictures (clouds, the burst) gain nothing from more pixels than the canvas has, and at this
    /// scale they leave room on the world page for every letter.
    /// </summary>
    public const float SoftPixelsPerUnit = CanvasPixelsPerUnit;
    /// <summary>The sky is gradients and hazy hills: half the canvas's scale looks the same and frees a quarter page.</summary>
    public const float SkyPixelsPerUnit = CanvasPixelsPerUnit / 2;
    public const int PopFrameCount = 6;

    /// <summary>Where a balloon's string hangs from, relative to the balloon's centre: the bottom of the knot.</summary>
    public static readonly Vector2 StringAnchor = new(0, -0.68f);

    private readonly TextureAtlas world = new("world art");
    private readonly TextureAtlas ui = new("interface art");
    private readonly LetterPainter letters;
    private readonly Dictionary<string, Sprite> letterCache = new(StringComparer.Ordinal);

    public ArtBook(ITextRasterizer text)
    {
        ArgumentNullException.ThrowIfNull(text);
        letters = new LetterPainter(text, CanvasPixelsPerUnit);

        // Tallest first: the packer then stacks the small pieces beside the sky instead of under it.
        Sky = Add(world, SkyPainter.Sky(SkyPixelsPerUnit), "sky");
        Clouds = Enumerable.Range(0, 3).Select(i => Add(world, SkyPainter.Cloud(i, 1.05f - 0.15f * i, SoftPixelsPerUnit), $"cloud {i + 1}")).ToList();
        PopFrames = Enumerable.Range(0, PopFrameCount)
            .Select(i => Add(world, BalloonPainter.PopFrame(i, PopFrameCount, SoftPixelsPerUnit), $"pop {i + 1}")).ToList();
        BalloonGreen = Balloon(BalloonPainter.Green, "balloon green");
        BalloonOrange = Balloon(BalloonPainter.Orange, "balloon orange");
        BalloonRed = Balloon(BalloonPainter.Red, "balloon red");
        BalloonYellow = Balloon(BalloonPainter.Yellow, "balloon yellow");
        using (var s = BalloonPainter.String(WorldPixelsPerUnit)) BalloonString = world.Add(s.Bitmap, WorldPixelsPerUnit, "balloon string", s.PivotAt(s.Width / 2, 0));
        Glint = Add(world, BalloonPainter.Glint(WorldPixelsPerUnit), "glint");
        Spark = Add(world, BalloonPainter.Spark(WorldPixelsPerUnit), "spark");
        Shred = Add(world, BalloonPainter.Shred(WorldPixelsPerUnit), "shred");

        Panel = Add(ui, UiPainter.Panel(UiPixelsPerUnit), "panel");
        Field = Add(ui, UiPainter.Field(UiPixelsPerUnit), "field");
        ScoreBadge = Add(ui, UiPainter.ScoreBadge(UiPixelsPerUnit), "score badge");
        Button = Add(ui, UiPainter.Button(UiPixelsPerUnit), "button");
        Key = Add(ui, UiPainter.Key(UiPixelsPerUnit), "key");
        // The interface page is complete; the world page still takes letters.
        ui.Trim();
    }

    /// <summary>Glossy bodies about 1.1 × 1.3 units with a knot below; the pivot is the body's centre.</summary>
    public Sprite BalloonGreen { get; }
    public Sprite BalloonOrange { get; }
    public Sprite BalloonRed { get; }
    public Sprite BalloonYellow { get; }
    public IReadOnlyList<Sprite> Balloons => new[] { BalloonGreen, BalloonOrange, BalloonRed, BalloonYellow };

    /// <summary>
    /// A thin wavy string about 1.25 units long. Its pivot is its top centre, the end tied to the knot: put it on a
    /// child at <see cref="StringAnchor"/> (0, −0.68) and it hangs below the balloon.
    /// </summary>
    public Sprite BalloonString { get; }

    /// <summary>A soft white sheen with a twinkle, about 0.4 units, pivot centred; it sits over the body's gloss.</summary>
    public Sprite Glint { get; }

    /// <summary>The portrait backdrop, 5.86 × 10 units (the whole 600 × 1024 canvas), hills at the bottom.</summary>
    public Sprite Sky { get; }

    /// <summary>Three soft clouds, about 2.5, 2.0 and 1.5 units wide.</summary>
    public IReadOnlyList<Sprite> Clouds { get; }

    /// <summary>A round soft dot, 0.16 units.</summary>
    public Sprite Spark { get; }

    /// <summary>A torn curl of rubber, 0.18 units, for the particles of a burst.</summary>
    public Sprite Shred { get; }

    /// <summary>The burst, 1.5 units square, centred, from the instant of the pop to its last fade.</summary>
    public IReadOnlyList<Sprite> PopFrames { get; }

    /// <summary>A white panel 480 × 300 with a soft shadow; the sprite is 528 × 348 with the shadow's margin.</summary>
    public Sprite Panel { get; }

    /// <summary>An orange pill button 220 × 72 (the bottom 6 pixels are its lip); sprite 236 × 88 with shadow.</summary>
    public Sprite Button { get; }

    /// <summary>A white text-field background 420 × 80; sprite 436 × 96 with its shadow.</summary>
    public Sprite Field { get; }

    /// <summary>An on-screen key 56 × 64, white with a grey lip, for dark letters; sprite 64 × 72.</summary>
    public Sprite Key { get; }

    /// <summary>A dark see-through pill 260 × 80 for the score or clock; sprite 266 × 86.</summary>
    public Sprite ScoreBadge { get; }

    /// <summary>The pages world sprites live on (one, unless letters overflow it).</summary>
    public IReadOnlyList<Texture> WorldPages => world.Pages;

    public IReadOnlyList<Texture> UiPages => ui.Pages;

    /// <summary>
    /// Paints every letter the game can show onto the world page, then cuts the page down to what it holds,
    /// instead of keeping a 2048-pixel square open for letters. Its pixels stay: the per-letter balloons are
    /// composed from them. A letter outside <paramref name="glyphs"/>, asked for later, goes to a page of its own.
    /// </summary>
    public void CompleteWorldPage(IEnumerable<string> glyphs)
    {
        // One letter at a time: a scene asking for its letters meanwhile waits for one, not for all of them.
        foreach (var glyph in glyphs)
            lock (letterCache) PaintLetter(glyph);
        lock (letterCache) world.Trim(keepPixels: true);
    }

    /// <summary>
    /// A letter for a balloon: white bold Sinhala with a dark outline and soft shadow, about half to four fifths of
    /// a unit tall, pivot at its visual centre. Made on first ask and kept; ask for a scene's letters while building
    /// it, as each new letter changes the world page and the renderer uploads that page again.
    /// </summary>
    public Sprite Letter(string glyph)
    {
        // A scene loader may build a level on its worker while the frame loop runs.
        lock (letterCache) return PaintLetter(glyph);
    }

    private Sprite PaintLetter(string glyph)
    {
        ArgumentException.ThrowIfNullOrEmpty(glyph);
        if (letterCache.TryGetValue(glyph, out var known)) return known;
        var (bitmap, ppu) = letters.Paint(glyph);
        using (bitmap)
        {
            var sprite = world.Add(bitmap, ppu, "letter " + glyph);
            letterCache[glyph] = sprite;
            return sprite;
        }
    }

    private Sprite Balloon(BalloonColours colours, string name)
    {
        var (picture, cx, cy) = BalloonPainter.Balloon(colours, WorldPixelsPerUnit);
        using (picture) return world.Add(picture.Bitmap, WorldPixelsPerUnit, name, picture.PivotAt(cx, cy));
    }

    private static Sprite Add(TextureAtlas atlas, Picture picture, string name)
    {
        using (picture) return atlas.Add(picture.Bitmap, picture.PixelsPerUnit, name);
    }
}

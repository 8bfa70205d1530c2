using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Art;

/// <summary>
/// The pictures a level scene adds to the <see cref="ArtBook"/>: its result and pause cards, the title ribbon,
/// stars and twinkles, the time bar, the bell and clock, the panel buttons, and Siya, the tutorial's guide, with
/// his speech bubble. Painted once at start; words are labels laid over them, so none are painted here.
/// </summary>
/// <remarks>
/// Interface sprites share one atlas page at <see cref="ArtBook.UiPixelsPerUnit"/>, so their
/// <see cref="Sprite.Size"/> is in canvas pixels. Cards and the ribbon are standalone textures, because a raw
/// image draws a whole texture. Siya's frames are world sprites at <see cref="ArtBook.WorldPixelsPerUnit"/> on a
/// page of their own, pivoted between his feet.
/// </remarks>
public sealed class LevelArt
{
    /// <summary>Shadow room round every card's body, in canvas pixels on each side.</summary>
    public const float CardMargin = PanelPainter.CardMargin;

    /// <summary>Where Siya's sprites are pinned: the middle of the line his soles stand on.</summary>
    public static readonly Vector2 CharacterPivot = new(0.5f, 1f);

    private const float Ui = ArtBook.UiPixelsPerUnit;
    private const float World = ArtBook.WorldPixelsPerUnit;

    private readonly TextureAtlas ui = new("level interface art");
    private readonly TextureAtlas world = new("level world art");
    private readonly Dictionary<(int, int), Texture> cards = new();

    public LevelArt(ITextRasterizer text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Largest first, so the small pieces fill in round them.
        using (var ribbon = PanelPainter.TitleRibbon(Ui)) TitleRibbon = Standalone(ribbon, "title ribbon");
        SpeechBubble = Add(PanelPainter.SpeechBubble(Ui), "speech bubble");
        TimeBarTrack = Add(PanelPainter.TimeBarTrack(Ui), "time bar track");
        TimeBarFill = Add(PanelPainter.TimeBarFill(Ui), "time bar fill");
        WideButton = Add(PanelButtonPainter.Wide(PanelButtonPainter.Green, Ui), "wide button");
        BonusButton = Add(PanelButtonPainter.Wide(PanelButtonPainter.Orange, Ui), "bonus button");
        BonusButtonUsed = Add(PanelButtonPainter.Wide(PanelButtonPainter.Grey, Ui), "bonus button used");
        StarEmpty = Add(PanelPainter.Star(false, Ui), "star empty");
        StarFilled = Add(PanelPainter.Star(true, Ui), "star filled");
        ResumeButton = Add(PanelButtonPainter.Round(PanelButtonPainter.Green, PanelButtonPainter.Icon.Play, Ui), "resume button");
        RestartButton = Add(PanelButtonPainter.Round(PanelButtonPainter.Orange, PanelButtonPainter.Icon.Restart, Ui), "restart button");
        MenuButton = Add(PanelButtonPainter.Round(PanelButtonPainter.Blue, PanelButtonPainter.Icon.Home, Ui), "menu button");
        NextButton = Add(PanelButtonPainter.Round(PanelButtonPainter.Green, PanelButtonPainter.Icon.Next, Ui), "next button");
        LevelsButton = Add(PanelButtonPainter.Round(PanelButtonPainter.Purple, PanelButtonPainter.Icon.Grid, Ui), "levels button");
        ShareButton = Add(PanelButtonPainter.Round(PanelButtonPainter.Blue, PanelButtonPainter.Icon.Share, Ui), "share button");
        BoardButton = Add(PanelButtonPainter.Round(PanelButtonPainter.Purple, PanelButtonPainter.Icon.Board, Ui), "board button");
        using (var bell = PanelPainter.Bell(Ui)) Bell = ui.Add(bell.Bitmap, Ui, "bell", bell.PivotAt(bell.Width / 2, 9));
        Twinkle = Add(PanelPainter.Twinkle(Ui), "twinkle");
        ClockIcon = Add(PanelPainter.Clock(Ui), "clock");

        CharacterWalk = CharacterPoses.Walk.Select((p, i) => Character(p, $"siya walk {i + 1}")).ToList();
        CharacterTalk = CharacterPoses.Talk.Select((p, i) => Character(p, $"siya talk {i + 1}")).ToList();
        CharacterIdle = Character(CharacterPoses.Idle, "siya idle");
        // All its pictures are in: the pages shrink to what they hold.
        ui.Trim();
        world.Trim();
    }

    /// <summary>
    /// A white card of <paramref name="width"/> × <paramref name="height"/> canvas pixels with a soft shadow, as a
    /// texture of its own at twice the canvas's scale: (width + 2 × <see cref="CardMargin"/>) × 2 by
    /// (height + 2 × <see cref="CardMargin"/>) × 2 pixels, the card's body centred. Show it in a rectangle of
    /// (width + 48) × (height + 48) canvas pixels. Painted on first ask and kept.
    /// </summary>
    public Texture Card(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a card must have a size");
        if (cards.TryGetValue((width, height), out var known)) return known;
        using var picture = PanelPainter.Card(width, height, Ui);
        return cards[(width, height)] = Standalone(picture, $"card {width}x{height}");
    }

    /// <summary>An orange banner for a title, its own texture; show it 460 × 110 and lay the words in <see cref="TitleRibbonText"/>.</summary>
    public Texture TitleRibbon { get; }

    /// <summary>The ribbon's band, where its words go, in canvas pixels from the ribbon's top-left.</summary>
    public static RectF TitleRibbonText => new(PanelPainter.RibbonText.Left, PanelPainter.RibbonText.Top,
        PanelPainter.RibbonText.Width, PanelPainter.RibbonText.Height);

    /// <summary>Result stars, 124 × 124 with the shadow; the star itself is about 110 across.</summary>
    public Sprite StarEmpty { get; }
    public Sprite StarFilled { get; }

    /// <summary>A white and gold four-point sparkle, 64 × 64, centred.</summary>
    public Sprite Twinkle { get; }

    /// <summary>
    /// The time bar, 440 × 30 each. Draw both over one rectangle: the fill lies inside the track's rim, and it is
    /// white and light greys, so a slider's fill colour tints it.
    /// </summary>
    public Sprite TimeBarTrack { get; }
    public Sprite TimeBarFill { get; }

    /// <summary>A golden bell 84 × 90; its pivot is the loop it hangs from, so it can swing.</summary>
    public Sprite Bell { get; }

    /// <summary>A navy and white stopwatch, 56 × 56.</summary>
    public Sprite ClockIcon { get; }

    /// <summary>
    /// Round buttons, a 104-pixel face standing on a 6-pixel lip: sprites 120 × 126, the face's centre at (60, 60).
    /// Green with a play triangle, orange with a turning arrow, blue with a house, green with an arrow.
    /// </summary>
    public Sprite ResumeButton { get; }
    public Sprite RestartButton { get; }
    public Sprite MenuButton { get; }
    public Sprite NextButton { get; }
    /// <summary>Purple, four white tiles: to the level-select screen.</summary>
    public Sprite LevelsButton { get; }

    /// <summary>A green pill 260 × 84 (78 face, 6 lip) for a word; sprite 276 × 100, the face's centre at (138, 47).</summary>
    public Sprite WideButton { get; }
    /// <summary>The video-bonus pill: orange while it can be had, grey once it was.</summary>
    public Sprite BonusButton { get; }
    public Sprite BonusButtonUsed { get; }
    /// <summary>Blue, three joined dots: share the result.</summary>
    public Sprite ShareButton { get; }
    /// <summary>Purple, a podium: the level's leaderboard page.</summary>
    public Sprite BoardButton { get; }

    /// <summary>A white bubble 420 × 180, its tail at the lower left; the words go in <see cref="SpeechBubbleText"/>.</summary>
    public Sprite SpeechBubble { get; }

    /// <summary>The bubble's room for words, in canvas pixels from the sprite's top-left.</summary>
    public static RectF SpeechBubbleText => new(PanelPainter.BubbleText.Left, PanelPainter.BubbleText.Top,
        PanelPainter.BubbleText.Width, PanelPainter.BubbleText.Height);

    /// <summary>
    /// Siya walking to the right, four frames of one stride (contact, passing, contact, passing): 1.41 × 2.73 world
    /// units each, about 2.6 tall, pivot <see cref="CharacterPivot"/>. Flip them to walk left.
    /// </summary>
    public IReadOnlyList<Sprite> CharacterWalk { get; }

    /// <summary>Siya talking: mouth closed, half open, open with a hand raised. Same size and pivot as the walk.</summary>
    public IReadOnlyList<Sprite> CharacterTalk { get; }

    public Sprite CharacterIdle { get; }

    public IReadOnlyList<Texture> UiPages => ui.Pages;

    public IReadOnlyList<Texture> WorldPages => world.Pages;

    private Sprite Add(Picture picture, string name)
    {
        using (picture) return ui.Add(picture.Bitmap, picture.PixelsPerUnit, name);
    }

    private Sprite Character(CharacterPose pose, string name)
    {
        using var picture = CharacterPainter.Frame(pose, World);
        return world.Add(picture.Bitmap, World, name, CharacterPivot);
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

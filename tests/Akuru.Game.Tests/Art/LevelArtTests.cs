/*
 * Checks the level's interface art, cards, title ribbon and walking character by reading pixels
 * back from their textures. PaintedLevel paints everything once and the tests share it, so they
 * must leave it unchanged. Sprites are looked up by name through Ui and read through Pixel and At,
 * while cards and the ribbon are whole textures with an At of their own. The tests compare colours
 * within wide limits and hold sizes, pivots and page sharing much tighter, since layout and
 * animation rest on those.
 */
using Akuru.Engine;
using Akuru.Game.Art;

namespace Akuru.Game.Tests.Art;

/// <summary>One painting of the level's art for the class: it is the slow part.</summary>
public sealed class PaintedLevel : IDisposable
{
    /// <summary>
    /// Lives as long as the fixture, because cards are still painted on request while the tests
    /// run.
    /// </summary>
    private readonly SkiaTextRasterizer text = SkiaTextRasterizer.FromSystem();

    public PaintedLevel() => Art = new LevelArt(text);

    public LevelArt Art { get; }

    public void Dispose() => text.Dispose();
}

public class LevelArtTests(PaintedLevel painted) : IClassFixture<PaintedLevel>
{
    private readonly LevelArt art = painted.Art;

    private static (byte r, byte g, byte b, byte a) Pixel(Sprite s, int x, int y)
    {
        // x and y count from the sprite's own corner and are not clamped. A value outside the
        // sprite would read a neighbour on the page or run off the array, so callers must stay
        // within Source.
        var i = ((s.Source.Y + y) * s.Texture.Width + s.Source.X + x) * 4;
        var p = s.Texture.Pixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>
    /// Takes fractions from 0 to 1 and clamps them to the last pixel, so 1 is a valid edge.
    /// </summary>
    private static (byte r, byte g, byte b, byte a) At(Sprite s, float u, float v) =>
        Pixel(s, Math.Clamp((int)(u * s.Source.Width), 0, s.Source.Width - 1), Math.Clamp((int)(v * s.Source.Height), 0, s.Source.Height - 1));

    /// <summary>
    /// For cards and the ribbon, which fill a texture of their own and so have no Source offset to
    /// add.
    /// </summary>
    private static (byte r, byte g, byte b, byte a) At(Texture t, int x, int y)
    {
        var i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    /// <summary>
    /// Solid, with strong red, middling green and low blue. (255, 200, 60) passes; (255, 240, 60)
    /// is too yellow, since green must stay under 235.
    /// </summary>
    private static bool IsGold((byte r, byte g, byte b, byte a) p) =>
        p.a > 200 && p.r > 200 && p.g > 130 && p.g < 235 && p.b < 150 && p.r - p.b > 90;

    /// <summary>The lowest row holding a solid pixel: where the soles stand (the ground shadow under them is faint).</summary>
    private static int SoleRow(Sprite s)
    {
        // Searches from the bottom up and stops at the first row with a nearly opaque pixel. The
        // limit of 250 is what passes over the faint shadow.
        for (var y = s.Source.Height - 1; y >= 0; y--)
            for (var x = 0; x < s.Source.Width; x++)
                if (Pixel(s, x, y).a >= 250) return y;
        // No solid pixel at all, as in a blank frame; callers then fail their checks on the row.
        return -1;
    }

    /// <summary>
    /// Theory rows can carry only constants, so sprites are chosen by name. An unknown name throws,
    /// so a misspelt row fails instead of testing another sprite.
    /// </summary>
    private Sprite Ui(string name) => name switch
    {
        "star empty" => art.StarEmpty,
        "star filled" => art.StarFilled,
        "twinkle" => art.Twinkle,
        "time bar track" => art.TimeBarTrack,
        "time bar fill" => art.TimeBarFill,
        "bell" => art.Bell,
        "clock" => art.ClockIcon,
        "resume" => art.ResumeButton,
        "restart" => art.RestartButton,
        "menu" => art.MenuButton,
        "next" => art.NextButton,
        "wide" => art.WideButton,
        "speech bubble" => art.SpeechBubble,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Repeats the names that Ui knows. A new sprite has to be added in both places to be covered
    /// by the shared-page test.
    /// </summary>
    private IEnumerable<Sprite> AllUi => new[]
    {
        "star empty", "star filled", "twinkle", "time bar track", "time bar fill", "bell", "clock",
        "resume", "restart", "menu", "next", "wide", "speech bubble",
    }.Select(Ui);

    /// <summary>
    /// Walk frames come first, so the first walk frame is the one the others are measured against.
    /// </summary>
    private IReadOnlyList<Sprite> AllCharacter => art.CharacterWalk.Concat(art.CharacterTalk).Append(art.CharacterIdle).ToList();

    [Fact]
    public void The_filled_star_is_gold_at_its_heart_where_the_empty_one_is_not()
    {
        var gold = 0;
        var greyBlue = 0;
        var differing = 0;
        // Taken from the filled star and used for both; the size checks at the end confirm that
        // the same x and y mean the same place in each.
        var w = art.StarFilled.Source.Width;
        var h = art.StarFilled.Source.Height;
        // The star's heart: the middle 12 × 12 canvas pixels.
        for (var y = h / 2 - 6; y < h / 2 + 6; y++)
            for (var x = w / 2 - 6; x < w / 2 + 6; x++)
            {
                var filled = Pixel(art.StarFilled, x, y);
                var empty = Pixel(art.StarEmpty, x, y);
                if (IsGold(filled)) gold++;
                // Blue at least as strong as red rules out gold and other warm colours but lets
                // neutral greys through.
                if (empty.a > 200 && empty.b >= empty.r) greyBlue++;
                if (Math.Abs(filled.r - empty.r) + Math.Abs(filled.g - empty.g) + Math.Abs(filled.b - empty.b) > 60) differing++;
            }

        // 12 × 12 × 8 / 10 is 115 in whole numbers, so at least 116 of the 144 pixels must match.
        // The rest allow for shading.
        gold.ShouldBeGreaterThan(12 * 12 * 8 / 10, "the filled star's heart should be gold");
        greyBlue.ShouldBeGreaterThan(12 * 12 * 8 / 10, "the empty star's heart should be a soft grey-blue");
        // The two stars must differ clearly at all 144 pixels, with no allowance.
        differing.ShouldBe(12 * 12);
        art.StarFilled.Source.Width.ShouldBe(art.StarEmpty.Source.Width);
        art.StarFilled.Source.Height.ShouldBe(art.StarEmpty.Source.Height);
    }

    [Theory]
    [InlineData(480, 300)]
    [InlineData(420, 560)]
    [InlineData(200, 90)]
    public void A_card_is_its_own_texture_of_the_asked_size_at_density_two_clear_in_its_corners(int width, int height)
    {
        var card = art.Card(width, height);

        // The margin is added on both sides before scaling, so the texture is larger than the
        // asked size. A caller placing the card must allow for that margin.
        card.Width.ShouldBe((int)((width + 2 * LevelArt.CardMargin) * ArtBook.UiPixelsPerUnit));
        card.Height.ShouldBe((int)((height + 2 * LevelArt.CardMargin) * ArtBook.UiPixelsPerUnit));
        // Cards depend on the size asked for, so they are kept off the shared pages.
        art.UiPages.ShouldNotContain(card);
        art.WorldPages.ShouldNotContain(card);
        foreach (var (x, y) in new[] { (0, 0), (card.Width - 1, 0), (0, card.Height - 1), (card.Width - 1, card.Height - 1) })
            At(card, x, y).a.ShouldBe((byte)0, $"corner ({x}, {y})");

        // The body's own bounding corner lies outside its rounded edge: only a little shadow reaches it.
        var m = (int)(LevelArt.CardMargin * ArtBook.UiPixelsPerUnit);
        // One pixel inside the body's bounding box on both axes. A square corner would be opaque
        // here; a rounded one leaves only shadow.
        At(card, m + 1, m + 1).a.ShouldBeLessThan((byte)100);
        var middle = At(card, card.Width / 2, card.Height / 2);
        middle.a.ShouldBe((byte)255);
        // The weakest channel is above 225, so all three are, which means near white with no tint.
        Math.Min(middle.r, Math.Min(middle.g, middle.b)).ShouldBeGreaterThan((byte)225, "a card is white");
    }

    [Fact]
    public void A_card_is_painted_once_per_size()
    {
        // Asking twice returns the same texture. Width and height are not interchangeable: 300 ×
        // 200 and 200 × 300 are two cards.
        art.Card(300, 200).ShouldBeSameAs(art.Card(300, 200));
        art.Card(300, 200).ShouldNotBeSameAs(art.Card(200, 300));
    }

    [Fact]
    public void The_title_ribbon_is_its_own_orange_texture()
    {
        var ribbon = art.TitleRibbon;

        // Painted at the size it is shown.
        ribbon.Width.ShouldBe(460);
        ribbon.Height.ShouldBe(110);
        art.UiPages.ShouldNotContain(ribbon);
        At(ribbon, 0, 0).a.ShouldBe((byte)0);
        // The room for words lies on the band, which is orange all over it.
        var words = LevelArt.TitleRibbonText;
        // The text area is given in canvas units, and this factor turns it into texture pixels.
        var d = ArtBook.UiPixelsPerUnit;
        // The middle, near both ends and near the lower edge of the text area, where the band
        // would run out first if the area were too large.
        foreach (var (u, v) in new[] { (0.5f, 0.5f), (0.05f, 0.5f), (0.95f, 0.5f), (0.5f, 0.85f) })
        {
            var face = At(ribbon, (int)((words.X + u * words.Width) * d), (int)((words.Y + v * words.Height) * d));
            face.a.ShouldBe((byte)255, $"({u}, {v})");
            // Orange is tested as an order of channels: red leads green by more than 40 and green
            // leads blue by more than 20. The casts to int let the bytes be compared with those
            // sums.
            face.r.ShouldBeGreaterThan((byte)200);
            ((int)face.r).ShouldBeGreaterThan(face.g + 40);
            ((int)face.g).ShouldBeGreaterThan(face.b + 20);
        }
    }

    [Fact]
    public void Every_frame_of_siya_has_one_size_and_his_soles_on_one_row_at_the_bottom()
    {
        var frames = AllCharacter;
        var first = frames[0];
        var sole = SoleRow(first);

        // The soles must be in the last three rows. In a frame 270 rows high, that is row 267 or
        // below.
        sole.ShouldBeGreaterThanOrEqualTo(first.Source.Height - 3, "the soles stand on the bottom edge, where the pivot is");
        foreach (var frame in frames)
        {
            // Equal size, pivot and sole row let the frames be swapped while he moves; if one
            // differed, he would jump or sink for that frame.
            frame.Source.Width.ShouldBe(first.Source.Width, frame.Name);
            frame.Source.Height.ShouldBe(first.Source.Height, frame.Name);
            frame.Pivot.ShouldBe(LevelArt.CharacterPivot, frame.Name);
            // One density for the frames, so equal pixel sizes also mean equal sizes in the world.
            frame.PixelsPerUnit.ShouldBe(ArtBook.WorldPixelsPerUnit);
            SoleRow(frame).ShouldBe(sole, frame.Name);
        }
        first.Size.Y.ShouldBe(2.7f, 0.15f);
    }

    [Fact]
    public void Siya_stands_about_two_and_a_half_units_tall_over_the_middle_of_his_frame()
    {
        var idle = art.CharacterIdle;
        // The first row from the top with a pixel more than half opaque. First throws if there is
        // none, so an empty frame fails here.
        var top = Enumerable.Range(0, idle.Source.Height).First(y => Enumerable.Range(0, idle.Source.Width).Any(x => Pixel(idle, x, y).a > 128));
        // The solid columns four rows above the soles, where the feet are. The outermost two mark
        // the span of both feet together.
        var solid = Enumerable.Range(0, idle.Source.Width).Where(x => Pixel(idle, x, SoleRow(idle) - 4).a > 128).ToList();

        ((SoleRow(idle) - top) / idle.PixelsPerUnit).ShouldBe(2.55f, 0.1f);
        // The middle of that span as a fraction of the frame's width, the same measure the pivot
        // uses.
        var feetMiddle = (solid.Min() + solid.Max()) / 2f / idle.Source.Width;
        feetMiddle.ShouldBe(idle.Pivot.X, 0.1f, "the pivot sits between his feet");
    }

    [Fact]
    public void Each_frame_of_an_animation_is_a_different_drawing()
    {
        foreach (var clip in new[] { art.CharacterWalk, art.CharacterTalk })
            for (var i = 0; i < clip.Count; i++)
            {
                var a = clip[i];
                // The remainder wraps the last frame round to the first, since a repeating clip
                // shows those two one after the other as well.
                var b = clip[(i + 1) % clip.Count];
                var changed = 0;
                // Reads every second pixel both ways, a quarter of them, to save time.
                for (var y = 0; y < a.Source.Height; y += 2)
                    for (var x = 0; x < a.Source.Width; x += 2)
                        if (Math.Abs(Pixel(a, x, y).a - Pixel(b, x, y).a) > 100) changed++;
                // Only changes in alpha were counted, so the outline has to move; a change of
                // colour alone would not do.
                changed.ShouldBeGreaterThan(40, $"{a.Name} and {b.Name} look the same");
            }
        art.CharacterWalk.Count.ShouldBe(4);
        art.CharacterTalk.Count.ShouldBe(3);
    }

    [Fact]
    public void Interface_art_shares_one_page_and_siya_has_a_page_of_his_own()
    {
        // One texture for the whole interface set, and below another one for the character.
        AllUi.Select(s => s.Texture).Distinct().ShouldHaveSingleItem();
        art.UiPages.ShouldHaveSingleItem();
        AllUi.ShouldAllBe(s => s.PixelsPerUnit == ArtBook.UiPixelsPerUnit);
        AllCharacter.Select(s => s.Texture).Distinct().ShouldHaveSingleItem();
        art.WorldPages.ShouldHaveSingleItem();
        // Two separate pages, so neither kind of art can crowd the other out.
        art.WorldPages[0].ShouldNotBeSameAs(art.UiPages[0]);
    }

    [Theory]
    [InlineData("star filled", 124, 124)]
    [InlineData("star empty", 124, 124)]
    [InlineData("twinkle", 64, 64)]
    [InlineData("time bar track", 440, 30)]
    [InlineData("time bar fill", 440, 30)]
    [InlineData("bell", 84, 90)]
    [InlineData("clock", 56, 56)]
    [InlineData("resume", 120, 126)]
    [InlineData("restart", 120, 126)]
    [InlineData("menu", 120, 126)]
    [InlineData("next", 120, 126)]
    [InlineData("wide", 276, 100)]
    [InlineData("speech bubble", 420, 180)]
    public void Interface_sprites_measure_in_canvas_pixels(string name, float width, float height)
    {
        var sprite = Ui(name);

        // Size is measured in canvas units after the density is divided out, so it is compared
        // with the layout size and not with the pixel count.
        sprite.Size.X.ShouldBe(width, 0.5f);
        sprite.Size.Y.ShouldBe(height, 0.5f);
    }

    [Theory]
    [InlineData("resume", "green")]
    [InlineData("next", "green")]
    [InlineData("wide", "green")]
    [InlineData("restart", "orange")]
    [InlineData("menu", "blue")]
    public void Buttons_wear_the_colour_of_what_they_do(string name, string colour)
    {
        // Left of the face's middle: below the gloss, clear of the icon.
        var sprite = Ui(name);
        // One fifth in from the left and halfway down.
        var p = At(sprite, 0.2f, 0.5f);

        p.a.ShouldBe((byte)255);
        // Each case asks for a clear lead of the main channel, not an exact shade, so the paint
        // can be adjusted. Orange needs two leads, because red over green alone would also accept
        // pink.
        switch (colour)
        {
            case "green":
                ((int)p.g).ShouldBeGreaterThan(p.r + 40);
                break;
            case "orange":
                ((int)p.r).ShouldBeGreaterThan(p.g + 30);
                ((int)p.g).ShouldBeGreaterThan(p.b + 30);
                break;
            default:
                ((int)p.b).ShouldBeGreaterThan(p.r + 60);
                break;
        }
    }

    [Fact]
    public void The_time_bar_fill_is_grey_to_white_so_a_tint_colours_it_and_the_track_is_dark()
    {
        // Read slightly below the middle of the bar.
        var fill = At(art.TimeBarFill, 0.5f, 0.6f);
        var track = At(art.TimeBarTrack, 0.5f, 0.5f);

        // The body is opaque, and the next check keeps the channels within 24 of each other. A
        // tint multiplies the colour, so a fill with a hue of its own would shift the tint.
        fill.a.ShouldBe((byte)255);
        (Math.Max(fill.r, Math.Max(fill.g, fill.b)) - Math.Min(fill.r, Math.Min(fill.g, fill.b))).ShouldBeLessThan(24);
        fill.g.ShouldBeGreaterThan((byte)180);
        // The track may be see-through but has to be dense enough to show as a dark band.
        track.a.ShouldBeGreaterThan((byte)120);
        // Premultiplied: a dark see-through navy stays low in every channel.
        track.r.ShouldBeLessThan((byte)80);
        At(art.TimeBarFill, 0f, 0f).a.ShouldBe((byte)0, "the fill lies inside the track's rim");
    }

    [Fact]
    public void The_speech_bubble_is_white_with_its_tail_at_the_lower_left()
    {
        var bubble = art.SpeechBubble;
        var text = LevelArt.SpeechBubbleText;
        // The text area is in canvas units, so dividing its centre by the bubble's size gives the
        // fraction that At expects.
        var middle = At(bubble, (text.X + text.Width / 2) / bubble.Size.X, (text.Y + text.Height / 2) / bubble.Size.Y);

        middle.a.ShouldBe((byte)255);
        // As with the card, a weakest channel above 225 means near white, so dark words can be
        // read on it.
        Math.Min(middle.r, Math.Min(middle.g, middle.b)).ShouldBeGreaterThan((byte)225);
        // The bottom row past the body: inked at the tail on the left, clear on the right.
        var tailRow = (int)(bubble.Source.Height * 0.9f);
        // Counts solid pixels in the left third of that row; more than ten means the tail is
        // really there and not just a stray edge.
        var inkedLeft = Enumerable.Range(0, bubble.Source.Width / 3).Count(x => Pixel(bubble, x, tailRow).a > 200);
        // The right half of the same row must have no solid pixel, which shows that the row is
        // below the body and that the tail doesn't reach across.
        var inkedRight = Enumerable.Range(bubble.Source.Width / 2, bubble.Source.Width / 2).Count(x => Pixel(bubble, x, tailRow).a > 200);
        inkedLeft.ShouldBeGreaterThan(10);
        inkedRight.ShouldBe(0);
    }
}

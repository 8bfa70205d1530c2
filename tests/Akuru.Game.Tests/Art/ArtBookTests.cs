/*
 * Checks the painted art for balloons, letters, sky, burst and interface pieces by reading pixels
 * back from the finished textures. PaintedBook paints the art once and xUnit hands the same book
 * to each test, so the tests must only read from it. At and Inked turn a sprite's own coordinates
 * into places on the larger texture it lies in, and the tests build on them to compare alpha and
 * colour. Letters are asked for by glyph and kept, so tests that name the same glyph get the same
 * sprite.
 */
using Akuru.Engine;
using Akuru.Game.Art;
using Akuru.Game.Core;

namespace Akuru.Game.Tests.Art;

/// <summary>One book for the class: painting it and loading fonts is the slow part.</summary>
public sealed class PaintedBook : IDisposable
{
    /// <summary>
    /// Owned here and disposed with the fixture, after the last test. It must outlive the tests
    /// because the book can still be asked for a new letter.
    /// </summary>
    private readonly SkiaTextRasterizer text = SkiaTextRasterizer.FromSystem();

    public PaintedBook() => Book = new ArtBook(text);

    public ArtBook Book { get; }

    public void Dispose() => text.Dispose();
}

public class ArtBookTests(PaintedBook painted) : IClassFixture<PaintedBook>
{
    private readonly ArtBook art = painted.Book;

    private static (byte r, byte g, byte b, byte a) At(Sprite s, float u, float v)
    {
        // u and v run from 0 to 1 across the sprite. The clamp keeps 1 inside: with a width of
        // 100, u = 1 gives 100, which becomes 99. Without it the read would land on whatever lies
        // next on the page.
        var x = s.Source.X + Math.Clamp((int)(u * s.Source.Width), 0, s.Source.Width - 1);
        var y = s.Source.Y + Math.Clamp((int)(v * s.Source.Height), 0, s.Source.Height - 1);
        // Pixels are stored row by row over the whole texture, four bytes each, so the row step is
        // the texture's width and not the sprite's.
        var i = (y * s.Texture.Width + x) * 4;
        var p = s.Texture.Pixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private static int Inked(Sprite s)
    {
        // Counts pixels with any alpha at all, so a faint shadow counts the same as a solid
        // stroke.
        var n = 0;
        for (var y = 0; y < s.Source.Height; y++)
            for (var x = 0; x < s.Source.Width; x++)
                if (s.Texture.Pixels[((s.Source.Y + y) * s.Texture.Width + s.Source.X + x) * 4 + 3] > 0) n++;
        return n;
    }

    private static readonly string[] ColourNames = { "green", "orange", "red", "yellow" };

    /// <summary>
    /// Static because xUnit reads it to list the cases before it makes the test class.
    /// </summary>
    public static TheoryData<string> Colours => new(ColourNames);

    private Sprite Balloon(string colour) => colour switch
    {
        "green" => art.BalloonGreen,
        "orange" => art.BalloonOrange,
        "red" => art.BalloonRed,
        _ => art.BalloonYellow,
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void A_balloon_is_solid_round_its_centre_and_clear_in_its_corners(string colour)
    {
        var balloon = Balloon(colour);

        // Offsets are fractions of the sprite measured from the pivot, forming a cross over the
        // body; each point must be fully opaque.
        foreach (var (du, dv) in new[] { (0f, 0f), (0.2f, 0f), (-0.2f, 0f), (0f, 0.25f), (0f, -0.25f) })
            At(balloon, balloon.Pivot.X + du, balloon.Pivot.Y + dv).a.ShouldBe((byte)255);
        foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
            At(balloon, u, v).a.ShouldBe((byte)0);
        balloon.Size.X.ShouldBe(1.1f, 0.1f);
        balloon.Size.Y.ShouldBe(1.35f, 0.12f);
    }

    [Fact]
    public void The_four_balloons_have_four_distinct_colours()
    {
        // Sampled a little off the pivot, at the same place on each balloon, so that differences
        // come from colour and not from position.
        var centres = ColourNames.Select(Balloon).Select(b => At(b, b.Pivot.X + 0.1f, b.Pivot.Y + 0.1f)).ToList();

        for (var i = 0; i < centres.Count; i++)
            for (var j = i + 1; j < centres.Count; j++)
            {
                // Each pair is compared once, six in all for four balloons, by the sum of the
                // three channel differences.
                var (a, b) = (centres[i], centres[j]);
                (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b)).ShouldBeGreaterThan(60, $"balloons {i} and {j} look alike");
            }
    }

    [Fact]
    public void A_letter_is_inked_and_painted_only_once()
    {
        var first = art.Letter("ද");

        // More than one eighth of the picture must carry ink, which an empty or nearly empty
        // painting would fail.
        Inked(first).ShouldBeGreaterThan(first.Source.Width * first.Source.Height / 8);
        // The same object, not just an equal one, shows that the first painting was kept.
        art.Letter("ද").ShouldBeSameAs(first);
        art.Letter("ක").ShouldNotBeSameAs(first);
    }

    [Theory]
    [InlineData("ද")]
    [InlineData("ඎ")]
    [InlineData("කෞ")]
    [InlineData("\u0DB6\u0DF2")]
    [InlineData("ශ්\u200Dරී")]
    public void Every_letter_fits_on_the_balloon_body(string glyph)
    {
        var letter = art.Letter(glyph);

        // The picture carries a little margin for its soft shadow round the inked box.
        letter.Size.X.ShouldBeLessThanOrEqualTo(LetterPainter.MaxWidth + 0.12f);
        letter.Size.Y.ShouldBeLessThanOrEqualTo(LetterPainter.MaxHeight + 0.12f);
        // A lower limit, so that a letter can't pass the two checks above by being shrunk to
        // almost nothing.
        letter.Size.Y.ShouldBeGreaterThan(0.3f);
    }

    [Fact]
    public void All_world_art_and_every_table_letter_share_one_texture_page()
    {
        // Sprites that share a texture can be drawn without switching textures. Growing the art
        // past one page would break this test.
        var world = new List<Sprite> { art.Sky, art.BalloonString, art.Glint, art.Spark, art.Shred };
        world.AddRange(art.Balloons);
        world.AddRange(art.Clouds);
        world.AddRange(art.PopFrames);
        world.AddRange(LetterSets.AllGlyphs().Select(art.Letter));

        world.Select(s => s.Texture).Distinct().ShouldHaveSingleItem();
        art.WorldPages.ShouldHaveSingleItem();
        // Interface art must stay off the world's page.
        art.Panel.Texture.ShouldNotBe(art.Sky.Texture);
    }

    [Fact]
    public void The_string_hangs_from_its_top_centre_just_under_the_knot()
    {
        // Pivot 0 is the top edge, and the sideways pivot may miss the centre by one pixel at
        // most, which allows for odd widths.
        art.BalloonString.Pivot.Y.ShouldBe(0f);
        (Math.Abs(art.BalloonString.Pivot.X - 0.5f) * art.BalloonString.Source.Width).ShouldBeLessThanOrEqualTo(1f);
        // Just above the anchor the knot is there to tie to, and the string's top is inked.
        var knotV = art.BalloonGreen.Pivot.Y + (-ArtBook.StringAnchor.Y - 0.03f) / art.BalloonGreen.Size.Y;
        // The anchor's height is negated because v grows downwards. Taking off 0.03 moves the
        // point just above the anchor, and dividing by the balloon's height turns it into a
        // fraction of the picture.
        At(art.BalloonGreen, 0.5f, knotV).a.ShouldBeGreaterThan((byte)200);
        Inked(art.BalloonString).ShouldBeGreaterThan(0);
        art.BalloonString.Size.Y.ShouldBeGreaterThan(0.8f);
    }

    [Fact]
    public void The_sky_covers_the_whole_canvas_opaquely()
    {
        art.Sky.Size.X.ShouldBe(5.859375f, 0.02f);
        art.Sky.Size.Y.ShouldBe(10f, 0.02f);
        // The four corners and the middle must be opaque, or whatever lies behind the sky would
        // show through.
        foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (0.5f, 0.5f), (0f, 1f), (1f, 1f) })
            At(art.Sky, u, v).a.ShouldBe((byte)255);
    }

    [Fact]
    public void The_burst_fades_out_over_its_frames()
    {
        var ink = art.PopFrames.Select(f =>
        {
            // Adds up alpha values, so a fading pixel weighs less than a solid one even when the
            // number of inked pixels grows.
            long sum = 0;
            for (var y = 0; y < f.Source.Height; y++)
                for (var x = 0; x < f.Source.Width; x++)
                    sum += f.Texture.Pixels[((f.Source.Y + y) * f.Texture.Width + f.Source.X + x) * 4 + 3];
            return sum;
        }).ToList();

        ink.Count.ShouldBe(6);
        // The second frame may outweigh the first as the ring races out; from there on it only fades.
        for (var i = 2; i < ink.Count; i++) ink[i].ShouldBeLessThan(ink[i - 1], $"frame {i + 1} should hold less ink than frame {i}");
        // The last frame holds less than half the ink of the first but is not blank.
        ink[^1].ShouldBeLessThan(ink[0] / 2);
        ink[^1].ShouldBeGreaterThan(0);
    }

    [Theory]
    [InlineData("panel", 480, 300)]
    [InlineData("button", 220, 72)]
    [InlineData("field", 420, 80)]
    [InlineData("key", 56, 64)]
    [InlineData("badge", 260, 80)]
    public void Interface_pieces_are_sized_in_canvas_pixels_with_an_opaque_body(string piece, float width, float height)
    {
        var sprite = piece switch
        {
            "panel" => art.Panel,
            "button" => art.Button,
            "field" => art.Field,
            "key" => art.Key,
            _ => art.ScoreBadge,
        };

        // The picture may be up to 50 larger than the named size, which leaves room for a margin
        // round the body.
        sprite.Size.X.ShouldBeInRange(width, width + 50);
        sprite.Size.Y.ShouldBeInRange(height, height + 50);
        // The badge is partly see-through, so its centre has a lower alpha limit than the solid
        // pieces.
        At(sprite, 0.5f, 0.5f).a.ShouldBeGreaterThan(piece == "badge" ? (byte)120 : (byte)250);
    }
}

/*
 * Checks text from shaping to finished pixels with the machine's fonts. ShapeLine is tested for
 * glyph order and joining, Layout for line placement, and Rasterize for the size, colour and
 * outline of its sprites. The rasteriser comes from the SystemFonts class fixture and is shared by
 * the tests, so none of them may dispose it. Many checks compare two results or give a range,
 * because exact sizes depend on the installed fonts.
 */
using Akuru.Engine;
using SkiaSharp;

namespace Akuru.Engine.Tests.Text;

public class SkiaTextRasterizerTests(SystemFonts fonts) : IClassFixture<SystemFonts>
{
    /// <summary>
    /// xUnit makes a new test object for each case but one fixture for the class, so this refers to
    /// the same rasteriser each time.
    /// </summary>
    private readonly SkiaTextRasterizer text = fonts.Text;

    /// <summary>
    /// Gives the face's plain glyph for a code point, without shaping, so it can be found in a
    /// shaped run only if shaping kept that glyph.
    /// </summary>
    private static ushort GlyphOf(SKTypeface face, int codePoint)
    {
        using var font = new SKFont(face);
        return font.GetGlyph(codePoint);
    }

    [Fact]
    public void The_e_sign_is_drawn_left_of_the_consonant_it_follows()
    {
        var line = text.ShapeLine("කෙ", bold: false, size: 64);

        var run = line.Runs.ShouldHaveSingleItem();
        // The text holds the consonant 0x0D9A first and the sign 0x0DD9 second, so shaping has to
        // swap them.
        var sign = Array.IndexOf(run.Glyphs, GlyphOf(run.Typeface, 0x0DD9));
        var ka = Array.IndexOf(run.Glyphs, GlyphOf(run.Typeface, 0x0D9A));
        // IndexOf gives -1 for a missing glyph, and a missing sign would then pass the order check
        // below.
        sign.ShouldBeGreaterThanOrEqualTo(0);
        ka.ShouldBeGreaterThanOrEqualTo(0);
        sign.ShouldBeLessThan(ka);
        run.Points[sign].X.ShouldBeLessThan(run.Points[ka].X);
    }

    [Theory]
    [InlineData("ක්\u200Dෂ")]
    [InlineData("ශ්\u200Dරී")]
    [InlineData("ක්\u200Dය")]
    public void A_zwj_conjunct_joins_into_fewer_glyphs_than_code_points(string conjunct)
    {
        var line = text.ShapeLine(conjunct, bold: true, size: 64);

        var glyphs = line.Runs.SelectMany(r => r.Glyphs).ToList();
        // Every character here is one UTF-16 unit, so Length equals the number of code points: a
        // conjunct of four must give three glyphs or fewer.
        glyphs.Count.ShouldBeLessThan(conjunct.Length);
        glyphs.ShouldNotContain((ushort)0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mixed_text_uses_both_faces_and_finds_every_glyph(bool bold)
    {
        var line = text.ShapeLine("Score 100 ලකුණු", bold, size: 40);

        line.Runs.Select(r => r.Sinhala).ShouldBe(new[] { false, true });
        line.Runs[0].Typeface.ShouldNotBeSameAs(line.Runs[1].Typeface);
        line.Runs.SelectMany(r => r.Glyphs).ShouldNotContain((ushort)0);
        // Points are measured along the whole line, not from the start of each run, so the first
        // Sinhala glyph must lie beyond the last Latin one.
        line.Runs[1].Points[0].X.ShouldBeGreaterThan(line.Runs[0].Points[^1].X);
    }

    [Fact]
    public void The_sprite_is_measured_in_canvas_pixels_over_a_finer_texture()
    {
        var sprite = text.Rasterize("ලකුණු", new TextStyle(40, Color.White));

        sprite.PixelsPerUnit.ShouldBe(SkiaTextRasterizer.Density);
        sprite.Size.X.ShouldBe(sprite.Texture.Width / SkiaTextRasterizer.Density);
        // A full line box: taller than the type size, not a tight crop of the ink.
        sprite.Size.Y.ShouldBeGreaterThan(40f);
        // The ceiling is 64 for type of size 40, which would catch a height left in the finer
        // texture's pixels if Density is 2 or more.
        sprite.Size.Y.ShouldBeLessThan(40f * 1.6f);
    }

    [Fact]
    public void Labels_of_one_size_are_equally_tall_whatever_their_letters()
    {
        var style = new TextStyle(32, Color.White);
        // The samples mix both scripts, marks above and below, and a lone dot. Distinct compares
        // the floats exactly, so the line box may not vary at all with the letters or their face.
        var heights = new[] { "ක", "Score", "ශ්\u200Dරී", "ඹූ", "ok", "." }.Select(s => text.Rasterize(s, style).Size.Y).Distinct();

        heights.ShouldHaveSingleItem();
    }

    [Fact]
    public void A_wrapped_text_is_taller_and_narrower_than_one_line()
    {
        const string sentence = "ශ්\u200Dරී ලංකාව ලස්සන රටක් and a lovely island";
        var one = text.Rasterize(sentence, new TextStyle(24, Color.White));
        var wrapped = text.Rasterize(sentence, new TextStyle(24, Color.White) { WrapWidth = 200 });

        wrapped.Size.Y.ShouldBeGreaterThan(one.Size.Y * 2);
        wrapped.Size.X.ShouldBeLessThan(one.Size.X);
        wrapped.Size.X.ShouldBeLessThanOrEqualTo(200 + 8);
    }

    [Theory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.Right)]
    public void Lines_of_different_widths_line_up_on_their_alignment(TextAlign align)
    {
        var layout = text.Layout("ශ්\u200Dරී ලංකාව\nක", new TextStyle(30, Color.White, Align: align));

        var (wide, narrow) = (layout.Lines[0], layout.Lines[1]);
        // Takes the same edge of both lines: the start, the end, or the middle. Centred, a line of
        // advance 100 at X 0 has its middle at 50, so one of advance 20 must start at 40.
        var edge = align switch
        {
            TextAlign.Left => (a: wide.X, b: narrow.X),
            TextAlign.Right => (a: wide.X + wide.Line.Advance, b: narrow.X + narrow.Line.Advance),
            _ => (a: wide.X + wide.Line.Advance / 2, b: narrow.X + narrow.Line.Advance / 2),
        };
        edge.a.ShouldBe(edge.b, 0.01f);
        (narrow.Baseline - wide.Baseline).ShouldBe(layout.LineHeight, 0.01f);
    }

    [Fact]
    public void Drawn_text_is_premultiplied_in_its_colour()
    {
        var sprite = text.Rasterize("දකුණ", new TextStyle(40, new Color(1, 0, 0)));

        var px = sprite.Texture.Pixels;
        var inked = 0;
        for (var i = 0; i < px.Length; i += 4)
        {
            // Clear pixels are skipped here and inked ones counted, because a blank picture would
            // otherwise pass without a single check.
            if (px[i + 3] == 0) continue;
            inked++;
            // In premultiplied colour red is scaled by alpha, so a half covered pixel has about
            // 128 in both and red can never exceed alpha.
            px[i].ShouldBeLessThanOrEqualTo(px[i + 3]);
            px[i + 1].ShouldBe((byte)0);
            px[i + 2].ShouldBe((byte)0);
        }
        inked.ShouldBeGreaterThan(200);
    }

    [Fact]
    public void An_outline_rings_the_fill_and_widens_the_picture()
    {
        var plain = text.Rasterize("ද", new TextStyle(40, Color.White));
        var ringed = text.Rasterize("ද", new TextStyle(40, Color.White) { Outline = Color.Black, OutlineWidth = 4 });

        ringed.Size.X.ShouldBeGreaterThan(plain.Size.X);
        ringed.Size.Y.ShouldBeGreaterThan(plain.Size.Y);
        // White text alone has no dark opaque pixel. With the outline both kinds must be
        // plentiful, so the ring may not cover the fill.
        CountPixels(plain, dark: true).ShouldBe(0);
        CountPixels(ringed, dark: true).ShouldBeGreaterThan(100);
        CountPixels(ringed, dark: false).ShouldBeGreaterThan(100);
    }

    /// <summary>
    /// Counts only opaque pixels, because premultiplied edge pixels mislead: white at alpha 30 has
    /// a red of 30 and would pass for dark. Reading red alone is enough for black and white.
    /// </summary>
    private static int CountPixels(Sprite s, bool dark)
    {
        var px = s.Texture.Pixels;
        var n = 0;
        for (var i = 0; i < px.Length; i += 4)
            if (px[i + 3] == 255 && (dark ? px[i] < 40 : px[i] > 215)) n++;
        return n;
    }

    [Fact]
    public void A_file_that_is_not_a_font_stops_with_the_package_named()
    {
        var dir = Directory.CreateTempSubdirectory("akuru-fonts-");
        try
        {
            var bogus = Path.Combine(dir.FullName, "broken.ttf");
            File.WriteAllText(bogus, "not a font");
            var real = new FontLocator().Locate();

            // The file exists, so the fault appears only when the constructor loads it. The Latin
            // faces stay real, which leaves the Sinhala pair as the only cause.
            var error = Should.Throw<FontMissingException>(() => new SkiaTextRasterizer(real with { Sinhala = bogus, SinhalaBold = bogus }));

            error.Message.ShouldContain("fonts-noto-core");
            error.Message.ShouldContain(bogus);
            error.Variable.ShouldBe("AKURU_FONT_SINHALA");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

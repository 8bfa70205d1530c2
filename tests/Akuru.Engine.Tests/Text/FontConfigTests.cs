/*
 * Checks how a Sinhala face is chosen through fontconfig, both by Pick alone and by FontLocator
 * when its own folders hold none. Fake replaces fontconfig's tools with a table of output lines,
 * so those tests do not depend on the installed fonts. FontFolder supplies temporary folders and
 * variables. The last test runs the real tools on a private configuration, then shapes and draws
 * with the font they find.
 */
using Akuru.Engine;

namespace Akuru.Engine.Tests.Text;

public class FontConfigTests
{
    /// <summary>
    /// This file and NotoLatin must be installed for the last test, which loads them.
    /// </summary>
    private const string Lklug = "/usr/share/fonts/truetype/sinhala/lklug.ttf";
    private const string NotoSinhala = "/usr/share/fonts/truetype/noto/NotoSansSinhala-Regular.ttf";
    private const string NotoSinhalaBold = "/usr/share/fonts/truetype/noto/NotoSansSinhala-Bold.ttf";
    private const string NotoLatin = "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";

    /// <summary>fontconfig as a table: what fc-list says covers Sinhala, and what fc-match would pick.</summary>
    private static FontConfig Fake(string best, params string[] faces) => new((tool, args) => tool switch
    {
        "fc-list" when args![0] == ":lang=si" => faces,
        "fc-match" => [best],
        _ => [],
    });

    /// <summary>
    /// A row holds the fc-match answer, the fc-list lines, and the expected regular and bold files.
    /// Each line is path, family, weight and slant, parted by tabs; 80 is regular, 200 bold, and a
    /// slant of 0 upright. In the last row the range 40 to 210 spans both weights, and the one file
    /// is expected for both faces.
    /// </summary>
    public static TheoryData<string, string[], string, string> Choices => new()
    {
        // Noto Sans Sinhala comes first whatever fontconfig would rank above it.
        { Lklug, [$"{Lklug}\tLKLUG\t80\t0", $"{NotoSinhala}\tNoto Sans Sinhala\t80\t0", $"{NotoSinhalaBold}\tNoto Sans Sinhala\t200\t0"], NotoSinhala, NotoSinhalaBold },
        // Another Sinhala font works alone; with no bold file the regular one is thickened.
        { Lklug, [$"{Lklug}\tLKLUG\t80\t0"], Lklug, Lklug },
        // Without Noto, fontconfig's own first choice wins over file-name order.
        { "/f/Zeta.ttf", ["/f/Alpha.ttf\tAlpha\t80\t0", "/f/Zeta.ttf\tZeta\t80\t0", "/f/Zeta-Bold.ttf\tZeta\t200\t0"], "/f/Zeta.ttf", "/f/Zeta-Bold.ttf" },
        // Slanted faces are never the upright text's face; a variable font's weight range still ranks.
        { "/f/A-Italic.ttf", ["/f/A-Italic.ttf\tA\t80\t100", "/f/A.ttf\tA\t[40 210]\t0"], "/f/A.ttf", "/f/A.ttf" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_Sinhala_face_is_picked_from_what_fontconfig_has(string best, string[] faces, string regular, string bold)
    {
        Fake(best, faces).Pick("si", "Noto Sans Sinhala").ShouldBe((regular, bold));
    }

    [Fact]
    public void The_locator_asks_fontconfig_when_the_font_folders_have_no_Noto_Sinhala()
    {
        using var dir = new FontFolder();
        // Only a Latin face is in the folders, so the Sinhala path can come from fontconfig alone.
        // Neither script has a bold file, so each regular path is expected twice.
        var latin = dir.Put("system/NotoSans-Regular.ttf");

        var files = dir.Locator(Fake(Lklug, $"{Lklug}\tLKLUG\t80\t0")).Locate();

        files.ShouldBe(new FontFiles(Lklug, Lklug, latin, latin));
    }

    [Fact]
    public void No_Sinhala_font_anywhere_is_one_line_naming_the_package()
    {
        using var dir = new FontFolder();
        dir.Put("system/NotoSans-Regular.ttf");

        // fc-match names some font even when none covers the language. Here it offers DejaVuSans
        // while the fc-list table is empty, so its answer must not be taken by itself.
        var error = Should.Throw<FontMissingException>(() => dir.Locator(Fake("/f/DejaVuSans.ttf")).Locate());

        error.Message.ShouldNotContain("\n");
        error.Message.ShouldContain("Sinhala");
        error.Message.ShouldContain("sudo apt-get install fonts-noto-core");
        error.Message.ShouldContain("AKURU_FONT_SINHALA");
    }

    [Fact]
    public void A_machine_without_fontconfigs_tools_still_starts_from_the_font_folders()
    {
        using var dir = new FontFolder();
        var sinhala = dir.Put("system/NotoSansSinhala-Regular.ttf");
        var latin = dir.Put("system/NotoSans-Regular.ttf");
        // The temporary root holds no fc-list or fc-match, so starting either tool has to fail.
        // Pick must turn that into null, not an exception.
        var missingTools = FontConfig.System(toolFolder: dir.Root);

        dir.Locator(missingTools).Locate().ShouldBe(new FontFiles(sinhala, sinhala, latin, latin));
        missingTools.Pick("si", "Noto Sans Sinhala").ShouldBeNull();
    }

    /// <summary>The real fontconfig, shown only Debian's LKLUG font (fonts-lklug-sinhala), and real shaping with it.</summary>
    [Fact]
    public void Another_Debian_Sinhala_font_is_found_through_fontconfig_and_shapes_conjuncts()
    {
        File.Exists(Lklug).ShouldBeTrue("scripts/test-setup installs fonts-lklug-sinhala");
        using var dir = new FontFolder();
        var conf = Path.Combine(dir.Root, "fonts.conf");
        // The configuration lists only LKLUG's folder, so other installed fonts cannot be picked,
        // and the cache is deleted along with the temporary folder.
        File.WriteAllText(conf, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig><dir>{Path.GetDirectoryName(Lklug)}</dir><cachedir>{Path.Combine(dir.Root, "cache")}</cachedir></fontconfig>
            """);
        // The temporary folders are empty, so the Latin face has to be named by its variable.
        dir.Environment["AKURU_FONT_LATIN"] = NotoLatin;

        var files = dir.Locator(FontConfig.System(new Dictionary<string, string> { ["FONTCONFIG_FILE"] = conf })).Locate();

        files.Sinhala.ShouldBe(Lklug);
        using var text = new SkiaTextRasterizer(files);
        var line = text.ShapeLine("ශ්\u200Dරී", bold: false, size: 64);
        var glyphs = line.Runs.SelectMany(r => r.Glyphs).ToList();
        // Glyph 0 is what a font gives for a character it lacks.
        glyphs.ShouldNotContain((ushort)0, "every code point has a glyph in LKLUG");
        // The text is five UTF-16 units, joiner included, so at most four glyphs may remain.
        glyphs.Count.ShouldBeLessThan("ශ්\u200Dරී".Length, "the conjunct joins");
        var sprite = text.Rasterize("අකුරු", new TextStyle(32, Color.White));
        // Every fourth byte is a pixel's alpha, so this counts pixels that got any ink.
        sprite.Texture.Pixels.Where((_, i) => i % 4 == 3).Count(a => a > 0).ShouldBeGreaterThan(100, "the letters have ink");
        sprite.Texture.Dispose();
    }
}

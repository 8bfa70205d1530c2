/*
 * Checks how FontLocator settles on four files, regular and bold for Sinhala and Latin, from
 * environment variables and from folders searched in order. FontFolder stands in for the machine:
 * it feeds the locator a dictionary as its environment and a user and a system folder under one
 * temporary root. Unless a test passes a FontConfig, FontConfig.None is used, so installed fonts
 * cannot change the result. The files are empty, which works because locating goes by name and
 * never loads a face.
 */
using Akuru.Engine;

namespace Akuru.Engine.Tests.Text;

/// <summary>A throwaway font folder tree and environment, so the tests never touch the process's variables.</summary>
public sealed class FontFolder : IDisposable
{
    /// <summary>
    /// Lives from construction until Dispose deletes it with all its content, so tests hold the
    /// folder with a using declaration.
    /// </summary>
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("akuru-fontdir-");

    /// <summary>
    /// The lookup in Locator reads this whenever a variable is asked for, and a missing key gives
    /// null, just as an unset variable would.
    /// </summary>
    public Dictionary<string, string> Environment { get; } = new();

    public string Root => root.FullName;

    /// <summary>
    /// Creates the parent folders first, since WriteAllText does not, and returns the full path for
    /// comparing with what the locator found.
    /// </summary>
    public string Put(string relativePath)
    {
        var path = Path.Combine(root.FullName, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "");
        return path;
    }

    /// <summary>
    /// The array order is the search order, user before system. Neither folder need exist, as a
    /// test may put its files elsewhere.
    /// </summary>
    public FontLocator Locator(FontConfig? fontConfig = null) =>
        new(name => Environment.GetValueOrDefault(name), new[] { Path.Combine(Root, "user"), Path.Combine(Root, "system") }, fontConfig ?? FontConfig.None);

    public void Dispose() => root.Delete(recursive: true);
}

public class FontLocatorTests
{
    [Fact]
    public void The_four_faces_are_found_deep_in_the_font_folders_user_first()
    {
        using var dir = new FontFolder();
        // This copy has the same name as the user's one and must lose to it.
        dir.Put("system/truetype/noto/NotoSansSinhala-Regular.ttf");
        var userSinhala = dir.Put("user/mine/NotoSansSinhala-Regular.ttf");
        var bold = dir.Put("system/truetype/noto/NotoSansSinhala-Bold.ttf");
        var latin = dir.Put("system/truetype/noto/NotoSans-Regular.ttf");
        // The odd casing shows that names match whatever their case, and the other folder that a
        // bold face need not lie beside its regular one.
        var latinBold = dir.Put("system/other/notosans-bold.TTF");

        var files = dir.Locator().Locate();

        files.ShouldBe(new FontFiles(userSinhala, bold, latin, latinBold));
    }

    [Fact]
    public void A_missing_bold_face_falls_back_to_the_regular_one()
    {
        using var dir = new FontFolder();
        var sinhala = dir.Put("system/NotoSansSinhala-Regular.ttf");
        var latin = dir.Put("system/NotoSans-Regular.ttf");

        var files = dir.Locator().Locate();

        files.SinhalaBold.ShouldBe(sinhala);
        files.LatinBold.ShouldBe(latin);
    }

    [Theory]
    [InlineData("NotoSans-Regular.ttf", "NotoSansSinhala-Regular.ttf", "AKURU_FONT_SINHALA")]
    [InlineData("NotoSansSinhala-Regular.ttf", "NotoSans-Regular.ttf", "AKURU_FONT_LATIN")]
    public void A_missing_regular_face_names_the_file_the_package_and_the_variable(string present, string missing, string variable)
    {
        using var dir = new FontFolder();
        dir.Put("system/" + present);

        var error = Should.Throw<FontMissingException>(() => dir.Locator().Locate());

        error.FileName.ShouldBe(missing);
        error.Variable.ShouldBe(variable);
        error.Message.ShouldContain(missing);
        error.Message.ShouldContain("sudo apt-get install fonts-noto-core");
        error.Message.ShouldContain(variable);
    }

    [Theory]
    [InlineData("AKURU_FONT_SINHALA")]
    [InlineData("AKURU_FONT_SINHALA_BOLD")]
    [InlineData("AKURU_FONT_LATIN")]
    [InlineData("AKURU_FONT_LATIN_BOLD")]
    public void A_variable_naming_a_missing_file_stops_start_up_rather_than_being_ignored(string variable)
    {
        using var dir = new FontFolder();
        // All four faces are present, so the search would succeed without the variable, and only
        // the bad path can cause the exception.
        foreach (var name in new[] { "NotoSansSinhala-Regular.ttf", "NotoSansSinhala-Bold.ttf", "NotoSans-Regular.ttf", "NotoSans-Bold.ttf" })
            dir.Put("system/" + name);
        var gone = Path.Combine(dir.Root, "nowhere", "Gone.ttf");
        dir.Environment[variable] = gone;

        var error = Should.Throw<FontMissingException>(() => dir.Locator().Locate());

        // For a variable the exception carries the full path it named, while a face missing from
        // the folders is reported by its bare file name.
        error.FileName.ShouldBe(gone);
        error.Variable.ShouldBe(variable);
        error.Message.ShouldContain(gone);
        error.Message.ShouldContain("fonts-noto-core");
    }

    [Fact]
    public void Variables_name_files_outside_the_font_folders()
    {
        using var dir = new FontFolder();
        // Neither name is a Noto one, so a file given by a variable is taken without matching its
        // name. The bold faces then fall back to these same files.
        var sinhala = dir.Put("elsewhere/Abhaya.ttf");
        var latin = dir.Put("elsewhere/Latin.otf");
        dir.Environment["AKURU_FONT_SINHALA"] = sinhala;
        dir.Environment["AKURU_FONT_LATIN"] = latin;

        var files = dir.Locator().Locate();

        files.ShouldBe(new FontFiles(sinhala, sinhala, latin, latin));
    }
}

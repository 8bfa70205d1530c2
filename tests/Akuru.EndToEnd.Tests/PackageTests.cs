/*
 * Builds the game with the repository's own scripts and judges the result from outside, by exit
 * codes, output text and files on disk. Each test works under its own temporary root, which
 * Dispose deletes. The package test alone changes the machine: it installs with dpkg, plays as a
 * user with an empty home, and removes the package in a finally block. PackageInstallFactAttribute
 * decides beforehand whether that test may run at all.
 */
using System.Text.RegularExpressions;

namespace Akuru.EndToEnd.Tests;

/// <summary>
/// The shipped build as a distributor gets it: the published folder and its notices, the files a software centre
/// and a manual reader see, and the Debian package installed, played and removed.
/// </summary>
[Collection(GameCollection.Name)]
public sealed partial class PackageTests(BuiltGame game) : IDisposable
{
    /// <summary>
    /// The longer limit also serves lintian and dpkg's install and removal; the shorter one is for
    /// commands that work on a finished build.
    /// </summary>
    private static readonly TimeSpan BuildLimit = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// xUnit constructs the class again for each test, so no two tests share this folder. Whatever
    /// a test publishes, packs or plays goes below it.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("akuru-package-").FullName;

    private string Script(string name) => Path.Combine(game.RepositoryRoot, "scripts", name);
    private string Desktop(string name) => Path.Combine(game.RepositoryRoot, "desktop", name);

    [Fact]
    public void The_notices_name_every_library_of_the_published_folder_and_a_stray_library_fails_the_check()
    {
        var folder = Path.Combine(root, "program");
        var publish = Tools.Run(Script("publish-game"), [folder], BuildLimit);
        publish.ExitCode.ShouldBe(0, publish.StdOut + publish.StdErr);
        File.ReadAllText(Path.Combine(folder, "LICENSE")).ShouldContain("MIT License");
        var notices = File.ReadAllText(Path.Combine(folder, "THIRD-PARTY-NOTICES"));
        foreach (var library in new[] { "libSDL2-2.0.so.0", "libopenal.so", "libSkiaSharp.so", "libHarfBuzzSharp.so", "libe_sqlite3.so", "MonoGame.Framework.DesktopGL" })
            notices.ShouldContain(library);
        // OpenAL Soft's licence, and where its source is.
        notices.ShouldContain("GNU LESSER GENERAL PUBLIC LICENSE");
        notices.ShouldContain("https://github.com/kcat/openal-soft");

        // The untouched folder has to pass first, or the failure provoked below could have another
        // cause than the added file.
        var check = Tools.Run(Script("third-party-notices"), ["--check", folder], Limit);
        check.ExitCode.ShouldBe(0, check.StdErr);

        // The stray is a real shared library under a new name, so its name is the one thing the
        // notices do not know.
        File.Copy(Path.Combine(folder, "libopenal.so"), Path.Combine(folder, "libstray.so.2"));
        var stray = Tools.Run(Script("third-party-notices"), ["--check", folder], Limit);
        // Exactly 1 together with the file's name on stderr tells a refusal from a script that
        // broke in some other way.
        stray.ExitCode.ShouldBe(1);
        stray.StdErr.ShouldContain("libstray.so.2");
        // Nor can notices be made for it: no package of the build owns it.
        var made = Tools.Run(Script("third-party-notices"), [folder], Limit);
        made.ExitCode.ShouldBe(1);
        made.StdErr.ShouldContain("libstray.so.2");
    }

    [NeedsToolsFact("desktop-file-validate", "appstreamcli")]
    public void The_desktop_entry_and_the_metainfo_validate()
    {
        var entry = Tools.Run("desktop-file-validate", [Desktop("akuru.desktop")], Limit);
        entry.ExitCode.ShouldBe(0, entry.StdOut + entry.StdErr);
        // The output is searched as well, so a line that mentions an error fails the test even
        // when the exit code is 0.
        entry.StdOut.ShouldNotContain("error");
        // With --no-net the validator does not look up the file's web addresses, so the result
        // does not depend on a connection.
        var meta = Tools.Run("appstreamcli", ["validate", "--no-net", Desktop("lk.akuru.Akuru.metainfo.xml")], Limit);
        meta.ExitCode.ShouldBe(0, meta.StdOut + meta.StdErr);
        // These are matched against the raw text, so quoting and attribute order count. A newer
        // release may be added as long as the 0.1.0 entry stays.
        var text = File.ReadAllText(Desktop("lk.akuru.Akuru.metainfo.xml"));
        text.ShouldContain("<summary xml:lang=\"si\">");
        text.ShouldContain("<p xml:lang=\"si\">");
        text.ShouldContain("<release version=\"0.1.0\"");
    }

    [NeedsToolsFact("man")]
    public void The_manual_page_renders_and_says_what_help_says()
    {
        // The wide page keeps entries from being broken across lines, cat stands in for an
        // interactive pager, and the C locale fixes the language of the output.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = "C", ["MANWIDTH"] = "400", ["MANPAGER"] = "cat", ["PAGER"] = "cat" };
        var man = Tools.Run("man", ["--warnings", "-l", Desktop("akuru.6")], Limit, env);
        man.ExitCode.ShouldBe(0, man.StdErr);
        // Formatting warnings go to stderr and need not change the exit code, so stderr must be
        // empty too.
        man.StdErr.Trim().ShouldBeEmpty();
        // The line breaks on both sides demand a heading alone at the left margin; the same word
        // inside a paragraph does not count.
        foreach (var heading in new[] { "NAME", "SYNOPSIS", "OPTIONS", "KEYS", "FILES", "ENVIRONMENT", "EXIT STATUS" })
            man.StdOut.ShouldContain("\n" + heading + "\n");
        var page = Squeeze(man.StdOut);

        using var run = GameRun.WithoutDisplay(game, "--help");
        run.WaitForExit(Limit).ShouldBe(0, run.Output);
        run.StdOut.ShouldStartWith("Usage: akuru [options]");
        var entries = HelpEntry().Matches(run.StdOut);
        // The floor guards the loop below: if the pattern stopped matching, there would be no
        // entries and the loop would pass without comparing anything.
        entries.Count.ShouldBeGreaterThanOrEqualTo(28);
        // Term and description are joined by one space, as Squeeze leaves them in the page: "  --x
        // does y" becomes "--x does y", whatever the column widths were.
        foreach (Match entry in entries)
            page.ShouldContain(Squeeze(entry.Groups[1].Value + " " + entry.Groups[2].Value));
        // And nothing more: every entry of the page is one of help's.
        Regex.Matches(File.ReadAllText(Desktop("akuru.6")), @"^\.TP$", RegexOptions.Multiline).Count.ShouldBe(entries.Count);

        var version = GameRun.WithoutDisplay(game, "--version");
        version.WaitForExit(Limit).ShouldBe(0);
        man.StdOut.ShouldContain(version.StdOut.Trim()); // the page's footer names the version it describes
    }

    [PackageInstallFact]
    public void The_package_passes_lintian_installs_plays_with_the_shared_voices_and_settings_and_goes_again()
    {
        var build = Tools.Run(Script("package-deb"), [root], BuildLimit);
        build.ExitCode.ShouldBe(0, build.StdOut + build.StdErr);
        // The root starts empty, so exactly one package may match. The pattern then insists on a
        // plain three-part version, as in akuru_0.1.0_amd64.deb.
        var deb = Directory.GetFiles(root, "akuru_*_amd64.deb").ShouldHaveSingleItem();
        Path.GetFileName(deb).ShouldMatch(@"^akuru_\d+\.\d+\.\d+_amd64\.deb$");

        // A display limit of 0 makes lintian list every occurrence of a tag. Lines starting with
        // "E: " fail the test; warnings are let through.
        var lint = Tools.Run("lintian", ["--tag-display-limit", "0", deb], BuildLimit);
        lint.StdOut.Split('\n').Where(l => l.StartsWith("E: ", StringComparison.Ordinal)).ShouldBeEmpty(lint.StdOut);

        // dpkg-deb lists paths relative to the package root, hence the leading dot in the names
        // below.
        var contents = Tools.Run("dpkg-deb", ["-c", deb], Limit).StdOut;
        foreach (var path in new[] { "./usr/games/akuru", "./usr/lib/akuru/Akuru", "./usr/share/applications/akuru.desktop",
                     "./usr/share/metainfo/lk.akuru.Akuru.metainfo.xml", "./usr/share/man/man6/akuru.6.gz",
                     "./usr/share/doc/akuru/copyright", "./usr/share/doc/akuru/changelog.gz", "./usr/share/doc/akuru/THIRD-PARTY-NOTICES.gz",
                     "./usr/share/icons/hicolor/scalable/apps/akuru.svg", "./usr/share/icons/hicolor/16x16/apps/akuru.png",
                     "./usr/share/icons/hicolor/64x64/apps/akuru.png", "./usr/share/akuru/appsettings.json" })
            contents.ShouldContain(path);
        // Debian leaves /usr/local to the machine's administrator, so a package must not put files
        // there.
        contents.ShouldNotContain("./usr/local");

        // The install sits inside the try because dpkg can fail with the package half installed,
        // and that has to be removed as well.
        try
        {
            var install = Tools.Run("dpkg", ["-i", deb], BuildLimit);
            install.ExitCode.ShouldBe(0, install.StdOut + install.StdErr);

            var version = Tools.Run("/usr/games/akuru", ["--version"], Limit);
            version.ExitCode.ShouldBe(0, version.StdErr);
            version.StdOut.Trim().ShouldMatch(@"^Akuru \d+\.\d+\.\d+$");

            // A player with no files of their own: the package's voices and settings are what the game reads.
            var home = Path.Combine(root, "player");
            // A null value makes Tools.Run remove the variable, while the text "null" picks OpenAL
            // Soft's silent driver. Without XDG_DATA_DIRS the game must find /usr/share by its own
            // default, and without the display variables it depends on the display that xvfb-run
            // provides.
            var env = new Dictionary<string, string?>
            {
                ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data"), ["XDG_STATE_HOME"] = Path.Combine(home, "state"),
                ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"), ["XDG_DATA_DIRS"] = null, ["ALSOFT_DRIVERS"] = "null",
                ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null,
            };
            // Just the home itself is made here; the state folder whose log is read below has to
            // come from the game.
            Directory.CreateDirectory(home);
            var shot = Path.Combine(home, "shot.png");
            var capture = Tools.Run("xvfb-run", ["-a", "/usr/games/akuru", "--scene", "StartScreen", "--capture", shot, "--seconds", "2"], Limit, env);
            capture.ExitCode.ShouldBe(0, capture.StdOut + capture.StdErr);
            PngReader.Load(shot).DistinctColours().ShouldBeGreaterThan(500, "the start screen was drawn");
            var log = File.ReadAllText(Path.Combine(home, "state", "akuru", "akuru.log"));
            log.ShouldContain("recorded voices from /usr/share/akuru/voice");
        }
        finally
        {
            var remove = Tools.Run("dpkg", ["-r", "akuru"], BuildLimit);
            remove.ExitCode.ShouldBe(0, remove.StdOut + remove.StdErr);
        }
        // A plain dpkg -r leaves configuration files behind, so the settings file disappears only
        // if the package does not register it as one.
        File.Exists("/usr/games/akuru").ShouldBeFalse();
        Directory.Exists("/usr/lib/akuru").ShouldBeFalse();
        File.Exists("/usr/share/akuru/appsettings.json").ShouldBeFalse();
    }

    private static string Squeeze(string text) => Regex.Replace(text, @"\s+", " ").Trim();

    // "  term   description" lines of --help: two spaces, the term, then two or more spaces.
    [GeneratedRegex(@"^  (\S.*?)\s{2,}(\S.*)$", RegexOptions.Multiline)]
    private static partial Regex HelpEntry();

    public void Dispose()
    {
        // A temporary folder that cannot be deleted must not turn a passed test into a failed one.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// Installing a package needs root and the Debian tools, and must not touch an akuru package the machine
/// already has; the test is skipped, saying which, otherwise.
/// </summary>
public sealed class PackageInstallFactAttribute : FactAttribute
{
    /// <summary>
    /// The first reason that applies becomes the skip text; with none, Skip stays null and the test
    /// runs. The tools are checked first because the last test starts dpkg-query, which would throw
    /// if it were missing. A package that was removed but left its configuration has another status
    /// and does not block the test.
    /// </summary>
    public PackageInstallFactAttribute()
    {
        var missing = new[] { "dpkg", "dpkg-deb", "dpkg-query", "xvfb-run", "lintian", "strip" }.Where(p => !Tools.OnPath(p)).ToArray();
        if (missing.Length > 0)
            Skip = $"needs {string.Join(", ", missing)} on the PATH (scripts/test-setup installs them)";
        else if (Environment.UserName != "root")
            Skip = "installing a package with dpkg -i needs root, and this test run is not root";
        else if (Tools.Run("dpkg-query", ["-W", "-f=${Status}", "akuru"], TimeSpan.FromSeconds(30)).StdOut.Contains("install ok installed"))
            Skip = "an akuru package is already installed on this machine; the test will not replace or remove it";
    }
}

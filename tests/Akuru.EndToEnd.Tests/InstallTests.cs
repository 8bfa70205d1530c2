using System.Buffers.Binary;

namespace Akuru.EndToEnd.Tests;

/// <summary>
/// Installs the game as a player would, into a home of its own (with spaces in its folder names, as real
/// homes have), plays the installed copy on a virtual display and takes it away again.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class InstallTests(BuiltGame game) : IDisposable
{
    // The self-contained Release build is the slow part; a fresh machine takes a few minutes.
    private static readonly TimeSpan BuildLimit = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly string root = Directory.CreateTempSubdirectory("akuru-install-").FullName;

    private string HomeDir => Path.Combine(root, "player home");
    private string DataHome => Path.Combine(root, "player home", "my data");
    private string StateHome => Path.Combine(root, "state");
    private string Launcher => Path.Combine(HomeDir, ".local", "bin", "akuru");
    private string DesktopEntry => Path.Combine(DataHome, "applications", "akuru.desktop");
    private string ProgramDir => Path.Combine(DataHome, "akuru", "program");

    private Dictionary<string, string?> Environment()
    {
        var realHome = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        return new Dictionary<string, string?>
        {
            ["HOME"] = HomeDir,
            ["XDG_DATA_HOME"] = DataHome,
            ["XDG_STATE_HOME"] = StateHome,
            ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
            ["XDG_CACHE_HOME"] = Path.Combine(root, "cache"),
            // The build keeps the machine's own package folder and package sources, so nothing is fetched again
            // into the new home and a machine with its own package mirror still builds.
            ["NUGET_PACKAGES"] = Outer("NUGET_PACKAGES", Path.Combine(realHome, ".nuget", "packages")),
            ["DOTNET_CLI_HOME"] = Outer("DOTNET_CLI_HOME", realHome),
            ["NUGET_HTTP_CACHE_PATH"] = Path.Combine(root, "nuget-http"),
            ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1",
            ["DOTNET_NOLOGO"] = "1",
            ["ALSOFT_DRIVERS"] = "null",
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
        };
    }

    private static string Outer(string variable, string fallback) =>
        System.Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value ? value : fallback;

    private ToolResult Script(string name, params string[] args) =>
        Tools.Run(Path.Combine(game.RepositoryRoot, "scripts", name), args, BuildLimit, Environment());

    [NeedsToolsFact("xvfb-run", "xdotool", "xprop", "desktop-file-validate")]
    public void Install_gives_a_menu_entry_and_a_launcher_that_plays_with_an_icon_and_uninstall_leaves_only_the_players_data()
    {
        Directory.CreateDirectory(HomeDir);
        var install = Script("install");
        install.ExitCode.ShouldBe(0, install.StdOut + install.StdErr);
        // A second run brings the same install up to date instead of failing or piling up copies.
        var again = Script("install");
        again.ExitCode.ShouldBe(0, again.StdOut + again.StdErr);
        Directory.GetDirectories(Path.Combine(DataHome, "akuru")).Select(Path.GetFileName).ShouldNotContain(".program.old");

        // The menu entry.
        var validate = Tools.Run("desktop-file-validate", [DesktopEntry], Limit);
        validate.ExitCode.ShouldBe(0, validate.StdOut + validate.StdErr);
        (validate.StdOut + validate.StdErr).ShouldNotContain("error:");
        var entry = File.ReadAllLines(DesktopEntry);
        entry.ShouldContain("Name=Akuru");
        entry.ShouldContain(l => l.StartsWith("Name[si]=", StringComparison.Ordinal) && HasSinhala(l));
        entry.ShouldContain(l => l.StartsWith("Comment=", StringComparison.Ordinal));
        entry.ShouldContain(l => l.StartsWith("Comment[si]=", StringComparison.Ordinal) && HasSinhala(l));
        entry.ShouldContain("Icon=akuru");
        var categories = entry.Single(l => l.StartsWith("Categories=", StringComparison.Ordinal))["Categories=".Length..].Split(';');
        categories.ShouldContain("Game");
        categories.ShouldContain("Education");
        // The home has a space in it, so the launcher's path must come quoted.
        entry.ShouldContain($"Exec=\"{Launcher}\"");

        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256 })
        {
            var icon = Path.Combine(DataHome, "icons", "hicolor", $"{size}x{size}", "apps", "akuru.png");
            PngSize(icon).ShouldBe((size, size), icon);
            PngReader.Load(icon).DistinctColours().ShouldBeGreaterThan(Math.Min(100, size * size / 8), "a painted icon, not a flat square");
        }
        File.ReadAllText(Path.Combine(DataHome, "icons", "hicolor", "scalable", "apps", "akuru.svg")).ShouldContain("<svg");
        File.ReadAllText(Path.Combine(HomeDir, ".local", "share", "man", "man6", "akuru.6")).ShouldStartWith(".TH AKURU 6");
        File.ReadAllText(Path.Combine(ProgramDir, "THIRD-PARTY-NOTICES")).ShouldContain("OpenAL Soft");

        // The game's own settings, not the leaderboard server's that sit in a project it builds on.
        File.ReadAllText(Path.Combine(ProgramDir, "appsettings.json")).ShouldContain("\"Voice\"");

        // No .NET needed to run it: the launcher works with dotnet off the PATH.
        var env = Environment();
        env["PATH"] = "/usr/bin:/bin";
        env["DOTNET_ROOT"] = null;
        var version = Tools.Run(Launcher, ["--version"], Limit, env);
        version.ExitCode.ShouldBe(0, version.StdOut + version.StdErr);
        version.StdOut.Trim().ShouldMatch(@"^Akuru \d+\.\d+\.\d+$");

        // A player's saved settings, there before this game is played.
        var prefs = Path.Combine(DataHome, "akuru", "prefs.json");
        File.WriteAllText(prefs, """{"version":1,"ints":{"music":0,"sound":1},"texts":{}}""");

        // Played from the launcher on a virtual display: the picture, and the window's icon.
        var shot = Path.Combine(root, "shot.png");
        var iconText = Path.Combine(root, "icon.txt");
        var play = Tools.Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1100x24", "sh", "-c", """
            "$1" --capture "$2" --seconds 3 & game=$!
            window=$(xdotool search --sync --onlyvisible --name '^Akuru$' | head -n 1)
            xprop -id "$window" _NET_WM_ICON > "$3"
            xprop -id "$window" WM_CLASS >> "$3"
            wait "$game"
            """, "play", Launcher, shot, iconText], Limit, env);
        play.ExitCode.ShouldBe(0, play.StdOut + play.StdErr);
        var picture = PngReader.Load(shot);
        (picture.Width, picture.Height).ShouldBe((600, 1024));
        picture.DistinctColours().ShouldBeGreaterThan(500, "the start screen, drawn");
        var windowIcon = File.ReadAllLines(iconText);
        windowIcon[0].ShouldMatch(@"^_NET_WM_ICON\(CARDINAL\) =\s*Icon \(\d+ x \d+\):", play.StdOut + play.StdErr);
        // xprop draws the icon in characters: a painted one has ink, an empty one is all blanks.
        windowIcon.Skip(1).Count(line => line.Trim().Length > 0).ShouldBeGreaterThan(10, string.Join('\n', windowIcon.Take(5)));
        // The menu entry's StartupWMClass, so desktops tie the window to its entry and icon.
        windowIcon.Last().ShouldBe("WM_CLASS(STRING) = \"Akuru\", \"Akuru\"");
        entry.ShouldContain("StartupWMClass=Akuru");

        // The player's data, as the game left it.
        var best = File.ReadAllText(prefs);
        var playerFiles = Files(Path.Combine(DataHome, "akuru"))
            .Where(f => !f.StartsWith(ProgramDir + "/", StringComparison.Ordinal) && !f.Contains("/voice/", StringComparison.Ordinal)).ToList();

        var uninstall = Script("uninstall");
        uninstall.ExitCode.ShouldBe(0, uninstall.StdOut + uninstall.StdErr);
        File.Exists(Launcher).ShouldBeFalse();
        File.Exists(DesktopEntry).ShouldBeFalse();
        Directory.Exists(ProgramDir).ShouldBeFalse();
        File.ReadAllText(prefs).ShouldBe(best);
        Files(Path.Combine(DataHome, "akuru")).Order().ShouldBe(playerFiles.Order());
        // NuGet keeps a note of its own in the data folder whenever dotnet runs: the build's, not the install's.
        var left = Files(HomeDir).Where(f => !f.StartsWith(Path.Combine(DataHome, "akuru") + "/", StringComparison.Ordinal)
            && !f.StartsWith(Path.Combine(DataHome, "NuGet") + "/", StringComparison.Ordinal)).ToList();
        left.ShouldBeEmpty("only the player's data may stay");
        Files(Path.Combine(DataHome, "akuru")).ShouldNotContain(f => f.Contains("/voice/", StringComparison.Ordinal), "the spoken lines came with the install");

        var twice = Script("uninstall");
        twice.ExitCode.ShouldBe(0, twice.StdOut + twice.StdErr);
        File.ReadAllText(prefs).ShouldBe(best);

        var purge = Script("uninstall", "--purge");
        purge.ExitCode.ShouldBe(0, purge.StdOut + purge.StdErr);
        Directory.Exists(Path.Combine(DataHome, "akuru")).ShouldBeFalse();
        Directory.Exists(Path.Combine(StateHome, "akuru")).ShouldBeFalse();
    }

    [Fact]
    public void Uninstall_keeps_a_launcher_of_the_same_name_that_it_did_not_write()
    {
        var bin = Path.Combine(HomeDir, ".local", "bin");
        Directory.CreateDirectory(bin);
        File.WriteAllText(Launcher, "#!/bin/sh\necho someone else's akuru\n");

        var uninstall = Script("uninstall");

        uninstall.ExitCode.ShouldBe(0, uninstall.StdOut + uninstall.StdErr);
        File.Exists(Launcher).ShouldBeTrue();
        uninstall.StdOut.ShouldContain("not installed");
    }

    private static bool HasSinhala(string text) => text.Any(c => c is >= '\u0D80' and <= '\u0DFF');

    private static IEnumerable<string> Files(string folder) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories) : [];

    private static (int, int) PngSize(string path)
    {
        var head = new byte[24];
        using (var file = File.OpenRead(path)) file.ReadExactly(head);
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

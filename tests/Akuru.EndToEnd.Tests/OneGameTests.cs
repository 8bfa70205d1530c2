/*
 * Starts the built game on data folders the tests have prepared, and checks that a folder admits
 * one running game and that damaged preference and letter files are mended at start with their
 * readable entries kept. A test either fills a home from FreshHome and hands it to GameRun, or
 * lets GameRun make one and starts later runs in it. A start without a display still takes the
 * lock and reads its files before it exits with 1, which makes it a quick probe of start-up. A
 * refused start exits with 1 too, so the text on standard error tells the two apart. The cases
 * about files owned by root go through AsNobody instead of GameRun.
 */
using System.Text.Json.Nodes;

namespace Akuru.EndToEnd.Tests;

/// <summary>One game per data folder, and the game's own files read back whatever a careless hand left in them.</summary>
[Collection(GameCollection.Name)]
public sealed class OneGameTests(BuiltGame game)
{
    /// <summary>
    /// For starts that should stop early, helper programs and waits on a log line; runs that draw
    /// and capture a picture get 120 seconds instead.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Compared with the whole trimmed error output, so a refused start that prints anything more
    /// fails too.
    /// </summary>
    private const string AlreadyRunning = "Akuru is already running";

    /// <summary>
    /// Makes the data folder ahead of the first start, so that a test can put a lock, preferences
    /// or letters where the game will look for them.
    /// </summary>
    private static string FreshHome()
    {
        var home = Directory.CreateTempSubdirectory("akuru-e2e-").FullName;
        Directory.CreateDirectory(Path.Combine(home, "data", "akuru"));
        return home;
    }

    [Fact]
    public void A_start_against_a_held_lock_says_the_game_is_running_and_exits_1_while_help_needs_no_lock()
    {
        var home = FreshHome();
        // Held by this test's process as a running game holds it: an exclusive lock on the file.
        using var held = new FileStream(Path.Combine(home, "data", "akuru", "akuru.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        // Runs in one home, so none is disposed (which deletes the home) before the last is done.
        using var refused = GameRun.WithoutDisplayInHome(game, home, "--scene", "level_1");
        // Exit code 1 alone proves little, as a start that finds no display gives it as well; the
        // exact message on standard error shows that the lock was the reason.
        refused.WaitForExit(Limit).ShouldBe(1, refused.Output);
        refused.StdErr.Trim().ShouldBe(AlreadyRunning, refused.Output);
        refused.StdOut.ShouldBeEmpty();
        File.Exists(refused.LogFile).ShouldBeFalse("a refused start writes nothing of its own");

        // The lock is still held here, until the method ends, so exit code 0 shows that help does
        // not depend on it.
        using var help = GameRun.WithoutDisplayInHome(game, home, "--help");
        help.WaitForExit(Limit).ShouldBe(0, help.Output);
        help.StdOut.ShouldContain("--scene");
    }

    [NeedsToolsFact("xvfb-run")]
    public void A_second_game_in_the_same_folder_is_refused_and_a_killed_game_leaves_no_lock_behind()
    {
        using var first = GameRun.OnVirtualDisplay(game, "--scene", "StartScreen");
        // The second start must not race the first for the lock; a logged first frame shows that
        // the first game is past its start-up.
        first.WaitForLogLine(l => l.Contains("first frame"), Limit).ShouldNotBeNull(first.Output);

        // Disposing a run deletes its home, so the runs in the first one's home stay until the end.
        using var second = GameRun.OnVirtualDisplayInHomeOf(first, game, "--capture", "second.png", "--seconds", "1");
        second.WaitForExit(Limit).ShouldBe(1, second.Output);
        second.StdErr.Trim().ShouldBe(AlreadyRunning, second.Output);
        // The second run shares the first one's home, so its picture would have landed there.
        File.Exists(Path.Combine(first.Home, "second.png")).ShouldBeFalse("the refused start must bring no window up");
        first.HasExited.ShouldBeFalse("the refused start must leave the first game playing");

        // A game in another data folder is not held back.
        using (var elsewhere = GameRun.OnVirtualDisplay(game, "--capture", "out.png", "--seconds", "1"))
            elsewhere.WaitForExit(TimeSpan.FromSeconds(120)).ShouldBe(0, elsewhere.Output);

        first.Stop(); // SIGKILL: no chance to clean up
        // The system drops a lock when its process dies, but the file remains. The third start
        // must therefore go by the lock and not by the file being there.
        File.Exists(first.LockFile).ShouldBeTrue("the killed game's lock file stays, as after a crash");
        using var third = GameRun.OnVirtualDisplayInHomeOf(first, game, "--scene", "StartScreen", "--capture", "third.png", "--seconds", "2");
        third.WaitForExit(TimeSpan.FromSeconds(120)).ShouldBe(0, third.Output);
        var shot = PngReader.Load(Path.Combine(third.Home, "third.png"));
        (shot.Width, shot.Height).ShouldBe((600, 1024));
        shot.DistinctColours().ShouldBeGreaterThan(500, "the start screen was drawn");
    }

    [NeedsToolsFact("xvfb-run")]
    public void A_preference_file_with_a_key_written_twice_and_a_bad_value_starts_the_game_with_the_rest_kept()
    {
        var home = FreshHome();
        var prefs = Path.Combine(home, "data", "akuru", "prefs.json");
        // Two kinds of damage: "music" appears twice, and the later value, 2, must win; "sound"
        // holds text where a number belongs and must be dropped alone, leaving "howplay" and
        // "name" as they were.
        var original = """{"version":1,"ints":{"music":1,"music":2,"sound":"two","howplay":1},"texts":{"name":"Nimal"}}""";
        File.WriteAllText(prefs, original);

        using var run = GameRun.OnVirtualDisplayInHome(game, home, "--scene", "StartScreen", "--capture", "out.png", "--seconds", "1");

        run.WaitForExit(TimeSpan.FromSeconds(120)).ShouldBe(0, run.Output);
        run.Log.ShouldContain("dropped \"sound\"");
        // Read back from disk after the exit, so this checks the mended file and not just what the
        // game held in memory.
        var kept = JsonNode.Parse(File.ReadAllText(prefs))!;
        kept["ints"]!["music"]!.GetValue<int>().ShouldBe(2);
        kept["ints"]!["howplay"]!.GetValue<int>().ShouldBe(1);
        kept["texts"]!["name"]!.GetValue<string>().ShouldBe("Nimal");
        // Demands exactly one set-aside copy, holding the text as it was before mending.
        Directory.GetFiles(Path.GetDirectoryName(prefs)!, "prefs.json.corrupt-*").Select(File.ReadAllText).ShouldBe([original]);
    }

    [Fact]
    public void A_preference_file_with_a_byte_order_mark_and_a_lone_surrogate_is_read_at_start_with_every_other_entry()
    {
        var home = FreshHome();
        var prefs = Path.Combine(home, "data", "akuru", "prefs.json");
        var original = "\uFEFF" + """{"version":1,"ints":{"music":1},"texts":{"fbId":"4711","id":"12","level_01":"kept best","name":"Nimal\ud800"}}""";
        File.WriteAllText(prefs, original);

        // Without a display the start stops after reading its files.
        using var run = GameRun.WithoutDisplayInHome(game, home, "--scene", "StartScreen");

        run.WaitForExit(Limit).ShouldBe(1, run.Output);
        run.StdErr.ShouldContain("No display found");
        run.StdErr.ShouldNotContain("Exception");
        var kept = JsonNode.Parse(File.ReadAllText(prefs))!;
        kept["ints"]!["music"]!.GetValue<int>().ShouldBe(1);
        kept["texts"]!["fbId"]!.GetValue<string>().ShouldBe("4711");
        kept["texts"]!["id"]!.GetValue<string>().ShouldBe("12");
        kept["texts"]!["level_01"]!.GetValue<string>().ShouldBe("kept best");
        // The indexer gives null for a missing key as well, so this holds whether the entry was
        // removed or written as null.
        kept["texts"]!["name"].ShouldBeNull();
        // Only the count is checked: ReadAllText strips a byte order mark, so the copy's text
        // would not equal the original string.
        Directory.GetFiles(Path.GetDirectoryName(prefs)!, "prefs.json.corrupt-*").Length.ShouldBe(1);
    }

    [NeedsToolsFact("xvfb-run")]
    public void A_folder_where_the_lock_file_belongs_still_keeps_a_second_game_out()
    {
        var home = FreshHome();
        // A folder cannot be opened as a lock file, so the game has to guard its data in another
        // way.
        Directory.CreateDirectory(Path.Combine(home, "data", "akuru", "akuru.lock"));

        using var first = GameRun.OnVirtualDisplayInHome(game, home, "--scene", "StartScreen");
        first.WaitForLogLine(l => l.Contains("first frame"), Limit).ShouldNotBeNull(first.Output);
        // Needs no display, since the refusal comes before the game looks for one.
        using var second = GameRun.WithoutDisplayInHome(game, home, "--scene", "StartScreen");

        second.WaitForExit(Limit).ShouldBe(1, second.Output);
        second.StdErr.Trim().ShouldBe(AlreadyRunning, second.Output);
        first.HasExited.ShouldBeFalse(first.Output);
        // The first game must have obtained a real lock, not started with a warning that it could
        // not check.
        first.StdErr.ShouldNotContain("without checking");
    }

    /// <summary>Runs the built game as the unprivileged user nobody, as a player after a <c>sudo akuru</c> left root's files behind.</summary>
    private ToolResult AsNobody(string home, params string[] args) => Tools.Run("setpriv",
        ["--reuid=65534", "--regid=65534", "--clear-groups", "env", "-u", "DISPLAY", "-u", "WAYLAND_DISPLAY", $"HOME={home}",
         $"XDG_DATA_HOME={home}/data", $"XDG_STATE_HOME={home}/state", "ALSOFT_DRIVERS=null", "dotnet", game.Program, .. args], Limit);

    /// <summary>
    /// Root is needed to give folders away and to switch user. AsRoot is set after the constructor
    /// has run, so a missing program is reported in preference to the wrong user.
    /// </summary>
    [NeedsToolsFact("setpriv", "flock", AsRoot = true)]
    public void A_lock_file_left_by_root_is_no_reason_to_play_unguarded_nor_to_refuse_a_free_folder()
    {
        var home = FreshHome();
        var data = Path.Combine(home, "data", "akuru");
        // Read, write and pass for everyone (0777): a temporary folder is made for its owner
        // alone, and nobody could not even reach the data inside it.
        File.SetUnixFileMode(home, (UnixFileMode)0b111_111_111);
        // The folders go to nobody while the lock file written below stays root's, so that file is
        // the single obstacle.
        foreach (var folder in new[] { Path.Combine(home, "data"), data })
            Tools.Run("chown", ["nobody", folder], Limit).ExitCode.ShouldBe(0);
        var lockFile = Path.Combine(data, "akuru.lock");
        File.WriteAllText(lockFile, "1\n");
        File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.UserWrite); // root's, and only root's

        // A game holding the folder, as a running one does: the start is refused.
        using (var holder = System.Diagnostics.Process.Start("flock", ["--exclusive", "--nonblock", data, "sleep", "60"]))
        {
            // Gives flock time to take the lock. With --nonblock it quits at once if it cannot,
            // which the next check would show.
            Thread.Sleep(300);
            holder.HasExited.ShouldBeFalse("the test could not hold the folder");
            // The lock is on the folder itself and not on akuru.lock, which nobody cannot open, so
            // a refusal shows that the game checks the folder too.
            var refused = AsNobody(home, "--scene", "StartScreen");
            refused.ExitCode.ShouldBe(1, refused.StdErr);
            refused.StdErr.Trim().ShouldBe(AlreadyRunning);
            // The sleep started by flock inherits the locked descriptor. Killing flock alone would
            // leave the folder locked for up to 60 seconds, and the free start below would be
            // refused.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }

        // A free folder: the lock is had and the start goes on, to the display it lacks here.
        var free = AsNobody(home, "--scene", "StartScreen");
        free.ExitCode.ShouldBe(1, free.StdErr);
        // The exit code is 1 as in the refused case; reaching the search for a display is what
        // shows that the lock was obtained.
        free.StdErr.ShouldContain("No display found");
        free.StdErr.ShouldNotContain("lock");
    }

    [NeedsToolsFact("setpriv", AsRoot = true)]
    public void Where_no_lock_at_all_can_be_had_the_game_refuses_to_start_in_one_line()
    {
        var home = FreshHome();
        var data = Path.Combine(home, "data", "akuru");
        File.SetUnixFileMode(home, (UnixFileMode)0b111_111_111);
        // The outer folders are opened to everyone so that only the innermost one stands in
        // nobody's way.
        File.SetUnixFileMode(Path.Combine(home, "data"), (UnixFileMode)0b111_111_111);
        File.WriteAllText(Path.Combine(data, "akuru.lock"), "1\n");
        // Closes the first way to a lock, the file. The mode set next closes the second: without
        // read permission the folder cannot be opened to lock it, and without write permission no
        // new file can be made in it.
        File.SetUnixFileMode(Path.Combine(data, "akuru.lock"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // root's folder, which others may pass through but not open
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);

        var run = AsNobody(home, "--scene", "StartScreen");

        run.ExitCode.ShouldBe(1, run.StdErr);
        var line = run.StdErr.Trim();
        // Trimming has removed the final newline, so one found here would mean a second message or
        // a stack trace.
        line.ShouldNotContain("\n");
        line.ShouldStartWith("akuru: cannot lock");
        line.ShouldContain("not starting");
        line.ShouldNotContain("playing on");
    }

    [Theory]
    [InlineData("--scene", "StartScreen")]
    [InlineData("--stats")]
    public void With_home_naming_a_missing_folder_the_game_says_so_in_one_line_and_writes_nothing_where_it_was_started(params string[] args)
    {
        // The environment comes from a callback because the home's path is known only once GameRun
        // has made it; "gone" is never created below it.
        using var run = GameRun.WithoutDisplay(game, home => new Dictionary<string, string>
        {
            ["HOME"] = Path.Combine(home, "gone"),
            ["XDG_DATA_HOME"] = "",
            ["XDG_STATE_HOME"] = "",
            ["XDG_CONFIG_HOME"] = "",
        }, args);

        run.WaitForExit(Limit).ShouldBe(1, run.Output);
        var line = run.StdErr.Trim();
        line.ShouldNotContain("\n");
        line.ShouldStartWith($"akuru: the home folder {Path.Combine(run.Home, "gone")} does not exist");
        line.ShouldContain("XDG_DATA_HOME");
        Directory.EnumerateFileSystemEntries(run.Home).ShouldBeEmpty("nothing lands in the folder the game was started from");
    }

    /// <summary>
    /// "table" is not an argument of the game; it merely selects the plain --stats run below.
    /// </summary>
    [Theory]
    [InlineData("table")]
    [InlineData("--json")]
    public void A_letter_file_with_a_key_written_twice_is_read_at_start_and_by_the_stats(string how)
    {
        var home = FreshHome();
        var book = Path.Combine(home, "data", "akuru", "letters.json");
        // Two repetitions with different outcomes: within one letter the later "pops" wins, 4 over
        // 3, while the second "letters" list is joined to the first instead of replacing it. The
        // mended book therefore holds three letters with 4, 2 and 1 pops.
        var original = """
            {"version": 1, "letters": [
              {"letter": "ක", "pops": 3, "pops": 4, "escapes": 1, "mistakes": 0, "pop_ms": [900], "recent": "PEPPP"},
              {"letter": "ද", "pops": 2, "escapes": 0, "mistakes": 0, "pop_ms": [], "recent": "PP"}
            ], "letters": [
              {"letter": "ම", "pops": 1, "escapes": 0, "mistakes": 0, "pop_ms": [500], "recent": "P"}
            ]}
            """;
        File.WriteAllText(book, original);

        // The stats come before the real start, because that start rewrites the book and would
        // leave them nothing damaged to read.
        using var stats = GameRun.WithoutDisplayInHome(game, home, how == "--json" ? ["--stats", "--json"] : ["--stats"]);
        stats.WaitForExit(Limit).ShouldBe(0, stats.Output);
        foreach (var letter in new[] { "ක", "ද", "ම" }) stats.StdOut.ShouldContain(letter);
        File.ReadAllText(book).ShouldBe(original, "the stats touch no file");

        // Started for real (no display, so it stops after reading its files): the book is mended once, the original kept.
        using var start = GameRun.WithoutDisplayInHome(game, home, "--scene", "StartScreen");
        start.WaitForExit(Limit).ShouldBe(1, start.Output);
        start.StdErr.ShouldContain("No display found");
        Directory.GetFiles(Path.GetDirectoryName(book)!, "letters.json.corrupt-*").Select(File.ReadAllText).ShouldBe([original]);
        // ToDictionary throws on a repeated key, so this also fails if the mended book lists a
        // letter twice.
        var kept = System.Text.Json.JsonDocument.Parse(File.ReadAllText(book)).RootElement.GetProperty("letters").EnumerateArray()
            .ToDictionary(l => l.GetProperty("letter").GetString()!, l => l.GetProperty("pops").GetInt32());
        kept.ShouldBe(new Dictionary<string, int> { ["ක"] = 4, ["ද"] = 2, ["ම"] = 1 });
    }
}

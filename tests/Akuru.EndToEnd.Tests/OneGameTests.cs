using System.Text.Json.Nodes;

namespace Akuru.EndToEnd.Tests;

/// <summary>One game per data folder, and the game's own files read back whatever a careless hand left in them.</summary>
[Collection(GameCollection.Name)]
public sealed class OneGameTests(BuiltGame game)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private const string AlreadyRunning = "Akuru is already running";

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
        refused.WaitForExit(Limit).ShouldBe(1, refused.Output);
        refused.StdErr.Trim().ShouldBe(AlreadyRunning, refused.Output);
        refused.StdOut.ShouldBeEmpty();
        File.Exists(refused.LogFile).ShouldBeFalse("a refused start writes nothing of its own");

        using var help = GameRun.WithoutDisplayInHome(game, home, "--help");
        help.WaitForExit(Limit).ShouldBe(0, help.Output);
        help.StdOut.ShouldContain("--scene");
    }

    [NeedsToolsFact("xvfb-run")]
    public void A_second_game_in_the_same_folder_is_refused_and_a_killed_game_leaves_no_lock_behind()
    {
        using var first = GameRun.OnVirtualDisplay(game, "--scene", "StartScreen");
        first.WaitForLogLine(l => l.Contains("first frame"), Limit).ShouldNotBeNull(first.Output);

        // Disposing a run deletes its home, so the runs in the first one's home stay until the end.
        using var second = GameRun.OnVirtualDisplayInHomeOf(first, game, "--capture", "second.png", "--seconds", "1");
        second.WaitForExit(Limit).ShouldBe(1, second.Output);
        second.StdErr.Trim().ShouldBe(AlreadyRunning, second.Output);
        File.Exists(Path.Combine(first.Home, "second.png")).ShouldBeFalse("the refused start must bring no window up");
        first.HasExited.ShouldBeFalse("the refused start must leave the first game playing");

        // A game in another data folder is not held back.
        using (var elsewhere = GameRun.OnVirtualDisplay(game, "--capture", "out.png", "--seconds", "1"))
            elsewhere.WaitForExit(TimeSpan.FromSeconds(120)).ShouldBe(0, elsewhere.Output);

        first.Stop(); // SIGKILL: no chance to clean up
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
        var original = """{"version":1,"ints":{"music":1,"music":2,"sound":"two","howplay":1},"texts":{"name":"Nimal"}}""";
        File.WriteAllText(prefs, original);

        using var run = GameRun.OnVirtualDisplayInHome(game, home, "--scene", "StartScreen", "--capture", "out.png", "--seconds", "1");

        run.WaitForExit(TimeSpan.FromSeconds(120)).ShouldBe(0, run.Output);
        run.Log.ShouldContain("dropped \"sound\"");
        var kept = JsonNode.Parse(File.ReadAllText(prefs))!;
        kept["ints"]!["music"]!.GetValue<int>().ShouldBe(2);
        kept["ints"]!["howplay"]!.GetValue<int>().ShouldBe(1);
        kept["texts"]!["name"]!.GetValue<string>().ShouldBe("Nimal");
        Directory.GetFiles(Path.GetDirectoryName(prefs)!, "prefs.json.corrupt-*").Select(File.ReadAllText).ShouldBe([original]);
    }
}

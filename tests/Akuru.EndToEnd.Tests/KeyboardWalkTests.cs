/*
 * Starts the game on a virtual display, sends it real key presses and clicks through xdotool, and
 * judges the outcome by what the game writes to its log. Both tests follow the same opening order:
 * learn the display, find the window, give it focus, then wait for the first frame before any
 * input. TabTo, WaitForRing and Ring find the focused control from the log's focus ring lines,
 * while LevelOneTests supplies the steps that play the level itself.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Akuru.EndToEnd.Tests;

/// <summary>The real window driven by keys alone, and a click quicker than a frame.</summary>
[Collection(GameCollection.Name)]
public sealed partial class KeyboardWalkTests(BuiltGame game, ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [NeedsToolsFact("xvfb-run", "xdotool")]
    public void Keys_alone_lead_from_the_start_screen_through_level_one_and_its_results_into_level_two()
    {
        using var run = GameRun.OnVirtualDisplay(game, "--scene", "StartScreen", "--seed", "7");
        var env = run.DisplayEnvironment(Limit);
        var window = Xdotool.FindWindow(env, Limit);
        // Later key presses name no window, so they go to whichever window holds the focus;
        // without this step they could miss the game.
        Tools.Run("xdotool", ["windowfocus", "--sync", window], Limit, env).ExitCode.ShouldBe(0);
        run.WaitForLogLine(l => l.Contains("first frame"), Limit).ShouldNotBeNull(run.Output);

        TabTo(run, env, "play");
        Key(env, "Return");
        // The ring follows into the panel that opens, onto its first choice.
        WaitForRing(run, "levelmode").ShouldBeTrue(run.Output);
        Key(env, "Return");
        // WaitForLogLine searches the run's whole log on each poll, so a scene that loaded before
        // this call is still found.
        run.WaitForLogLine(l => l.Contains("scene \"levelSelect\" loaded"), Limit).ShouldNotBeNull(run.Output);
        WaitForRing(run, "level01").ShouldBeTrue(run.Output);
        Key(env, "space");
        run.WaitForLogLine(l => l.Contains("scene \"level_1\" loaded"), Limit).ShouldNotBeNull(run.Output);

        // A fresh home has never finished a level: the keys are tried first, by typing too.
        LevelOneTests.TryTheKeys(run, env).ShouldBeTrue($"the try-the-keys step never handed over to level 1\n{run.Output}");
        LevelOneTests.WaitUntil(() => LevelOneTests.TutorialSeen(run), Limit).ShouldBeTrue($"the tutorial never finished\n{run.Output}");
        // A null end means the level did not finish, so the check below fails with the run's
        // output.
        var (end, keys) = LevelOneTests.PlayUntilTheEnd(run, env);
        end.ShouldNotBeNull(run.Output);
        output.WriteLine($"level 1 over after {keys} keys");

        TabTo(run, env, "next");
        Key(env, "Return");
        // An interstitial may come first; Escape closes it as its close button would.
        var until = DateTime.UtcNow + Limit;
        // Looking at the log again after the sleep keeps Escape from being pressed once level 2 is
        // known to be loaded.
        while (!run.Log.Contains("scene \"level_2\" loaded") && DateTime.UtcNow < until)
        {
            Thread.Sleep(1500);
            if (!run.Log.Contains("scene \"level_2\" loaded")) Key(env, "Escape");
        }
        run.Log.ShouldContain("scene \"level_2\" loaded", customMessage: run.Output);
    }

    [NeedsToolsFact("xvfb-run", "xdotool")]
    public void A_press_and_release_within_one_frame_still_clicks()
    {
        using var run = GameRun.OnVirtualDisplay(game, "--scene", "levelSelect");
        var env = run.DisplayEnvironment(Limit);
        var window = Xdotool.FindWindow(env, Limit);
        Tools.Run("xdotool", ["windowfocus", "--sync", window], Limit, env).ExitCode.ShouldBe(0);
        run.WaitForLogLine(l => l.Contains("first frame"), Limit).ShouldNotBeNull(run.Output);
        Thread.Sleep(1500); // the tiles fly in

        // The shell form prints one KEY=value pair a line; lines that don't split into exactly two
        // parts are dropped before the numbers are parsed.
        var geometry = Tools.Run("xdotool", ["getwindowgeometry", "--shell", window], Limit, env).StdOut
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        var (w, h) = (geometry["WIDTH"], geometry["HEIGHT"]);
        // The 600 by 1024 canvas is fitted whole into the window and centred, so the smaller ratio
        // wins and the rest is margin. In a 1200 by 1024 window the scale is min(2, 1) = 1, the
        // side margin is 300, and the tile is clicked at (376, 234).
        var scale = Math.Min(w / 600.0, h / 1024.0);
        // Level 1's tile, at (76, 234) on the canvas.
        var x = (int)((w - 600 * scale) / 2 + 76 * scale);
        var y = (int)((h - 1024 * scale) / 2 + 234 * scale);
        Tools.Run("xdotool", ["mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)], Limit, env);
        Thread.Sleep(200);
        // Down and up in one command: microseconds apart, well inside one frame.
        Tools.Run("xdotool", ["mousedown", "1", "mouseup", "1"], Limit, env).ExitCode.ShouldBe(0);

        run.WaitForLogLine(l => l.Contains("scene \"level_1\" loaded"), TimeSpan.FromSeconds(20)).ShouldNotBeNull(run.Output);
    }

    private static void Key(IReadOnlyDictionary<string, string?> env, string key) =>
        Tools.Run("xdotool", ["key", key], Limit, env).ExitCode.ShouldBe(0);

    /// <summary>
    /// The last match is where the ring stands now; null means the log has not mentioned a ring
    /// yet.
    /// </summary>
    private static string? Ring(GameRun run) => RingLine().Matches(run.Log) is { Count: > 0 } m ? m[^1].Groups[1].Value : null;

    private static bool WaitForRing(GameRun run, string name) => LevelOneTests.WaitUntil(() => Ring(run) == name, TimeSpan.FromSeconds(10));

    /// <summary>Presses Tab until the log says the ring is on <paramref name="name"/>.</summary>
    private static void TabTo(GameRun run, IReadOnlyDictionary<string, string?> env, string name)
    {
        // Sends no Tab if the ring is already there, and gives up after 30 so a control that can't
        // be reached fails the check below instead of looping on.
        for (var i = 0; i < 30 && Ring(run) != name; i++)
        {
            // Counting ring lines, not comparing names, notices a Tab that lands on a control of
            // the same name. Waiting for the new line keeps the next Tab from being sent on a
            // stale reading.
            var before = RingLine().Count(run.Log);
            Key(env, "Tab");
            LevelOneTests.WaitUntil(() => RingLine().Count(run.Log) > before, TimeSpan.FromSeconds(3));
        }
        Ring(run).ShouldBe(name, run.Output);
    }

    [GeneratedRegex("focus ring on \"([^\"]+)\"")]
    private static partial Regex RingLine();
}

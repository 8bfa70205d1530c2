using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Akuru.EndToEnd.Tests;

[Collection(GameCollection.Name)]
public sealed partial class LevelOneTests(BuiltGame game, ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // The name panel, the tutorial and the countdown take about 13 s, play at most 45 s; the rest is for a slow machine.
    private static readonly TimeSpan PlayLimit = TimeSpan.FromSeconds(100);

    // How long a typed letter has to pop the balloon before it counts as the wrong letter.
    private static readonly TimeSpan PopWait = TimeSpan.FromMilliseconds(500);

    // Level 1's letters ද ව එ ර ට ය උ ඉ ඔ ප on the built-in Wijesekara layout, which is on from the start.
    private static readonly string[] LetterKeys = ["o", "j", "t", "r", "g", "h", "W", "b", "T", "m"];

    private const string BestKey = "level_01";

    [NeedsToolsFact("xvfb-run", "xdotool")]
    public void Level_one_played_by_typing_ends_with_a_saved_best_that_the_next_start_reads_back_unchanged()
    {
        var clock = Stopwatch.StartNew();
        using var first = GameRun.OnVirtualDisplay(game, "--scene", "level_1", "--seed", "7");
        var env = first.DisplayEnvironment(Limit);
        var window = Xdotool.FindWindow(env, Limit);
        Tools.Run("xdotool", ["windowfocus", "--sync", window], Limit, env).ExitCode.ShouldBe(0);
        first.WaitForLogLine(l => l.Contains("scene \"level_1\" loaded"), Limit).ShouldNotBeNull(first.Output);

        // A fresh home has never finished a level: level 1 opens with the keys tried, three pops, then the level.
        TryTheKeys(first, env).ShouldBeTrue($"the try-the-keys step never handed over to level 1\n{first.Output}");
        // A fresh home has never seen the tutorial; it notes that it was shown as the character leaves.
        WaitUntil(() => TutorialSeen(first), Limit).ShouldBeTrue($"the tutorial never finished\n{first.Output}");
        var (end, keys) = PlayUntilTheEnd(first, env);
        end.ShouldNotBeNull($"the level did not end within {PlayLimit.TotalSeconds:0} s\n{first.Output}");
        var score = FinalScore(first.Log);
        output.WriteLine($"level over {clock.Elapsed.TotalSeconds:0.0} s after the start: {keys} keys typed, final score {score}");
        end.ShouldContain($"keys1={BestKey}", customMessage: "a fresh home has no best, so the end must save the first one");
        score.ShouldBeGreaterThan(0, first.Output);
        var saved = StoredBest(first);
        saved.ShouldNotBeNullOrEmpty($"no {BestKey} entry in {first.PreferencesFile}\n{first.Output}");
        first.Stop();

        using var second = GameRun.OnVirtualDisplayInHomeOf(first, game, "--scene", "level_1", "--capture", "out.png", "--seconds", "3");
        second.WaitForExit(TimeSpan.FromSeconds(120)).ShouldBe(0, second.Output);
        output.WriteLine($"second run over {clock.Elapsed.TotalSeconds:0.0} s after the start");

        StoredBest(second).ShouldBe(saved, "only a finished level may write a best");
        TutorialSeen(second).ShouldBeTrue();
        second.Log.ShouldContain("scene \"level_1\" loaded");
        second.Log.ShouldNotContain("unreadable", customMessage: second.Output);
    }

    /// <summary>
    /// Types level 1's letters in turn until the end is logged: one balloon is up at a time, so some letter of the
    /// ten pops it. Returns the end's log line and how many keys it took.
    /// </summary>
    internal static (string? End, int Keys) PlayUntilTheEnd(GameRun run, IReadOnlyDictionary<string, string?> env)
    {
        var until = DateTime.UtcNow + PlayLimit;
        var keys = 0;
        while (DateTime.UtcNow < until && !run.HasExited && EndLine(run.Log) == null)
        {
            var scores = ScoreLine().Count(run.Log);
            Tools.Run("xdotool", ["type", "--delay", "30", LetterKeys[keys++ % LetterKeys.Length]], Limit, env).ExitCode.ShouldBe(0);
            WaitUntil(() => ScoreLine().Count(run.Log) > scores || EndLine(run.Log) != null, PopWait);
            // A wrong letter stays in the field and would spoil the next one; after a pop the field is empty anyway.
            Tools.Run("xdotool", ["key", "BackSpace"], Limit, env).ExitCode.ShouldBe(0);
        }
        return (EndLine(run.Log), keys);
    }

    /// <summary>Types level 1's letters in turn until the try-the-keys step hands over to the level itself.</summary>
    internal static bool TryTheKeys(GameRun run, IReadOnlyDictionary<string, string?> env)
    {
        var until = DateTime.UtcNow + PlayLimit;
        for (var k = 0; DateTime.UtcNow < until && !run.HasExited; k++)
        {
            if (run.Log.Contains("keys tried; level 1 begins")) return true;
            Tools.Run("xdotool", ["type", "--delay", "30", LetterKeys[k % LetterKeys.Length]], Limit, env).ExitCode.ShouldBe(0);
            Thread.Sleep(250);
            Tools.Run("xdotool", ["key", "BackSpace"], Limit, env).ExitCode.ShouldBe(0);
        }
        return run.Log.Contains("keys tried; level 1 begins");
    }

    private static string? EndLine(string log) =>
        log.Split('\n').FirstOrDefault(l => l.Contains($"keys1={BestKey}") || l.Contains($"keys2={BestKey}"));

    /// <summary>The score with the time bonus when the balloon goal ended the level, else the last running score.</summary>
    private static int FinalScore(string log)
    {
        var total = GoalScoreLine().Match(log);
        if (total.Success) return int.Parse(total.Groups[1].Value, CultureInfo.InvariantCulture);
        var running = ScoreLine().Matches(log);
        running.Count.ShouldBeGreaterThan(0, $"no score in the log\n{log}");
        return int.Parse(running[^1].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static string? StoredBest(GameRun run) => Preferences(run)?["texts"]?[BestKey]?.GetValue<string>();

    internal static bool TutorialSeen(GameRun run) => Preferences(run)?["ints"]?["howplay"]?.GetValue<int>() == 1;

    private static JsonNode? Preferences(GameRun run)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(run.PreferencesFile));
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }

    internal static bool WaitUntil(Func<bool> condition, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (!condition())
        {
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    [GeneratedRegex(@"\bscore (-?\d+)\b")]
    private static partial Regex ScoreLine();

    [GeneratedRegex(@"\bscore gameExt=\s*(-?\d+)")]
    private static partial Regex GoalScoreLine();
}

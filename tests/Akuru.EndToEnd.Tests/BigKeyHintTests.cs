/*
 * Plays level 15 on a virtual display by feeding the game's own logged key hints back to it as X
 * key events. The test loops for 40 seconds: it takes the newest hint from the log, turns its
 * words into presses through Keys, Press and Step, and then looks for a new score line. Log text
 * is the only feedback, so the two patterns at the end must match what the game writes.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Akuru.EndToEnd.Tests;

/// <summary>Level 15 played in the real window by the big key hint's words alone, as a newcomer would read them.</summary>
[Collection(GameCollection.Name)]
public sealed partial class BigKeyHintTests(BuiltGame game, ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan PlayFor = TimeSpan.FromSeconds(40);

    // What the hint's words call a cap, as the X key it is.
    private static readonly Dictionary<string, string> Keys = new()
    {
        ["⇧"] = "Shift_L", ["AltGr"] = "Alt_R", ["full stop key"] = "period", ["comma key"] = "comma",
        ["semicolon key"] = "semicolon", ["apostrophe key"] = "apostrophe", ["slash key"] = "slash",
        ["left bracket key"] = "bracketleft", ["right bracket key"] = "bracketright", ["backslash key"] = "backslash",
        ["minus key"] = "minus", ["equals key"] = "equal", ["backtick key"] = "grave",
    };

    [NeedsToolsFact("xvfb-run", "xdotool")]
    public void Two_key_letters_of_level_15_pop_when_typed_by_the_big_hint_s_keys()
    {
        // The fixed seed is passed so that runs do not each start from a different random
        // sequence.
        using var run = GameRun.OnVirtualDisplay(game, "--scene", "level_15", "--seed", "3");
        var env = run.DisplayEnvironment(Limit);
        var window = Xdotool.FindWindow(env, Limit);
        Tools.Run("xdotool", ["windowfocus", "--sync", window], Limit, env).ExitCode.ShouldBe(0);
        run.WaitForLogLine(l => l.Contains("level 15 play started"), Limit).ShouldNotBeNull(run.Output);

        // One entry per successful try, so a letter that pops twice counts twice.
        var popped = new List<string>();
        var until = DateTime.UtcNow + PlayFor;
        while (DateTime.UtcNow < until && !run.HasExited)
        {
            // The log only grows, so every pass matches all hints so far and uses the last one;
            // earlier matches belong to balloons already dealt with.
            var hints = HintLine().Matches(run.Log);
            if (hints.Count == 0)
            {
                Thread.Sleep(200);
                continue;
            }
            var (glyph, words) = (hints[^1].Groups[1].Value, hints[^1].Groups[2].Value.Trim());
            // Taken before the keys are sent: a pop is recognised by the number of score lines
            // rising, whatever the score itself is.
            var pops = ScoreLine().Count(run.Log);
            foreach (var press in words.Split(", then "))
                Press(press.Split(" + "), env);
            Thread.Sleep(500);
            // Single-press hints are typed too, but only those with ", then " count towards the
            // result.
            if (words.Contains(", then ") && ScoreLine().Count(run.Log) > pops) popped.Add($"{glyph} ({words})");
            Tools.Run("xdotool", ["key", "BackSpace"], Limit, env);
        }
        output.WriteLine($"two-key letters popped by the hint's keys: {popped.Count}\n{string.Join("\n", popped)}");
        popped.Count.ShouldBeGreaterThanOrEqualTo(5, run.Output);
        popped.ShouldContain(p => p.Contains("AltGr"), "a letter typed with AltGr in its second press popped");
    }

    /// <summary>Holds the caps of one press down together, the last one pressed while the others are held.</summary>
    private static void Press(string[] caps, IReadOnlyDictionary<string, string?> env)
    {
        // Every cap but the last must be in Keys, or the lookup throws. For "⇧ + AltGr + E" this
        // holds Shift_L and Alt_R, and the last cap becomes "e".
        var held = caps[..^1].Select(c => Keys[c]).ToArray();
        var last = caps[^1];
        // A cap without an entry is taken as a letter or digit and lower-cased, because xdotool
        // would add Shift of its own for a capital.
        var key = Keys.TryGetValue(last, out var named) ? named : last.ToLowerInvariant();
        foreach (var m in held) Step(env, "keydown", m);
        Step(env, "keydown", key);
        Step(env, "keyup", key);
        // Released in reverse, after the main key is up, so the modifiers cover the whole of its
        // press.
        foreach (var m in held.Reverse()) Step(env, "keyup", m);
        Thread.Sleep(120);
    }

    // The window reads the keyboard once a frame: each change is held across a few frames.
    private static void Step(IReadOnlyDictionary<string, string?> env, string what, string key)
    {
        Tools.Run("xdotool", [what, key], Limit, env).ExitCode.ShouldBe(0);
        Thread.Sleep(60);
    }

    [GeneratedRegex(@"big key hint: (\S+) = (.+)")]
    private static partial Regex HintLine();

    [GeneratedRegex(@"\bscore (-?\d+)\b")]
    private static partial Regex ScoreLine();
}

using System.Globalization;
using System.Text.RegularExpressions;

namespace Akuru.EndToEnd.Tests;

[Collection(GameCollection.Name)]
public sealed partial class TypingTests(BuiltGame game)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // The keys of the first letter set (ද ව එ ර ට ය උ ඉ ඔ ප) on the Wijesekara layout, which a level starts with:
    // whichever balloons are up, one of these pops one.
    private static readonly string[] FirstSetKeys = ["o", "j", "t", "r", "g", "h", "W", "b", "T", "m"];

    [NeedsToolsFact("xvfb-run", "xdotool")]
    public void Typing_a_balloons_letter_in_the_window_pops_it_with_a_sound_and_raises_the_score()
    {
        // OpenAL's wave driver records everything played, so the pop can be heard without a sound card.
        using var run = GameRun.OnVirtualDisplay(game, home =>
        {
            var conf = Path.Combine(home, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={Path.Combine(home, "sound.wav")}\n");
            return new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf };
        }, "--scene", "demo", "--seed", "7");
        var env = run.DisplayEnvironment(Limit);
        var window = Xdotool.FindWindow(env, Limit);
        Tools.Run("xdotool", ["windowfocus", "--sync", window], Limit, env).ExitCode.ShouldBe(0);
        run.WaitForLogLine(l => l.Contains("first frame"), Limit).ShouldNotBeNull(run.Output);

        string? scored = null;
        for (var round = 0; round < 10 && scored == null && !run.HasExited; round++)
            foreach (var key in FirstSetKeys)
            {
                Tools.Run("xdotool", ["type", key], Limit, env);
                scored = run.WaitForLogLine(IsPositiveScore, TimeSpan.FromMilliseconds(400));
                if (scored != null) break;
                // The field holds what a wrong letter left; clear it, as a player would.
                Tools.Run("xdotool", ["key", "BackSpace", "BackSpace"], Limit, env);
            }

        scored.ShouldNotBeNull($"no positive score in the log after typing\n{run.Output}");
        Thread.Sleep(500); // the pop is a fifth of a second
        run.Stop();
        var recording = Path.Combine(run.Home, "sound.wav");
        File.Exists(recording).ShouldBeTrue($"the game never opened its sound device\n{run.Output}");
        WavReader.Peak(File.ReadAllBytes(recording)).ShouldBeGreaterThan(0.1, "the pop was not heard");
    }

    [NeedsToolsTheory("xvfb-run", "xdotool", "setxkbmap")]
    [InlineData("")]                  // keycode 108 is Alt_R (mod1)
    [InlineData("lv3:ralt_switch")]   // keycode 108 is the level-3 shift
    public void The_right_Alt_key_is_AltGr_with_the_built_in_layout_on_any_US_keymap(string option)
    {
        using var run = GameRun.OnVirtualDisplay(game, "--scene", "demo", "--seed", "7");
        var env = run.DisplayEnvironment(Limit);
        string[] keymap = option.Length == 0 ? ["-layout", "us", "-option", ""] : ["-layout", "us", "-option", "", "-option", option];
        Tools.Run("setxkbmap", keymap, Limit, env).ExitCode.ShouldBe(0);
        var window = Xdotool.FindWindow(env, Limit);
        Tools.Run("xdotool", ["windowfocus", "--sync", window], Limit, env).ExitCode.ShouldBe(0);
        run.WaitForLogLine(l => l.Contains("first frame"), Limit).ShouldNotBeNull(run.Output);
        // AltGr r is ේ on the layout: a lone sign, which no letter of the first set takes, so the game names it as a
        // mistake; plain r would be ර.
        Tools.Run("xdotool", ["keydown", "--window", window, "108"], Limit, env).ExitCode.ShouldBe(0);
        Tools.Run("xdotool", ["key", "--window", window, "r"], Limit, env).ExitCode.ShouldBe(0);
        Tools.Run("xdotool", ["keyup", "--window", window, "108"], Limit, env).ExitCode.ShouldBe(0);
        run.WaitForLogLine(l => l.Contains("typed \u0DDA,"), TimeSpan.FromSeconds(5)).ShouldNotBeNull(run.Output);
        run.Log.ShouldNotContain("typed \u0DBB");
    }

    private static bool IsPositiveScore(string line)
    {
        var m = ScoreLine().Match(line);
        return m.Success && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > 0;
    }

    [GeneratedRegex(@"\bscore (-?\d+)\b")]
    private static partial Regex ScoreLine();
}

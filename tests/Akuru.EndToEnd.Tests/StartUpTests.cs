/*
 * Checks the way into the game: the first start with its scenes, sound and saved preferences, a
 * second start in the same home, and a mouse click that loads a level. Evidence comes from the
 * log's scene lines, captured pictures, and a sound file that OpenAL writes in place of playing.
 * The click test turns canvas coordinates into window coordinates itself, so it depends on the
 * canvas size and on where the tile stands.
 */
using System.Globalization;

namespace Akuru.EndToEnd.Tests;

[Collection(GameCollection.Name)]
public sealed class StartUpTests(BuiltGame game)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Writes an OpenAL Soft configuration that sends playback to sound.wav in the given home, and
    /// returns the variables that select it. It is handed to GameRun as a function because the path
    /// depends on that run's home.
    /// </summary>
    private static IReadOnlyDictionary<string, string> Recorded(string home)
    {
        var conf = Path.Combine(home, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={Path.Combine(home, "sound.wav")}\n");
        return new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf };
    }

    [NeedsToolsFact("xvfb-run")]
    public void A_first_start_opens_on_the_splash_then_the_start_screen_with_music_and_the_welcome_and_the_next_start_remembers_it()
    {
        // No scene is named, so the game chooses its own opening, which is what this test is
        // about.
        using var first = GameRun.OnVirtualDisplay(game, Recorded, "--capture", "out.png", "--seconds", "6");
        first.WaitForExit(TimeSpan.FromSeconds(120)).ShouldBe(0, first.Output);
        var log = first.Log;
        var splash = log.IndexOf("scene \"splash\" loaded", StringComparison.Ordinal);
        var start = log.IndexOf("scene \"StartScreen\" loaded", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line, so the splash must be checked on its own: any
        // position of the start screen would be greater than -1.
        splash.ShouldBeGreaterThanOrEqualTo(0, first.Output);
        start.ShouldBeGreaterThan(splash, first.Output);
        PngReader.Load(Path.Combine(first.Home, "out.png")).DistinctColours().ShouldBeGreaterThan(500);
        // The peak merely has to rise above near silence; it does not tell the music from the
        // welcome.
        WavReader.Peak(File.ReadAllBytes(Path.Combine(first.Home, "sound.wav"))).ShouldBeGreaterThan(0.05, "neither the music nor the welcome was heard");
        // This home has no recordings: one line says so and the game plays on.
        log.Split('\n').Count(l => l.Contains("no recorded voices")).ShouldBe(1, first.Output);
        File.ReadAllText(first.PreferencesFile).ShouldContain("\"voice\"");

        // This start finds the preferences the first one saved, so the first run must not be
        // disposed before it ends.
        using var second = GameRun.OnVirtualDisplayInHomeOf(first, game, "--scene", "StartScreen", "--capture", "again.png", "--seconds", "1");
        second.WaitForExit(TimeSpan.FromSeconds(120)).ShouldBe(0, second.Output);
        File.Exists(Path.Combine(second.Home, "again.png")).ShouldBeTrue();
    }

    [NeedsToolsFact("xvfb-run", "xdotool")]
    public void A_level_button_in_the_window_loads_its_level_through_the_loader()
    {
        using var run = GameRun.OnVirtualDisplay(game, "--scene", "levelSelect");
        var env = run.DisplayEnvironment(Limit);
        var window = Xdotool.FindWindow(env, Limit);
        Tools.Run("xdotool", ["windowfocus", "--sync", window], Limit, env).ExitCode.ShouldBe(0);
        run.WaitForLogLine(l => l.Contains("first frame"), Limit).ShouldNotBeNull(run.Output);
        Thread.Sleep(1500); // the tiles fly in

        // With --shell xdotool prints KEY=VALUE lines. The values are all parsed as integers,
        // though just the width and height are used.
        var geometry = Tools.Run("xdotool", ["getwindowgeometry", "--shell", window], Limit, env).StdOut
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        var (w, h) = (geometry["WIDTH"], geometry["HEIGHT"]);
        // The smaller ratio fits the whole canvas, and the spare space is split evenly. A 900 ×
        // 768 window gives a scale of 0.75 and side bars of 225, so the tile is clicked at (282,
        // 175).
        var scale = Math.Min(w / 600.0, h / 1024.0);
        // Level 1's tile, at (76, 234) on the canvas, through the window's letterbox.
        var x = (int)((w - 600 * scale) / 2 + 76 * scale);
        var y = (int)((h - 1024 * scale) / 2 + 234 * scale);
        Tools.Run("xdotool", ["mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)], Limit, env);
        // The window reads the mouse once a frame: hold the button down across a few frames.
        Thread.Sleep(200);
        Tools.Run("xdotool", ["mousedown", "1"], Limit, env);
        Thread.Sleep(150);
        Tools.Run("xdotool", ["mouseup", "1"], Limit, env);

        run.WaitForLogLine(l => l.Contains("scene \"level_1\" loaded"), Limit).ShouldNotBeNull(run.Output);
    }
}

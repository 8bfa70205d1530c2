/*
 * Presses F11 in a running game and checks, by window geometry and by screenshots of the whole
 * display, that the picture fills the screen between black bars and that a second press restores
 * the old size. Both tests share FullScreenAndBack and differ only in whether openbox runs on the
 * display. Until polls the geometry, since a resize takes effect some time after the key press,
 * and Screen takes the pictures. All helper programs need the environment of the game's own
 * virtual display.
 */
using System.Diagnostics;
using System.Globalization;

namespace Akuru.EndToEnd.Tests;

[Collection(GameCollection.Name)]
public sealed class FullScreenTests(BuiltGame game)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    // GameRun.Screen: the virtual display is 1280 by 1100.
    private const int ScreenWidth = 1280, ScreenHeight = 1100;

    [NeedsToolsFact("xvfb-run", "xdotool", "xwd")]
    public void F11_fills_a_bare_x_display_and_gives_the_window_back() => FullScreenAndBack(withWindowManager: false);

    [NeedsToolsFact("xvfb-run", "xdotool", "xwd", "xprop", "openbox")]
    public void F11_fills_the_display_under_a_window_manager_and_gives_the_window_back() => FullScreenAndBack(withWindowManager: true);

    private void FullScreenAndBack(bool withWindowManager)
    {
        using var run = GameRun.OnVirtualDisplay(game, "--scene", "StartScreen");
        var env = run.DisplayEnvironment(Limit);
        // Null on the bare display, which using accepts. Declared after the run, so it is disposed
        // first, while the display is still there.
        using var manager = withWindowManager ? StartWindowManager(env) : null;
        var window = Xdotool.FindWindow(env, Limit);
        run.WaitForLogLine(l => l.Contains("first frame"), Limit).ShouldNotBeNull(run.Output);
        var windowed = Until(env, window, g => g.Width > 0, "the window");
        // The later wait for a width below the screen's tells the restored window from the full
        // one only if the window started out narrower.
        windowed.Width.ShouldBeLessThan(ScreenWidth);

        // With no window manager nothing else hands the window the keyboard, and F11 goes to
        // whichever window has the focus.
        Tools.Run("xdotool", ["windowfocus", "--sync", window], Limit, env).ExitCode.ShouldBe(0);
        Tools.Run("xdotool", ["key", "F11"], Limit, env).ExitCode.ShouldBe(0);
        var full = Until(env, window, g => g.Width == ScreenWidth && g.Height == ScreenHeight, "full screen");
        (full.X, full.Y).ShouldBe((0, 0));
        // The portrait canvas, scaled to the display's height and centred: about 645 wide, bars of about 318.
        var shot = Screen(env, run);
        // A few frames at the new size; a busy machine may need more than one look.
        for (var tries = 0; tries < 30 && !(shot.IsBlack(0, 0, 300, ScreenHeight) && shot.IsBlack(980, 0, 300, ScreenHeight) && !shot.IsBlack(340, 0, 600, ScreenHeight)); tries++)
        {
            // At most 30 retakes, 300 ms apart; if the picture never settles, the checks below
            // fail and name the part that is wrong.
            Thread.Sleep(300);
            shot = Screen(env, run);
        }
        // The samples keep clear of the soft edges: the canvas spans about 318 to 962, so 0 to 300
        // and 980 to 1280 lie in the bars and 340 to 940 lies in the picture.
        shot.IsBlack(0, 0, 300, ScreenHeight).ShouldBeTrue("left bar");
        shot.IsBlack(980, 0, 300, ScreenHeight).ShouldBeTrue("right bar");
        shot.DistinctColours(340, 0, 600, ScreenHeight).ShouldBeGreaterThan(100, run.Output);

        Tools.Run("xdotool", ["key", "F11"], Limit, env).ExitCode.ShouldBe(0);
        var back = Until(env, window, g => g.Width < ScreenWidth, "the window again");
        (back.Width, back.Height).ShouldBe((windowed.Width, windowed.Height));
    }

    private sealed record Geometry(int X, int Y, int Width, int Height);

    /// <summary>
    /// Returns the first geometry that satisfies the condition, or throws after 15 seconds with the
    /// last one seen, which is null if none could be read.
    /// </summary>
    private static Geometry Until(IReadOnlyDictionary<string, string?> env, string window, Func<Geometry, bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        Geometry? last = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            // The output is lines such as "WIDTH=600", each split into a name and a whole number;
            // lines of any other form are dropped.
            var shell = Tools.Run("xdotool", ["getwindowgeometry", "--shell", window], Limit, env).StdOut
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(p => p.Length == 2)
                .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
            // Output without the values leaves the previous reading in place, and the loop asks
            // again.
            if (shell.Count >= 4) last = new Geometry(shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
            if (last != null && done(last)) return last;
            Thread.Sleep(200);
        }
        throw new TimeoutException($"no {what}: the window stayed at {last}");
    }

    private static Picture Screen(IReadOnlyDictionary<string, string?> env, GameRun run)
    {
        // A fresh name for each picture keeps retakes from overwriting one another in the run's
        // home folder.
        var file = Path.Combine(run.Home, $"screen-{Guid.NewGuid():N}.xwd");
        Tools.Run("xwd", ["-silent", "-root", "-out", file], Limit, env).ExitCode.ShouldBe(0);
        return XwdReader.Load(File.ReadAllBytes(file));
    }

    /// <summary>A small window manager on the game's display, up once it has announced itself on the root window.</summary>
    private static Started StartWindowManager(IReadOnlyDictionary<string, string?> env)
    {
        var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The child starts with this process's variables; a null value means the variable must be
        // absent, not empty.
        foreach (var (k, v) in env)
            if (v == null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start openbox");
        // The text is thrown away, but both pipes must be read, or openbox could block once one
        // fills up.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        // A window manager sets this root property when it takes charge; until then xprop's answer
        // holds no window id.
        while (!Tools.Run("xprop", ["-root", "_NET_SUPPORTING_WM_CHECK"], Limit, env).StdOut.Contains("window id", StringComparison.Ordinal))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException("openbox did not come up");
            Thread.Sleep(100);
        }
        return new Started(process);
    }

    /// <summary>A helper program this test started; disposing ends it.</summary>
    private sealed class Started(Process process) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                // Kill only requests the end, so the wait gives the process up to five seconds to
                // go before its handle is released.
                if (!process.HasExited) process.Kill();
                process.WaitForExit(5_000);
            }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }
}

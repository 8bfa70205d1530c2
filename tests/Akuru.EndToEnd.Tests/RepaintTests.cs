/*
 * Drives the game on a virtual X display and compares dumps of its window. Settled supplies a
 * reference picture, Cover hides the window behind another program, killing that program exposes
 * it, and WaitFor polls until Differing says the picture is back. The order matters: the reference
 * must come from a screen at rest, and the cover must be seen in a dump before it is killed, or a
 * test could pass without the picture ever being lost. The last test also counts log lines to tell
 * whether frames were drawn.
 */
using System.Diagnostics;

namespace Akuru.EndToEnd.Tests;

/// <summary>
/// The game skips frames that would look like the last one. A window whose picture the X server threw away
/// (covered by another window, or resized) must get it back although nothing in the scene moves.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RepaintTests(BuiltGame game)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [NeedsToolsFact("xvfb-run", "xdotool", "xwd", "xlogo")]
    public void A_still_screen_comes_back_whole_after_being_covered_and_after_a_resize()
    {
        using var run = GameRun.OnVirtualDisplay(game, "--scene", "levelSelect", "--seed", "3");
        var env = run.DisplayEnvironment(Limit);
        var window = Xdotool.FindWindow(env, Limit);
        // Cover opens at the screen's origin, so the game window has to be there to be hidden
        // completely.
        Tools.Run("xdotool", ["windowmove", "--sync", window, "0", "0"], Limit, env).ExitCode.ShouldBe(0);
        var still = Settled(env, window);
        // Rules out a blank or nearly flat window as the reference for everything that follows.
        still.DistinctColours().ShouldBeGreaterThan(100, run.Output);

        using (var cover = Cover(env))
        {
            // More than half the pixels must change before the cover is taken away, which proves
            // that it really lay on top.
            WaitFor(() => Differing(WindowTests.Xwd(env, window), still) > 0.5).ShouldBeTrue("the other window never covered the game");
            cover.Kill();
            cover.WaitForExit();
        }
        WaitFor(() => Differing(WindowTests.Xwd(env, window), still) < 0.01).ShouldBeTrue(
            $"uncovered, the window still differs from its picture in {Differing(WindowTests.Xwd(env, window), still):P0} of its pixels\n{run.Output}");

        // In 900 × 700 the 600 × 1024 canvas is scaled by about 0.68 to 410 pixels wide, leaving
        // bars of about 245 on each side. Columns 0 to 199 are therefore bar, and columns 300 to
        // 599 lie inside the picture.
        Tools.Run("xdotool", ["windowsize", "--sync", window, "900", "700"], Limit, env).ExitCode.ShouldBe(0);
        WaitFor(() => WindowTests.Xwd(env, window) is { Width: 900 } wide && wide.IsBlack(0, 0, 200, 700) && !wide.IsBlack(300, 0, 300, 700))
            .ShouldBeTrue($"the resized window shows no letterboxed picture\n{run.Output}");
        // The exact old size is restored because Differing counts pictures of unequal size as
        // wholly different.
        Tools.Run("xdotool", ["windowsize", "--sync", window, still.Width.ToString(), still.Height.ToString()], Limit, env).ExitCode.ShouldBe(0);
        WaitFor(() => Differing(WindowTests.Xwd(env, window), still) < 0.01).ShouldBeTrue(
            $"back at its size, the window differs from its picture in {Differing(WindowTests.Xwd(env, window), still):P0} of its pixels\n{run.Output}");
    }

    [NeedsToolsFact("xvfb-run", "xdotool", "xwd", "xlogo")]
    public void A_partial_repaint_a_whole_repaint_after_an_expose_and_the_capture_give_the_same_pixels()
    {
        // Tall enough that the window opens at the canvas's own 600 × 1024, so window and capture compare pixel for pixel.
        const string tall = "1280x1200x24";
        using (var capture = GameRun.OnVirtualScreen(game, tall, "--scene", "levelSelect", "--seed", "3", "--capture", "still.png", "--seconds", "6"))
        {
            capture.WaitForExit(TimeSpan.FromSeconds(120)).ShouldBe(0, capture.Output);
            var captured = PngReader.Load(Path.Combine(capture.Home, "still.png"));

            // Scene, seed and screen size repeat those of the capture run, so both runs should
            // come to rest on the same picture.
            using var run = GameRun.OnVirtualScreen(game, tall, "--scene", "levelSelect", "--seed", "3");
            var env = run.DisplayEnvironment(Limit);
            var window = Xdotool.FindWindow(env, Limit);
            Tools.Run("xdotool", ["windowmove", "--sync", window, "0", "0"], Limit, env).ExitCode.ShouldBe(0);
            // The tiles fly in: after it, the window's picture has been brought up by damaged rectangles only.
            var partial = Settled(env, window);
            (partial.Width, partial.Height).ShouldBe((600, 1024), run.Output);
            // Zero is exact, since the share is a whole count of pixels divided by the total: one
            // differing pixel fails the test.
            Differing(partial, captured).ShouldBe(0, "the partly repainted window differs from the capture");

            using (var cover = Cover(env))
            {
                WaitFor(() => Differing(WindowTests.Xwd(env, window), partial) > 0.5).ShouldBeTrue("the other window never covered the game");
                cover.Kill();
                cover.WaitForExit();
            }
            // Uncovered, the window is painted whole again.
            WaitFor(() => Differing(WindowTests.Xwd(env, window), partial) < 0.01).ShouldBeTrue(run.Output);
            // The wait above tolerates one percent, which shows just that the cover is gone.
            // Settled then waits for two equal dumps, so the exact comparison is made on a
            // finished picture.
            var whole = Settled(env, window);
            Differing(whole, partial).ShouldBe(0, "the window painted whole after the expose differs from its partly repainted picture");
        }
    }

    [NeedsToolsFact("xvfb-run", "xdotool", "xwd")]
    public void A_start_screen_left_alone_comes_to_rest_draws_nothing_and_wakes_on_a_mouse_move()
    {
        using var run = GameRun.OnVirtualDisplay(game, "--scene", "StartScreen");
        var env = run.DisplayEnvironment(Limit);
        var window = Xdotool.FindWindow(env, Limit);
        // Ten seconds without input, then the pulses and the balloons ease to rest.
        run.WaitForLogLine(l => l.Contains("the picture is still: waiting for input"), Limit).ShouldNotBeNull(run.Output);
        // The log may already hold such lines from earlier, so the test compares counts instead of
        // looking for the text.
        var woken = Count(run.Log, "drawing again");
        var rest = WindowTests.Xwd(env, window);
        rest.DistinctColours().ShouldBeGreaterThan(100, run.Output);

        Thread.Sleep(1000);
        Count(run.Log, "drawing again").ShouldBe(woken, $"a frame was drawn on a settled screen\n{run.Output}");
        Differing(WindowTests.Xwd(env, window), rest).ShouldBe(0);

        // The wake is looked for in the log first and in the pixels second, because the picture
        // may need some more frames to move away from its resting state.
        Tools.Run("xdotool", ["mousemove", "--window", window, "300", "600"], Limit, env).ExitCode.ShouldBe(0);
        WaitFor(() => Count(run.Log, "drawing again") > woken).ShouldBeTrue($"the mouse move did not wake the screen\n{run.Output}");
        WaitFor(() => Differing(WindowTests.Xwd(env, window), rest) > 0).ShouldBeTrue("the pulses did not come back");
    }

    private static int Count(string log, string text) => log.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>The window's picture once two looks a second apart agree: the screen has stopped moving.</summary>
    private static Picture Settled(IReadOnlyDictionary<string, string?> env, string window)
    {
        // Gives the screen about thirty seconds. An all-black dump never counts as settled, even
        // when it equals the one before, so a window that has not been drawn yet is not taken as
        // the reference.
        var last = WindowTests.Xwd(env, window);
        for (var tries = 0; tries < 30; tries++)
        {
            Thread.Sleep(1000);
            var now = WindowTests.Xwd(env, window);
            if (!now.IsBlack(0, 0, now.Width, now.Height) && Differing(now, last) == 0) return now;
            last = now;
        }
        throw new TimeoutException("the screen never stood still");
    }

    /// <summary>A plain window of another program over the whole game window.</summary>
    private static Process Cover(IReadOnlyDictionary<string, string?> env)
    {
        // At 1280 × 1100 the cover reaches past a 600 × 1024 window at the origin. The caller owns
        // the process and must kill it to expose the game. As in Tools.Run, a null value removes
        // the variable.
        var start = new ProcessStartInfo("xlogo") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-geometry", "1280x1100+0+0" }) start.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            if (v == null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        return Process.Start(start) ?? throw new InvalidOperationException("xlogo did not start");
    }

    /// <summary>The share of pixels that differ, 1 when the sizes do.</summary>
    private static double Differing(Picture a, Picture b)
    {
        // Returning 1 fits both uses: a wrong size fails a wait for "nearly equal" and satisfies a
        // wait for "changed".
        if (a.Width != b.Width || a.Height != b.Height) return 1;
        var differ = 0;
        for (var i = 0; i < a.Rgba.Length; i += 4)
            if (a.Rgba[i] != b.Rgba[i] || a.Rgba[i + 1] != b.Rgba[i + 1] || a.Rgba[i + 2] != b.Rgba[i + 2]) differ++;
        // Four bytes make a pixel, so at 600 × 1024 a share of 0.01 is 6144 pixels.
        return differ / (a.Rgba.Length / 4.0);
    }

    private static bool WaitFor(Func<bool> condition)
    {
        // Polls for about five seconds, 20 × 250 ms, plus the time the condition takes. The check
        // after the loop makes use of the last sleep.
        for (var tries = 0; tries < 20; tries++)
        {
            if (condition()) return true;
            Thread.Sleep(250);
        }
        return condition();
    }
}

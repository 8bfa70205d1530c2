using System.Globalization;

namespace Akuru.EndToEnd.Tests;

[Collection(GameCollection.Name)]
public sealed class WindowTests(BuiltGame game)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [NeedsToolsFact("xvfb-run", "xdotool", "xwd")]
    public void A_wide_window_shows_the_canvas_centred_between_black_bars()
    {
        using var run = GameRun.OnVirtualDisplay(game, "--seed", "3");
        var env = run.DisplayEnvironment(Limit);
        var window = Xdotool.FindWindow(env, Limit);

        Tools.Run("xdotool", ["windowmove", "--sync", window, "0", "0"], Limit, env).ExitCode.ShouldBe(0);
        Tools.Run("xdotool", ["windowsize", "--sync", window, "1000", "600"], Limit, env).ExitCode.ShouldBe(0);
        // A few frames at the new size; a busy machine may need more than one look.
        var shot = Xwd(env, window);
        // Until the bars and the picture are both there: a window still starting shows black everywhere.
        for (var tries = 0; tries < 20 && !(shot.Width == 1000 && shot.IsBlack(0, 0, 300, 600) && !shot.IsBlack(340, 0, 320, 600)); tries++)
        {
            Thread.Sleep(500);
            shot = Xwd(env, window);
        }

        (shot.Width, shot.Height).ShouldBe((1000, 600));
        // 600x1024 scaled to 600 high is about 352 wide, centred: bars of about 324 on each side.
        shot.IsBlack(0, 0, 300, 600).ShouldBeTrue("left bar");
        shot.IsBlack(700, 0, 300, 600).ShouldBeTrue("right bar");
        shot.IsBlack(340, 0, 320, 600).ShouldBeFalse();
        shot.DistinctColours(340, 0, 320, 600).ShouldBeGreaterThan(100, run.Output);
    }

    internal static Picture Xwd(IReadOnlyDictionary<string, string?> env, string window)
    {
        var file = Path.Combine(Path.GetTempPath(), $"akuru-window-{Guid.NewGuid():N}.xwd");
        try
        {
            Tools.Run("xwd", ["-silent", "-id", window, "-out", file], Limit, env).ExitCode.ShouldBe(0);
            return XwdReader.Load(File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }
}

/// <summary>Finds the game's window and types into it on the virtual display.</summary>
public static class Xdotool
{
    public static string FindWindow(IReadOnlyDictionary<string, string?> env, TimeSpan limit)
    {
        // Visible only: focusing or sizing a window before it is mapped fails.
        var found = Tools.Run("xdotool", ["search", "--sync", "--onlyvisible", "--name", "^Akuru$"], limit, env);
        found.ExitCode.ShouldBe(0, found.StdErr);
        var id = found.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).First().Trim();
        long.Parse(id, CultureInfo.InvariantCulture).ShouldBeGreaterThan(0);
        return id;
    }
}

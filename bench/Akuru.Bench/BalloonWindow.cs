using System.Globalization;
using Akuru.Desktop;

namespace Akuru.Bench;

/// <summary>
/// The game's own window and renderer drawing the demo scene held at a number of live balloons; prints the median
/// time of drawing and presenting a frame, as the bare reference window does for its sprites.
/// </summary>
internal static class BalloonWindow
{
    public static int Run(string[] args)
    {
        var count = int.Parse(args[Array.IndexOf(args, "--balloon-window") + 1], CultureInfo.InvariantCulture);
        var frames = int.Parse(args[Array.IndexOf(args, "--frames") + 1], CultureInfo.InvariantCulture);
        var text = Akuru.Engine.SkiaTextRasterizer.FromSystem();
        var assets = Akuru.Game.ProceduralAssets.Make(text);
        var engine = FrameBench.BalloonScene(text, assets, count);
        var times = new List<double>();
        using var game = new AkuruGame(engine, new LaunchOptions());
        game.FramePresented = t =>
        {
            times.Add(t.TotalMilliseconds);
            // The first frames upload the pictures and warm the driver; they are left out.
            if (times.Count < frames + 30) return;
            var timed = times.Skip(30).Order().ToList();
            Console.WriteLine($"frame draw ms median {timed[timed.Count / 2]:0.000}");
            game.Exit();
        };
        game.Run();
        return 0;
    }
}

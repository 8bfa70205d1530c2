using System.Diagnostics;
using Akuru.Engine;
using Akuru.Game;
using Akuru.Shared;

namespace Akuru.Bench;

/// <summary>
/// The loader's cost to the frames: the longest frame while level 1 loads behind the level list, with the scene
/// built and its labels rasterised on a worker and, as the baseline in the same run, within a frame.
/// </summary>
internal static class LoadBench
{
    private static readonly CipherSettings Cipher = new("BenchPassword0123456789abcdef", "salt1234", "vector0123456789");

    public static (double LongestFrameMs, double LoadMs) Measure(ITextRasterizer text, GameAssets assets, bool background, int runs)
    {
        var longest = new List<double>();
        var loads = new List<double>();
        for (var k = 0; k < runs; k++)
        {
            var engine = GameBoot.Create(new EngineServices { Seed = 1, TextRasterizer = text, LoadInBackground = background }, assets, Cipher);
            GameBoot.Start(engine, Akuru.Game.Scenes.SceneNames.LevelSelect);
            for (var f = 0; f < 30; f++) engine.Step(1.0 / 60);
            var op = engine.Scenes.LoadSceneAsync(Akuru.Game.Scenes.SceneNames.Level(1));
            op.allowSceneActivation = false;
            var worst = 0.0;
            var total = Stopwatch.StartNew();
            var frame = new Stopwatch();
            while (!op.isDone)
            {
                frame.Restart();
                engine.Step(1.0 / 60);
                worst = Math.Max(worst, frame.Elapsed.TotalMilliseconds);
                if (op.progress == AsyncOperation.HeldProgress) op.allowSceneActivation = true;
                // The rest of a 60 Hz frame, when the worker gets on with the load.
                Thread.Sleep(2);
            }
            longest.Add(worst);
            loads.Add(total.Elapsed.TotalMilliseconds);
        }
        longest.Sort();
        loads.Sort();
        return (longest[longest.Count / 2], loads[loads.Count / 2]);
    }
}

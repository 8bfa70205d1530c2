/*
 * Times the engine's step and draw-list build without a window, and makes the scenes to time. A
 * caller builds an engine with EmptyScene or BalloonScene and passes it to Measure, which runs
 * Frame repeatedly on one reused list. BalloonScene works through the static baseClass.gamelist,
 * so each call clears what an earlier one put there.
 */
using System.Diagnostics;
using System.Numerics;
using Akuru.Engine;
using Akuru.Game;
using Akuru.Game.Core;
using Akuru.Game.Scenes;

namespace Akuru.Bench;

internal sealed record FrameResult(string Name, double MedianMs, double P95Ms);

internal static class FrameBench
{
    public static readonly Akuru.Shared.CipherSettings BenchCipher = new("BenchOnlyPassword00000000000", "benchslt", "benchvector01234");

    /// <summary>The engine part of a frame: the step, then the draw list the renderer consumes; no drawing.</summary>
    public static FrameResult Measure(string name, GameEngine engine, int frames)
    {
        var list = new DrawList();
        // 120 untimed frames, two seconds of game time, let start-up work and JIT compilation
        // settle first.
        for (var k = 0; k < 120; k++) Frame(engine, list);
        var times = new double[frames];
        var sw = new Stopwatch();
        for (var k = 0; k < frames; k++)
        {
            sw.Restart();
            Frame(engine, list);
            times[k] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // Picks entries of the sorted times without interpolating: 200 frames give indexes 100 and
        // 190. At least one frame is needed.
        return new FrameResult(name, times[frames / 2], times[(int)(frames * 0.95)]);
    }

    private static void Frame(GameEngine engine, DrawList list)
    {
        engine.Step(1.0 / 60);
        engine.BuildDrawList(list);
    }

    public static GameEngine EmptyScene(ITextRasterizer text)
    {
        var engine = new GameEngine(new EngineServices { Seed = 1, TextRasterizer = text });
        engine.Scenes.Register("empty", s => s.Add(new GameObject("Main Camera")).AddComponent(new Camera()));
        engine.Scenes.LoadNow("empty");
        return engine;
    }

    /// <summary>The demo scene with <paramref name="count"/> balloons spread over the screen, kept rising slowly.</summary>
    public static GameEngine BalloonScene(ITextRasterizer text, GameAssets assets, int count)
    {
        baseClass.gamelist.Clear();
        var engine = GameBoot.Create(new EngineServices { Seed = 1, TextRasterizer = text }, assets, BenchCipher);
        GameBoot.Start(engine, SceneNames.Demo);
        engine.Step(1.0 / 60);
        engine.Step(1.0 / 60);
        var spawner = engine.CurrentScene!.Roots.Select(r => r.GetComponent<baseClass>()).First(s => s != null)!;
        // The spawner keeps making balloons; hold it so the count stays at the figure measured.
        spawner.createtime = 1e9f;
        spawner.minseconds = spawner.maxseconds = 1e9f;
        // The fixed seed gives the same balloons and places on every run.
        var rand = new Random(5);
        // Ends only as cloneCreate makes gamelist grow; balloons already there count towards the
        // figure.
        while (baseClass.gamelist.Count < count)
        {
            spawner.i = rand.Next(10);
            spawner.j = rand.Next(4);
            spawner.cloneCreate();
            var b = spawner.clone!;
            b.Position = new Vector3((float)(rand.NextDouble() * 5 - 2.5), (float)(rand.NextDouble() * 9 - 5), 0);
            b.GetComponent<Rigidbody2D>()!.gravityScale = -0.0005f;
        }
        return engine;
    }
}

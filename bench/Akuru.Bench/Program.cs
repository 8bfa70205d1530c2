using Akuru.Bench;

// The leaderboard server's load run is a mode of its own: it needs wrk and no window.
if (args.Contains("--server")) return await ServerBench.MeasureAsync(args.Contains("--quick"));
// One, two and three servers behind nginx on one PostgreSQL.
if (args.Contains("--cluster")) return await ClusterBench.MeasureAsync(args.Contains("--quick"));
// The real-window figures: the built game against the bare MonoGame reference, under one Xvfb.
if (args.Contains("--window")) return WindowBench.Measure(args);
if (args.Contains("--key-latency")) return WindowBench.MeasureKeyLatency(args);
if (args.Contains("--balloon-window")) return BalloonWindow.Run(args);

// Frame cost is reported against the 16.7 ms budget of a 60 Hz frame and against an empty scene timed in the
// same run, so the figures mean the same on a slower or a busier machine.
var frames = args.Contains("--quick") ? 200 : 1200;
var text = Akuru.Engine.SkiaTextRasterizer.FromSystem();
var assets = Akuru.Game.ProceduralAssets.Make(text);

var empty = FrameBench.Measure("empty scene", FrameBench.EmptyScene(text), frames);
var full = FrameBench.Measure("300 live balloons", FrameBench.BalloonScene(text, assets, 300), frames);

const double budget = 1000.0 / 60;
Console.WriteLine();
Console.WriteLine("engine frame: the step and the draw list only; the drawing itself is left out (--window measures it in the real window)");
Console.WriteLine($"{"scene",-20} {"median ms",10} {"p95 ms",8} {"of budget",10}");
foreach (var r in new[] { empty, full })
    Console.WriteLine($"{r.Name,-20} {r.MedianMs,10:0.000} {r.P95Ms,8:0.000} {r.MedianMs / budget,10:0.000}");
Console.WriteLine($"300 balloons / empty scene: {full.MedianMs / empty.MedianMs:0.0}x");
Console.WriteLine($"300 balloons, share of the 16.7 ms frame budget: {full.MedianMs / budget:0.000} (goal <= 0.10)");

var loadRuns = args.Contains("--quick") ? 3 : 9;
var inFrame = LoadBench.Measure(text, assets, background: false, loadRuns);
var beside = LoadBench.Measure(text, assets, background: true, loadRuns);
Console.WriteLine($"loading level 1 behind the level list: longest frame {beside.LongestFrameMs:0.0} ms with the worker, " +
    $"{inFrame.LongestFrameMs:0.0} ms built within a frame ({beside.LongestFrameMs / inFrame.LongestFrameMs:0.00}x); " +
    $"whole load {beside.LoadMs:0} ms against {inFrame.LoadMs:0} ms");

var (loadMs, saveMs) = StoreBench.Measure(args.Contains("--quick") ? 10 : 40);
Console.WriteLine($"loading 21 stored best scores: {loadMs:0.000} ms = {loadMs / budget:0.000} of a frame; one best-score save: {saveMs:0.000} ms = {saveMs / budget:0.000} of a frame");

if (!args.Contains("--no-startup"))
{
    var startup = StartupBench.Measure(args.Contains("--quick") ? 3 : 7);
    if (startup != null) Console.WriteLine($"start-up to first frame (Desktop under Xvfb): median {startup.Value.median} ms, min {startup.Value.min} ms over {startup.Value.runs} runs");
}
return 0;

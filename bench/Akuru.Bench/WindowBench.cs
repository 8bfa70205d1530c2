using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Akuru.Bench;

/// <summary>
/// The built game and the bare MonoGame reference window, each started as its own process on one Xvfb, runs
/// interleaved. CPU is the process's utime+stime from /proc over 10 s (the software renderer's threads count, as
/// they are the cost); RSS is the kernel's high-water mark. Every figure is printed as a ratio to the reference
/// measured in the same run, so a busier machine moves both.
/// Run with: dotnet run -c Release --project bench/Akuru.Bench -- --window [--runs N] [--game PATH/Akuru.dll]
/// </summary>
internal static partial class WindowBench
{
    private const double MeasureSeconds = 10;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public static int Measure(string[] args)
    {
        var runs = IntArg(args, "--runs") ?? 3;
        var root = RepositoryRoot();
        var game = StringArg(args, "--game") ?? Path.Combine(root, "src/Akuru.Desktop/bin/Release/net10.0/linux-x64/Akuru.dll");
        var bare = Path.Combine(root, "bench/Akuru.BareWindow/bin/Release/net10.0/linux-x64/Akuru.BareWindow.dll");
        foreach (var dll in new[] { game, bare })
            if (!File.Exists(dll))
            {
                Console.WriteLine($"window bench: {dll} is missing; build with: dotnet build -c Release Akuru.slnx");
                return 1;
            }
        foreach (var tool in new[] { "/usr/bin/Xvfb", "/usr/bin/xdotool" })
            if (!File.Exists(tool))
            {
                Console.WriteLine($"window bench: {tool} is missing (scripts/setup installs it)");
                return 1;
            }

        using var display = VirtualDisplay.Start();
        Console.WriteLine($"display {display.Name}; load before: {Load()}");
        var bareCpu = new List<double>();
        var bareFirst = new List<double>();
        var bareRss = new List<double>();
        var bareFrame = new List<double>();
        var cpu = new Dictionary<string, List<double>> { ["pause panel"] = new(), ["level select"] = new(), ["start screen"] = new() };
        var first = new List<double>();
        var rss = new List<double>();
        var frame = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            // One round holds one run of everything, reference first, so a change in load falls on both sides.
            var b = RunBare(bare, display);
            bareCpu.Add(b.Cpu); bareFirst.Add(b.FirstMs); bareRss.Add(b.RssMb);
            bareFrame.Add(BareFrameMs(bare, display));

            var start = RunGame(game, display, [], ready: null, settleSeconds: 7);
            cpu["start screen"].Add(start.Cpu); first.Add(start.FirstMs); rss.Add(start.RssMb);
            cpu["level select"].Add(RunGame(game, display, ["--scene", "levelSelect"], ready: null, settleSeconds: 4).Cpu);
            cpu["pause panel"].Add(RunGame(game, display, ["--scene", "level_1"], ready: l => l.Contains("level 1 play started"), settleSeconds: 2, pause: true).Cpu);
            frame.Add(GameFrameMs(display));
            Console.WriteLine($"round {r + 1}/{runs} done; load {Load()}");
        }

        var bareCpuMedian = Median(bareCpu);
        Console.WriteLine();
        Console.WriteLine($"{"figure",-44} {"bare",10} {"game",10} {"game/bare",10} {"goal",8}");
        foreach (var (name, goal) in new[] { ("pause panel", 0.1), ("level select", 0.1), ("start screen", 1.5) })
            Row($"CPU s over 10 s, {name}", bareCpuMedian, Median(cpu[name]), goal);
        Row("first complete picture, s after start", Median(bareFirst) / 1000, Median(first) / 1000, 1.5);
        Row("peak RSS, MB", Median(bareRss), Median(rss), 1.5);
        Row("frame with 300 balloons (bare: sprites), ms", Median(bareFrame), Median(frame), 1.25);
        Console.WriteLine($"medians of {runs} interleaved runs; load after: {Load()}");
        return 0;
    }

    private static void Row(string name, double bare, double game, double goal) =>
        Console.WriteLine($"{name,-44} {bare,10:0.000} {game,10:0.000} {game / bare,10:0.00} {"<= " + goal.ToString("0.##", CultureInfo.InvariantCulture),8}");

    private sealed record Sample(double Cpu, double FirstMs, double RssMb);

    private static Sample RunBare(string dll, VirtualDisplay display)
    {
        using var p = Start(dll, [], display, home: null);
        var line = p.WaitForLine(FirstFrame().IsMatch, Limit) ?? throw new InvalidOperationException("the reference window drew nothing\n" + p.Output);
        Thread.Sleep(TimeSpan.FromSeconds(3));
        return new Sample(p.CpuOver(MeasureSeconds), FirstMs(line), p.PeakRssMb());
    }

    private static double BareFrameMs(string dll, VirtualDisplay display)
    {
        using var p = Start(dll, ["--sprites", "300", "--frames", "300"], display, home: null);
        var line = p.WaitForLine(l => l.Contains("frame draw ms"), Limit) ?? throw new InvalidOperationException("no frame time\n" + p.Output);
        return double.Parse(FrameMs().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static double GameFrameMs(VirtualDisplay display)
    {
        using var p = Start(Path.Combine(AppContext.BaseDirectory, "Akuru.Bench.dll"), ["--balloon-window", "300", "--frames", "300"], display, home: null);
        var line = p.WaitForLine(l => l.Contains("frame draw ms"), Limit) ?? throw new InvalidOperationException("no frame time\n" + p.Output);
        return double.Parse(FrameMs().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static Sample RunGame(string dll, VirtualDisplay display, string[] args, Func<string, bool>? ready, double settleSeconds, bool pause = false)
    {
        var home = Directory.CreateTempSubdirectory("akuru-window-bench-").FullName;
        try
        {
            using var p = Start(dll, args, display, home);
            var log = Path.Combine(home, "state", "akuru", "akuru.log");
            var firstLine = WaitForLog(log, FirstFrame().IsMatch, p) ?? throw new InvalidOperationException("the game drew nothing\n" + p.Output);
            if (ready != null && WaitForLog(log, ready, p) == null) throw new InvalidOperationException("the game never got ready\n" + p.Output);
            if (pause)
            {
                var window = Tool(display, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Akuru$").Split('\n')[0].Trim();
                Tool(display, "xdotool", "windowfocus", "--sync", window);
                Tool(display, "xdotool", "key", "Escape");
            }
            Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
            return new Sample(p.CpuOver(MeasureSeconds), FirstMs(firstLine), p.PeakRssMb());
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }
    }

    private static string? WaitForLog(string path, Func<string, bool> match, Child p)
    {
        var until = DateTime.UtcNow + Limit;
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            if (File.Exists(path))
            {
                using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                var hit = new StreamReader(s).ReadToEnd().Split('\n').FirstOrDefault(match);
                if (hit != null) return hit;
            }
            Thread.Sleep(50);
        }
        return null;
    }

    private static Child Start(string dll, string[] args, VirtualDisplay display, string? home)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["ALSOFT_DRIVERS"] = "null";
        if (home != null)
        {
            start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        }
        return new Child(Process.Start(start)!);
    }

    private static string Tool(VirtualDisplay display, string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        return output;
    }

    /// <summary>A started program: its output lines, its CPU and memory from /proc, killed on dispose.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process process;
        private readonly List<string> lines = new();

        public Child(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public bool HasExited => process.HasExited;

        public string Output { get { lock (lines) return string.Join('\n', lines); } }

        public string? WaitForLine(Func<string, bool> match, TimeSpan limit)
        {
            var until = DateTime.UtcNow + limit;
            while (DateTime.UtcNow < until)
            {
                lock (lines)
                {
                    var hit = lines.FirstOrDefault(match);
                    if (hit != null) return hit;
                }
                if (process.HasExited) return null;
                Thread.Sleep(50);
            }
            return null;
        }

        /// <summary>utime+stime of every thread, in seconds, spent over the next <paramref name="seconds"/>.</summary>
        public double CpuOver(double seconds)
        {
            var before = CpuSeconds();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return CpuSeconds() - before;
        }

        private double CpuSeconds()
        {
            var stat = File.ReadAllText($"/proc/{process.Id}/stat");
            // Fields after the command name, which sits in parentheses and may hold spaces.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return ticks / 100.0;
        }

        public double PeakRssMb()
        {
            var line = File.ReadAllLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }

        public void Dispose()
        {
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }

    /// <summary>A private Xvfb; it names its display through a pipe, so no number is guessed.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process process;

        private VirtualDisplay(Process process, string name)
        {
            this.process = process;
            Name = name;
        }

        public string Name { get; }

        public static VirtualDisplay Start()
        {
            var start = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1100x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var number = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start");
            return new VirtualDisplay(p, ":" + number.Trim());
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5_000);
            process.Dispose();
        }
    }

    private static double FirstMs(string line) => double.Parse(FirstFrame().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Load() => File.ReadAllText("/proc/loadavg").Trim();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Akuru.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Akuru.slnx above {AppContext.BaseDirectory}");
    }

    private static int? IntArg(string[] args, string name) =>
        StringArg(args, name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : null;

    private static string? StringArg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    [GeneratedRegex(@"first frame (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"frame draw ms median ([0-9.]+)")]
    private static partial Regex FrameMs();
}

/*
 * Compares the real game with a bare reference window by starting each as a child process on one
 * private Xvfb and reading its log or output and its /proc entries. Measure checks that the
 * programs and tools exist, runs the rounds, collects every figure by name and prints medians as
 * ratios. RunBare and RunGame wait for the first frame, let the program settle and then sample it
 * through Child; the frame-time runs only parse a median the child prints itself. The display must
 * outlive every child, and a child must still be alive while it is sampled.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Akuru.Bench;

/// <summary>
/// The built game and the bare MonoGame reference window, each started as its own process on one Xvfb, runs
/// interleaved. CPU is the process's utime+stime from /proc over 10 s (the software renderer's threads count, as
/// they are the cost); RSS is the kernel's high-water mark (peak) and the resident set when measured (settled).
/// Both games, the installed ahead-of-time compiled program and the JIT build, run against the same references:
/// the bare window (clear and one sprite), a fair screen (one full-window picture and a few moving sprites) and,
/// for frame times, 300 plain sprites and 300 balloons' quads at their shown sizes. The display is tall enough
/// that every window is 600×1024. Every figure is printed as a ratio to its reference measured in the same run,
/// with the load average at its samples.
/// Run with: dotnet run -c Release --project bench/Akuru.Bench -- --window [--runs N] [--game PATH/Akuru.dll] [--installed PATH/Akuru]
/// </summary>
internal static partial class WindowBench
{
    /// <summary>
    /// A constant because RunGame uses it as a default argument. Figures measured over another span
    /// are scaled to this one.
    /// </summary>
    private const double MeasureSeconds = 10;
    /// <summary>
    /// The longest wait for any one expected line; a game run that also waits for a ready line can
    /// use it twice.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Returns 1 before any display is started when a program or tool is missing, otherwise 0. The
    /// goals are printed beside the ratios but do not affect the exit code.
    /// </summary>
    public static int Measure(string[] args)
    {
        var runs = IntArg(args, "--runs") ?? 3;
        var root = RepositoryRoot();
        var jit = StringArg(args, "--game") ?? Path.Combine(root, "src/Akuru.Desktop/bin/Release/net10.0/linux-x64/Akuru.dll");
        // The installed program: ahead-of-time compiled, as scripts/install puts it.
        var installed = StringArg(args, "--installed") ?? Path.Combine(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } data ? data : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"),
            "akuru", "program", "Akuru");
        var bare = Path.Combine(root, "bench/Akuru.BareWindow/bin/Release/net10.0/linux-x64/Akuru.BareWindow.dll");
        foreach (var program in new[] { jit, installed, bare })
            if (!File.Exists(program))
            {
                Console.WriteLine($"window bench: {program} is missing; build with: dotnet build -c Release Akuru.slnx, install with scripts/install (or give --installed PATH)");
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
        var figures = new Dictionary<string, List<double>>();
        var loads = new Dictionary<string, List<double>>();
        // Files a value under its figure's name and takes the load average at the same moment, so
        // both dictionaries have the same keys and equally long lists. The load is therefore the
        // one just after the measurement, not before it.
        void Add(string name, double value)
        {
            if (!figures.TryGetValue(name, out var list)) figures[name] = list = new();
            list.Add(value);
            if (!loads.TryGetValue(name, out var l)) loads[name] = l = new();
            l.Add(LoadNow());
        }
        // --before PATH/Akuru.dll: an earlier build measured in the same run, for a before-and-after table.
        var games = new List<(string, string)> { ("jit", jit), ("aot", installed) };
        if (StringArg(args, "--before") is { } before) games.Add(("before", before));
        for (var r = 0; r < runs; r++)
        {
            // One round holds one run of everything, references first, so a change in load falls on every side.
            var b = RunBare(bare, display, []);
            // First-frame times arrive in milliseconds and are stored in seconds, as the table
            // prints them.
            Add("bare cpu", b.Cpu); Add("bare first", b.FirstMs / 1000); Add("bare rss peak", b.PeakMb); Add("bare rss settled", b.RssMb);
            Add("backdrop cpu", RunBare(bare, display, ["--backdrop", "--sprites", "4"]).Cpu);
            Add("bare 300 sprites frame", BareFrameMs(bare, display, ["--sprites", "300"]));
            Add("bare 300 balloons frame", BareFrameMs(bare, display, ["--balloons", "--sprites", "300"]));
            foreach (var (name, program) in games)
            {
                // Sampled early on purpose: 1 s after the first frame and for 7 s, so it ends
                // about 8 s in, well before the 17 s at which the settled sample below begins.
                var moving = RunGame(program, display, ["--scene", "StartScreen"], ready: null, settleSeconds: 1, measureSeconds: 7);
                // Scales 7 s of measuring to the 10 s of the reference: 3.5 CPU seconds become 3.5
                // * 10 / 7 = 5.0.
                Add($"{name} start moving cpu", moving.Cpu * MeasureSeconds / 7);
                var start = RunGame(program, display, [], ready: null, settleSeconds: 17);
                Add($"{name} start settled cpu", start.Cpu); Add($"{name} first", start.FirstMs / 1000);
                Add($"{name} rss peak", start.PeakMb); Add($"{name} rss settled", start.RssMb);
                Add($"{name} level select cpu", RunGame(program, display, ["--scene", "levelSelect"], ready: null, settleSeconds: 14).Cpu);
                // The pause key is sent only after the log says play has started; the 2 s of
                // settling come after the key, so the sample covers the panel and not the level's
                // loading.
                Add($"{name} pause panel cpu", RunGame(program, display, ["--scene", "level_1"], ready: l => l.Contains("level 1 play started"), settleSeconds: 2, pause: true).Cpu);
            }
            // Once per round and outside the loop over the games, since the frame run uses this
            // bench's own assembly and not one of the game programs.
            Add("jit 300 balloons frame", GameFrameMs(display));
            Console.WriteLine($"round {r + 1}/{runs} done; load {Load()}");
        }

        // Needs at least one finished round: a name exists only once Add has been called with it.
        double M(string name) => Median(figures[name]);
        // The lowest and highest load seen at this figure's samples, such as 0.4-1.2; a wide range
        // marks a ratio to be read with care.
        string L(string name) => $"{loads[name].Min():0.0}-{loads[name].Max():0.0}";
        Console.WriteLine();
        Console.WriteLine($"{"figure",-52} {"reference",10} {"game",10} {"ratio",8} {"goal",8}  load");
        // Sorted by key, so the installed program comes first, then the optional earlier build,
        // then the JIT build, whatever order they ran in.
        foreach (var (g, _) in games.OrderBy(x => x.Item1))
        {
            Console.WriteLine($"-- {g switch { "aot" => "installed (ahead-of-time compiled)", "jit" => "JIT build", _ => "before (JIT build)" }}");
            Row($"first complete picture s (vs bare)", M("bare first"), M($"{g} first"), "<= 1", L($"{g} first"));
            Row($"peak RSS MB (vs bare)", M("bare rss peak"), M($"{g} rss peak"), "<= 1.5", L($"{g} rss peak"));
            Row($"settled RSS MB (vs bare)", M("bare rss settled"), M($"{g} rss settled"), "", L($"{g} rss settled"));
            Row($"CPU s/10 s, start screen settled (vs bare)", M("bare cpu"), M($"{g} start settled cpu"), "<= 0.2", L($"{g} start settled cpu"));
            Row($"CPU s/10 s, start screen moving (vs backdrop+sprites)", M("backdrop cpu"), M($"{g} start moving cpu"), "<= 1.3", L($"{g} start moving cpu"));
            Row($"CPU s/10 s, level select (vs bare)", M("bare cpu"), M($"{g} level select cpu"), "<= 0.2", L($"{g} level select cpu"));
            Row($"CPU s/10 s, pause panel (vs bare)", M("bare cpu"), M($"{g} pause panel cpu"), "<= 0.2", L($"{g} pause panel cpu"));
        }
        Console.WriteLine("-- frames");
        Row("300 balloons frame ms (vs bare 300 sprites)", M("bare 300 sprites frame"), M("jit 300 balloons frame"), "<= 1.25", L("jit 300 balloons frame"));
        Row("300 balloons frame ms (vs the same quads bare)", M("bare 300 balloons frame"), M("jit 300 balloons frame"), "", L("jit 300 balloons frame"));
        Console.WriteLine($"medians of {runs} interleaved runs; load is the 1-minute average at each sample; load after: {Load()}");
        return 0;
    }

    /// <summary>
    /// The ratio is game over reference, so lower is better: 0.6 against 0.5 prints 1.20. The goal
    /// is plain text and is not compared with the ratio.
    /// </summary>
    private static void Row(string name, double reference, double game, string goal, string load) =>
        Console.WriteLine($"{name,-52} {reference,10:0.000} {game,10:0.000} {game / reference,8:0.00} {goal,8}  {load}");

    /// <summary>
    /// Cpu is CPU seconds spent over the measured span, whose length the caller has to know;
    /// FirstMs is in milliseconds, and the two memory figures are in units of 1024 kB.
    /// </summary>
    private sealed record Sample(double Cpu, double FirstMs, double PeakMb, double RssMb);

    /// <summary>
    /// Runs the reference window once. It is killed when the method returns, so runs do not
    /// overlap.
    /// </summary>
    private static Sample RunBare(string dll, VirtualDisplay display, string[] args)
    {
        using var p = Start(dll, args, display, home: null);
        var line = p.WaitForLine(FirstFrame().IsMatch, Limit) ?? throw new InvalidOperationException("the reference window drew nothing\n" + p.Output);
        Thread.Sleep(TimeSpan.FromSeconds(3));
        // Arguments are evaluated left to right: CpuOver blocks for its 10 s first, so both memory
        // figures are read about 13 s after the first frame.
        return new Sample(p.CpuOver(MeasureSeconds), FirstMs(line), p.PeakRssMb(), p.RssMb());
    }

    /// <summary>
    /// The frame count is added after the caller's own arguments. The child times its frames itself
    /// and only its printed median is used, so process start-up is not part of the figure.
    /// </summary>
    private static double BareFrameMs(string dll, VirtualDisplay display, string[] args)
    {
        using var p = Start(dll, [.. args, "--frames", "300"], display, home: null);
        var line = p.WaitForLine(l => l.Contains("frame draw ms"), Limit) ?? throw new InvalidOperationException("no frame time\n" + p.Output);
        return double.Parse(FrameMs().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Starts this bench again as a child with --balloon-window, which Program hands to
    /// BalloonWindow, so the balloons are timed in a separate process just like the bare quads.
    /// </summary>
    private static double GameFrameMs(VirtualDisplay display)
    {
        using var p = Start(Path.Combine(AppContext.BaseDirectory, "Akuru.Bench.dll"), ["--balloon-window", "300", "--frames", "300"], display, home: null);
        var line = p.WaitForLine(l => l.Contains("frame draw ms"), Limit) ?? throw new InvalidOperationException("no frame time\n" + p.Output);
        return double.Parse(FrameMs().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Runs the game once in a fresh home folder, so settings, saves and logs of one run cannot
    /// reach the next. The order is first frame, then the optional ready line, then the optional
    /// pause key, then settling, then sampling. A missing line throws, with the child's output in
    /// the message, and ends the whole bench.
    /// </summary>
    private static Sample RunGame(string dll, VirtualDisplay display, string[] args, Func<string, bool>? ready, double settleSeconds, bool pause = false, double measureSeconds = MeasureSeconds)
    {
        var home = Directory.CreateTempSubdirectory("akuru-window-bench-").FullName;
        try
        {
            using var p = Start(dll, args, display, home);
            // The game's lines are read from its log file, not from its output; the path follows
            // from the XDG_STATE_HOME that Start sets from the same home folder.
            var log = Path.Combine(home, "state", "akuru", "akuru.log");
            var firstLine = WaitForLog(log, FirstFrame().IsMatch, p) ?? throw new InvalidOperationException("the game drew nothing\n" + p.Output);
            // The log is searched from its beginning, so a ready line written before the
            // first-frame line is found too.
            if (ready != null && WaitForLog(log, ready, p) == null) throw new InvalidOperationException("the game never got ready\n" + p.Output);
            if (pause)
            {
                // The search waits until a visible window has exactly this title. It may print
                // several ids, one a line, and the first is used.
                var window = Tool(display, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Akuru$").Split('\n')[0].Trim();
                // The key command below names no window and so goes to whichever has the focus;
                // without this step Escape could miss the game.
                Tool(display, "xdotool", "windowfocus", "--sync", window);
                Tool(display, "xdotool", "key", "Escape");
            }
            Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
            return new Sample(p.CpuOver(measureSeconds), FirstMs(firstLine), p.PeakRssMb(), p.RssMb());
        }
        finally
        {
            // The child has already been disposed here, as its using scope ends with the try
            // block. A folder that still cannot be deleted is left behind rather than costing the
            // run its sample.
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Polls every 50 ms and returns the first matching line, or null once the limit passes or the
    /// program exits. The file may not exist yet, which just means another round of waiting.
    /// </summary>
    private static string? WaitForLog(string path, Func<string, bool> match, Child p)
    {
        var until = DateTime.UtcNow + Limit;
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            if (File.Exists(path))
            {
                // Sharing for reading and writing lets the log be opened while the game still has
                // it open for writing.
                using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                var hit = new StreamReader(s).ReadToEnd().Split('\n').FirstOrDefault(match);
                if (hit != null) return hit;
            }
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>
    /// Starts a program on the private display. A null home leaves the user's own folders in place,
    /// as for the reference window; otherwise state, data and configuration all go below the given
    /// folder.
    /// </summary>
    private static Child Start(string dll, string[] args, VirtualDisplay display, string? home)
    {
        // An assembly runs under dotnet; the installed program runs by itself.
        var managed = dll.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(managed ? "dotnet" : dll) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (managed) start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        // With a Wayland display still in the environment, a program could open its window in the
        // user's session instead of on Xvfb.
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Selects OpenAL Soft's null output, so a run makes no sound and needs no audio device.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        if (home != null)
        {
            start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        }
        return new Child(Process.Start(start)!);
    }

    /// <summary>
    /// Runs a helper on the same display and returns its standard output. The exit code is not
    /// looked at, so a caller has to judge by the text.
    /// </summary>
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
        /// <summary>
        /// Filled by the two output handlers on other threads and read by the waiting one, so each
        /// access takes the lock on the list itself.
        /// </summary>
        private readonly List<string> lines = new();

        public Child(Process process)
        {
            this.process = process;
            // A null Data marks the end of the stream and is not a line.
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public bool HasExited => process.HasExited;

        public string Output { get { lock (lines) return string.Join('\n', lines); } }

        /// <summary>
        /// Searches all lines collected so far on every pass, so a line that came before the call
        /// is found as well. Returns null at the limit, or when the process has ended without a
        /// match.
        /// </summary>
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
            // The difference of two readings leaves out what start-up has already used. It can
            // exceed the span: two fully busy threads over 10 s give about 20.
            var before = CpuSeconds();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return CpuSeconds() - before;
        }

        private double CpuSeconds()
        {
            var stat = File.ReadAllText($"/proc/{process.Id}/stat");
            // Fields after the command name, which sits in parentheses and may hold spaces.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // The split starts at the third field of stat, the state, so index 11 is field 14
            // (utime) and index 12 is field 15 (stime).
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            // Linux reports these in clock ticks, taken here as 100 a second: 250 ticks are 2.5 s.
            return ticks / 100.0;
        }

        public double PeakRssMb() => Status("VmHWM:");

        public double RssMb() => Status("VmRSS:");

        /// <summary>
        /// Reads one "name: number kB" line of the status file and turns it into units of 1024 kB:
        /// 153600 kB gives 150. The process must still be running; a field that is not there makes
        /// First throw.
        /// </summary>
        private double Status(string field)
        {
            var line = File.ReadAllLines($"/proc/{process.Id}/status").First(l => l.StartsWith(field, StringComparison.Ordinal));
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }

        public void Dispose()
        {
            try
            {
                // The whole tree goes, so helper processes started by the program do not stay on
                // the display and add load to the next run.
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                // Waiting for the end keeps the next run from starting beside a dying one; the
                // limit keeps a stuck process from holding up the bench.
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
            // "-displayfd 1" makes Xvfb pick a free display and write its number to standard
            // output, which Start reads below.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1200x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            // Discarded, but it has to be read: a full pipe could block Xvfb in the middle of a
            // run.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // Blocks until Xvfb has written the number, which also means it is ready for clients.
            // Null means it closed its output without one. "99" becomes ":99", the form DISPLAY
            // takes.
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

    /// <summary>
    /// Sorts a copy, so the recorded order stays as it was. An odd count gives the middle value, an
    /// even one the mean of the middle two: 1, 2, 3, 10 gives 2.5.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Load() => File.ReadAllText("/proc/loadavg").Trim();

    /// <summary>
    /// The first field of the file is the 1-minute average: "0.52 0.48 0.40 ..." gives 0.52.
    /// </summary>
    private static double LoadNow() => double.Parse(Load().Split(' ')[0], CultureInfo.InvariantCulture);

    /// <summary>
    /// Climbs from the bench's output folder to the first parent holding the solution file, so the
    /// default program paths do not depend on the working directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Akuru.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Akuru.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Null only when the option has no value, which lets the caller supply a default; a value that
    /// is not a whole number throws.
    /// </summary>
    private static int? IntArg(string[] args, string name) =>
        StringArg(args, name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// Takes whatever argument follows the first exact match of the name. An absent option, or one
    /// that stands last, gives null.
    /// </summary>
    private static string? StringArg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    [GeneratedRegex(@"first frame (\d+) ms")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// Takes only the median from the line, so "frame draw ms median 3.25" gives 3.25; the bare
    /// window and the balloon window must both keep this wording.
    /// </summary>
    [GeneratedRegex(@"frame draw ms median ([0-9.]+)")]
    private static partial Regex FrameMs();
}

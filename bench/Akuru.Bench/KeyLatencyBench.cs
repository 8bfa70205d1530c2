using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Akuru.Bench;

/// <summary>
/// The time from a key press on a still screen to the first changed picture, read off the X server itself: the key
/// is sent through XTest at a known instant and the window's pixels are fetched with XGetImage until they differ.
/// The key is held until the picture changes (a press and release inside one frame would be missed by any game
/// that reads key state per frame) and let go after. Between samples the screen must be still again, so the
/// start screen's idle animations, woken by each key, have eased to rest. The bare window, whose clear colour a key
/// flips and which draws every frame, is the reference in the same run.
/// Run with: dotnet run -c Release --project bench/Akuru.Bench -- --key-latency [--samples N] [--game PATH/Akuru.dll] [--installed PATH/Akuru]
/// </summary>
internal static partial class WindowBench
{
    // The start screen's idle animations ease to rest after about 10 s without input.
    private const double StartSettleSeconds = 11;
    private const double StillSeconds = 1;

    public static int MeasureKeyLatency(string[] args)
    {
        var samples = IntArg(args, "--samples") ?? 12;
        var root = RepositoryRoot();
        var jit = StringArg(args, "--game") ?? Path.Combine(root, "src/Akuru.Desktop/bin/Release/net10.0/linux-x64/Akuru.dll");
        var installed = StringArg(args, "--installed") ?? Path.Combine(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } data ? data : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"),
            "akuru", "program", "Akuru");
        var bare = Path.Combine(root, "bench/Akuru.BareWindow/bin/Release/net10.0/linux-x64/Akuru.BareWindow.dll");
        foreach (var program in new[] { jit, installed, bare })
            if (!File.Exists(program))
            {
                Console.WriteLine($"key latency: {program} is missing; build with: dotnet build -c Release Akuru.slnx, install with scripts/install (or give --installed PATH)");
                return 1;
            }

        using var display = VirtualDisplay.Start();
        Console.WriteLine($"display {display.Name}; load before: {Load()}");
        var rows = new List<(string Name, List<double> Ms, List<double> Load, double PollMs)>();
        // Nothing moves in the bare window without sprites; it still draws every frame.
        rows.Add(Bare(bare, display, samples));
        foreach (var (name, program) in new[] { ("aot", installed), ("jit", jit) })
        {
            rows.Add(GameKeys($"{name} start screen (Tab)", program, display, [], ready: null, pause: false, StartSettleSeconds, samples));
            rows.Add(GameKeys($"{name} level select (Tab)", program, display, ["--scene", "levelSelect"], ready: null, pause: false, StartSettleSeconds, samples));
            try
            {
                rows.Add(GameKeys($"{name} pause panel (Tab)", program, display, ["--scene", "level_1"], ready: l => l.Contains("level 1 play started"), pause: true, 1, samples));
            }
            catch (InvalidOperationException e)
            {
                Console.WriteLine($"{name} pause panel: not measured: {e.Message.Split('\n')[0]}");
            }
        }

        Console.WriteLine();
        Console.WriteLine("key press on a still screen -> first changed picture (goal <= 35 ms)");
        Console.WriteLine($"{"build, screen",-32} {"median ms",10} {"p90 ms",8} {"samples",8} {"poll ms",8}  load");
        foreach (var (name, ms, load, poll) in rows)
            Console.WriteLine($"{name,-32} {Median(ms),10:0.0} {Percentile(ms, 0.9),8:0.0} {ms.Count,8} {poll,8:0.0}  {load.Min():0.0}-{load.Max():0.0}");
        Console.WriteLine($"a figure is the time from sending the key to the end of the first fetch of the window that differs; load is the 1-minute average at each sample; load after: {Load()}");
        return 0;
    }

    private static (string, List<double>, List<double>, double) Bare(string dll, VirtualDisplay display, int samples)
    {
        using var p = Start(dll, ["--sprites", "0"], display, home: null);
        if (p.WaitForLine(FirstFrame().IsMatch, Limit) == null) throw new InvalidOperationException("the reference window drew nothing\n" + p.Output);
        using var x = new XWindow(display.Name, FindWindow(display, "^bare$"));
        return SampleKeys("bare window (any key)", x, samples, settleSeconds: 0.5);
    }

    private static (string, List<double>, List<double>, double) GameKeys(string name, string dll, VirtualDisplay display, string[] args,
        Func<string, bool>? ready, bool pause, double settleSeconds, int samples)
    {
        var home = Directory.CreateTempSubdirectory("akuru-key-bench-").FullName;
        try
        {
            using var p = Start(dll, args, display, home);
            var log = Path.Combine(home, "state", "akuru", "akuru.log");
            if (WaitForLog(log, FirstFrame().IsMatch, p) == null) throw new InvalidOperationException("the game drew nothing\n" + p.Output);
            // Focused first: a level's intro waits while the window is not the active one.
            using var x = new XWindow(display.Name, FindWindow(display, "^Akuru$"));
            if (ready != null && WaitForLog(log, ready, p) == null) throw new InvalidOperationException("the game never got ready\n" + p.Output);
            if (pause)
            {
                x.Key("Escape");
                Thread.Sleep(500);
            }
            var result = SampleKeys(name, x, samples, settleSeconds);
            // The keys must have moved the focus ring, or the figure would be of something else.
            if (p.WaitForLine(l => l.Contains("focus ring on"), TimeSpan.FromSeconds(1)) == null) Console.WriteLine($"{name}: warning: the log never says \"focus ring on\"");
            return result;
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }
    }

    private static (string, List<double>, List<double>, double) SampleKeys(string name, XWindow x, int samples, double settleSeconds)
    {
        var ms = new List<double>();
        var loads = new List<double>();
        var polls = new List<double>();
        for (var i = 0; i < samples; i++)
        {
            Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
            if (!x.WaitStill(TimeSpan.FromSeconds(StillSeconds), TimeSpan.FromSeconds(40)))
                throw new InvalidOperationException($"{name}: the picture never held still");
            var (latency, fetches) = x.KeyToChange("Tab", TimeSpan.FromSeconds(2));
            if (latency == null)
            {
                Console.WriteLine($"{name}: sample {i + 1}: no change within 2 s");
                continue;
            }
            ms.Add(latency.Value);
            polls.Add(latency.Value / Math.Max(1, fetches));
            loads.Add(LoadNow());
        }
        if (ms.Count == 0) throw new InvalidOperationException($"{name}: no key changed the picture");
        Console.WriteLine($"{name}: {string.Join(' ', ms.Select(m => m.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} ms");
        return (name, ms, loads, Median(polls));
    }

    private static ulong FindWindow(VirtualDisplay display, string title)
    {
        var id = Tool(display, "xdotool", "search", "--sync", "--onlyvisible", "--name", title).Split('\n')[0].Trim();
        Tool(display, "xdotool", "windowfocus", "--sync", id);
        return ulong.Parse(id, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static double Percentile(List<double> values, double share)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(share * sorted.Count) - 1)];
    }

    /// <summary>One window on its own connection: keys through XTest, its pixels through XGetImage.</summary>
    private sealed class XWindow : IDisposable
    {
        private const int ZPixmap = 2;
        private const ulong AllPlanes = ~0UL;
        private readonly IntPtr display;
        private readonly ulong window;
        private readonly IntPtr image;
        private readonly int length;
        private byte[] last;

        public XWindow(string name, ulong window)
        {
            display = XOpenDisplay(name);
            if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {name}");
            this.window = window;
            XGetGeometry(display, window, out _, out _, out _, out var width, out var height, out _, out _);
            image = XGetImage(display, window, 0, 0, width, height, AllPlanes, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException("cannot read the window's pixels");
            // XImage: width, height, xoffset, format, data pointer, then five ints before bytes_per_line.
            length = Marshal.ReadInt32(image, 44) * (int)height;
            last = Fetch();
        }

        private byte[] Fetch()
        {
            var w = (uint)Marshal.ReadInt32(image, 0);
            var h = (uint)Marshal.ReadInt32(image, 4);
            XGetSubImage(display, window, 0, 0, w, h, AllPlanes, ZPixmap, image, 0, 0);
            var pixels = new byte[length];
            Marshal.Copy(Marshal.ReadIntPtr(image, 16), pixels, 0, length);
            return pixels;
        }

        /// <summary>Waits until the picture has not changed for <paramref name="still"/>.</summary>
        public bool WaitStill(TimeSpan still, TimeSpan most)
        {
            var clock = Stopwatch.StartNew();
            var since = Stopwatch.StartNew();
            while (clock.Elapsed < most)
            {
                Thread.Sleep(20);
                var now = Fetch();
                if (!now.AsSpan().SequenceEqual(last))
                {
                    last = now;
                    since.Restart();
                }
                else if (since.Elapsed >= still) return true;
            }
            return false;
        }

        public void Key(string key)
        {
            var code = KeyCode(key);
            XTestFakeKeyEvent(display, code, true, 0);
            XFlush(display);
            Thread.Sleep(60);
            XTestFakeKeyEvent(display, code, false, 0);
            XFlush(display);
        }

        /// <summary>Milliseconds from the key press to the end of the first fetch that differs, and the fetches it took.</summary>
        public (double?, int) KeyToChange(string key, TimeSpan most)
        {
            var code = KeyCode(key);
            var fetches = 0;
            double? latency = null;
            var clock = Stopwatch.StartNew();
            XTestFakeKeyEvent(display, code, true, 0);
            XFlush(display);
            while (clock.Elapsed < most)
            {
                var now = Fetch();
                fetches++;
                if (!now.AsSpan().SequenceEqual(last))
                {
                    latency = clock.Elapsed.TotalMilliseconds;
                    last = now;
                    break;
                }
            }
            // Held a little, as a finger would, so a game that reads key state per frame sees it at all.
            while (clock.Elapsed.TotalMilliseconds < 80) Thread.Sleep(5);
            XTestFakeKeyEvent(display, code, false, 0);
            XFlush(display);
            return (latency, fetches);
        }

        private uint KeyCode(string key) => XKeysymToKeycode(display, XStringToKeysym(key));

        public void Dispose() => XCloseDisplay(display);

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] private static extern ulong XStringToKeysym(string name);
        [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
        [DllImport("libX11.so.6")]
        private static extern int XGetGeometry(IntPtr display, ulong drawable, out ulong root, out int x, out int y,
            out uint width, out uint height, out uint border, out uint depth);
        [DllImport("libX11.so.6")]
        private static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planes, int format);
        [DllImport("libX11.so.6")]
        private static extern IntPtr XGetSubImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planes,
            int format, IntPtr image, int destX, int destY);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);
    }
}

/*
 * Launches the Release desktop build several times in turn, each under its own xvfb-run display,
 * and takes the first-frame figure the program prints to standard error. The caller gets the
 * median, the minimum and the number of runs that gave a figure, or null when there is nothing to
 * report.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Akuru.Bench;

/// <summary>Starts the desktop program under Xvfb and reads the "first frame N ms after start" line it logs.</summary>
internal static partial class StartupBench
{
    public static (long median, long min, int runs)? Measure(int runs)
    {
        var dll = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../../src/Akuru.Desktop/bin/Release/net10.0/linux-x64/Akuru.dll"));
        if (!File.Exists(dll))
        {
            Console.WriteLine($"start-up: build the desktop program first (dotnet build -c Release src/Akuru.Desktop); {dll} is missing");
            return null;
        }
        var times = new List<long>();
        for (var k = 0; k < runs; k++)
        {
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1100x24", "dotnet", dll, "--capture", Path.Combine(Path.GetTempPath(), "akuru-bench.png"), "--seconds", "0.5" })
                psi.ArgumentList.Add(a);
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "akuru-bench-state");
            using var p = Process.Start(psi)!;
            // Read in the background while standard output is drained below: a child blocked on a
            // full pipe would never exit.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var m = FirstFrame().Match(err.Result);
            if (m.Success) times.Add(long.Parse(m.Groups[1].Value));
        }
        // A run without the line adds no time, so the returned count can be below the runs asked
        // for. With 7 times the median is index 3.
        if (times.Count == 0) return null;
        times.Sort();
        return (times[times.Count / 2], times[0], times.Count);
    }

    [GeneratedRegex(@"first frame (\d+) ms")]
    private static partial Regex FirstFrame();
}

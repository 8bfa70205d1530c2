using System.Diagnostics;
using System.Text;

namespace Akuru.EndToEnd.Tests;

/// <summary>
/// One run of the built game in its own temporary home (log, saves), silent audio, and by default its own
/// virtual display. Disposing ends the run and every process it started.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const string Screen = "1280x1100x24";

    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();
    private readonly TaskCompletionSource<(string Display, string Authority)> display = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // A later run in the same home appends to the same log file; each run reads only its own part.
    private readonly int logStart;

    private GameRun(BuiltGame game, IReadOnlyList<string> args, bool virtualDisplay, bool withDisplay, IReadOnlyDictionary<string, string>? env = null, string? home = null)
    {
        Home = home ?? Directory.CreateTempSubdirectory("akuru-e2e-").FullName;
        logStart = File.Exists(LogFile) ? ReadShared(LogFile).Length : 0;
        ProcessStartInfo start;
        if (virtualDisplay)
        {
            // The inner shell reports which display xvfb-run picked, so xdotool can reach the same one.
            start = new ProcessStartInfo("xvfb-run");
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {Screen}", "sh", "-c",
                         "echo \"akuru-e2e display $DISPLAY $XAUTHORITY\"; exec \"$@\"", "game", "dotnet", game.Program })
                start.ArgumentList.Add(a);
        }
        else
        {
            start = new ProcessStartInfo("dotnet");
            start.ArgumentList.Add(game.Program);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.WorkingDirectory = Home;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["XDG_STATE_HOME"] = Path.Combine(Home, "state");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Home, "config");
        // The tests follow the score lines, which the game logs at Debug; a test of the default level overrides it.
        start.Environment["AKURU_LOG__LEVEL"] = "Debug";
        if (!withDisplay || virtualDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (k, v) in env ?? new Dictionary<string, string>())
        {
            if (v.Length == 0) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }

        process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (stdout) stdout.AppendLine(e.Data);
            if (e.Data.StartsWith("akuru-e2e display ", StringComparison.Ordinal))
            {
                var parts = e.Data.Split(' ');
                display.TrySetResult((parts[2], parts.Length > 3 ? parts[3] : ""));
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts the game on a fresh virtual display.</summary>
    public static GameRun OnVirtualDisplay(BuiltGame game, params string[] args) => new(game, args, virtualDisplay: true, withDisplay: false);

    /// <summary>Starts the game on a fresh virtual display with extra environment, given home-relative where it names files.</summary>
    public static GameRun OnVirtualDisplay(BuiltGame game, Func<string, IReadOnlyDictionary<string, string>> env, params string[] args)
    {
        var home = Directory.CreateTempSubdirectory("akuru-e2e-").FullName;
        return new(game, args, virtualDisplay: true, withDisplay: false, env(home), home);
    }

    /// <summary>
    /// Starts the game again on a fresh virtual display in an earlier run's home, so it finds that run's saves.
    /// Stop the earlier run first: disposing either run deletes the home.
    /// </summary>
    public static GameRun OnVirtualDisplayInHomeOf(GameRun earlier, BuiltGame game, params string[] args) =>
        new(game, args, virtualDisplay: true, withDisplay: false, home: earlier.Home);

    /// <summary>Starts the game on a fresh virtual display in a home the test has filled; disposing deletes it.</summary>
    public static GameRun OnVirtualDisplayInHome(BuiltGame game, string home, params string[] args) =>
        new(game, args, virtualDisplay: true, withDisplay: false, home: home);

    /// <summary>Starts the game with no display in a home the test has filled; disposing deletes it.</summary>
    public static GameRun WithoutDisplayInHome(BuiltGame game, string home, params string[] args) =>
        new(game, args, virtualDisplay: false, withDisplay: false, home: home);

    /// <summary>Starts the game with no display and extra environment, given home-relative where it names files; an empty value unsets.</summary>
    public static GameRun WithoutDisplay(BuiltGame game, Func<string, IReadOnlyDictionary<string, string>> env, params string[] args)
    {
        var home = Directory.CreateTempSubdirectory("akuru-e2e-").FullName;
        return new(game, args, virtualDisplay: false, withDisplay: false, env(home), home);
    }

    /// <summary>Starts the game with no display at all.</summary>
    public static GameRun WithoutDisplay(BuiltGame game, params string[] args) => new(game, args, virtualDisplay: false, withDisplay: false);

    /// <summary>Starts the game with no display in a home prepared beforehand (or an earlier run's); disposing the run deletes it.</summary>
    public static GameRun WithoutDisplayIn(string home, BuiltGame game, params string[] args) =>
        new(game, args, virtualDisplay: false, withDisplay: false, home: home);

    public string Home { get; }
    public string LogFile => Path.Combine(Home, "state", "akuru", "akuru.log");
    public string PreferencesFile => Path.Combine(Home, "data", "akuru", "prefs.json");
    public string LockFile => Path.Combine(Home, "data", "akuru", "akuru.lock");
    public string StdOut { get { lock (stdout) return stdout.ToString(); } }
    public string StdErr { get { lock (stderr) return stderr.ToString(); } }

    /// <summary>What this run wrote to the log.</summary>
    public string Log
    {
        get
        {
            var all = File.Exists(LogFile) ? ReadShared(LogFile) : "";
            return all.Length > logStart ? all[logStart..] : "";
        }
    }

    /// <summary>The exit code, or a failure naming what the game printed when it runs past the limit.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
            throw new TimeoutException($"the game was still running after {limit.TotalSeconds:0} s\n{Output}");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Environment for tools that must talk to the game's virtual display.</summary>
    public IReadOnlyDictionary<string, string?> DisplayEnvironment(TimeSpan limit)
    {
        if (!display.Task.Wait(limit)) throw new TimeoutException($"the virtual display did not come up\n{Output}");
        var (name, authority) = display.Task.Result;
        return new Dictionary<string, string?> { ["DISPLAY"] = name, ["XAUTHORITY"] = authority, ["WAYLAND_DISPLAY"] = null };
    }

    /// <summary>Polls the game's log until a line matches or the limit passes.</summary>
    public string? WaitForLogLine(Func<string, bool> match, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            var hit = Log.Split('\n').FirstOrDefault(match);
            if (hit != null) return hit;
            if (process.HasExited) return Log.Split('\n').FirstOrDefault(match);
            Thread.Sleep(100);
        }
        return null;
    }

    public bool HasExited => process.HasExited;

    public string Output => $"--- stdout\n{StdOut}--- stderr\n{StdErr}--- log\n{Log}";

    private static IEnumerable<Process> Children(int pid)
    {
        string list;
        try { list = File.ReadAllText($"/proc/{pid}/task/{pid}/children"); }
        catch (IOException) { yield break; }
        foreach (var id in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Process? child = null;
            try { child = Process.GetProcessById(int.Parse(id, System.Globalization.CultureInfo.InvariantCulture)); }
            catch (ArgumentException) { }
            if (child != null) yield return child;
        }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Sends the game the terminate signal that a logout or a plain kill gives it.</summary>
    public void Terminate()
    {
        foreach (var child in Children(process.Id).Where(c => c.ProcessName != "Xvfb"))
            using (child)
            using (var kill = Process.Start("kill", ["-TERM", child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill?.WaitForExit();
    }

    /// <summary>Ends the game and its display, keeping its home for a look at what it left.</summary>
    public void Stop()
    {
        try
        {
            // Ending the game first lets xvfb-run stop its display and clean up after itself.
            if (!process.HasExited)
                foreach (var child in Children(process.Id).Where(c => c.ProcessName != "Xvfb"))
                    using (child) child.Kill(entireProcessTree: true);
            if (!process.WaitForExit(5_000)) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { /* already gone */ }
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
        try { Directory.Delete(Home, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

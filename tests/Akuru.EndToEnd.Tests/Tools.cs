/*
 * Runs a helper program to its end and returns its exit code with both output streams as text. A
 * non-zero exit code is the caller's to judge; a program that cannot start or overruns its limit
 * throws.
 */
using System.Diagnostics;
using System.Text;

namespace Akuru.EndToEnd.Tests;

public sealed record ToolResult(int ExitCode, string StdOut, string StdErr);

/// <summary>Runs helper programs (the build, xdotool, xwd) and finds them on the path.</summary>
public static class Tools
{
    /// <summary>
    /// An unset PATH counts as empty, so nothing is found.
    /// </summary>
    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    public static ToolResult Run(string program, IEnumerable<string> args, TimeSpan limit, IReadOnlyDictionary<string, string?>? env = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                // The child inherits this process's environment; null removes a variable from it,
                // which an empty string would not do.
                if (v == null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {program}");
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // Both streams are drained while the program runs, or a full pipe could block it until the
        // limit. A null Data marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(limit))
        {
            // The whole tree goes, because a wrapper such as xvfb-run has children that could
            // outlive it.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish within {limit.TotalSeconds:0} s\n{stdout}\n{stderr}");
        }
        // The wait with a limit can return before the last output lines are delivered; this one
        // also waits for both streams to end.
        process.WaitForExit();
        lock (stdout) lock (stderr) return new ToolResult(process.ExitCode, stdout.ToString(), stderr.ToString());
    }
}

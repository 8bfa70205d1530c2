/*
 * Runs the server as a child process for tests that need separate instances. StartAsync turns
 * settings into environment variables, launches dotnet, and polls the health address until it
 * answers, so a returned instance is ready for requests. The child's standard output and error
 * collect in Output, which also supplies the failure text when the start does not succeed.
 * DisposeAsync ends the child first and then deletes its folder, and a failed start goes through
 * it too.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Akuru.Server.Tests;

/// <summary>
/// The server in a process of its own (Akuru.Server.dll beside the tests), as each instance of a cluster runs:
/// its own meters, its own caches, only the database in common. Stopped with SIGTERM.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly string folder;

    private ServerProcess(Process process, string folder, Uri baseAddress, Uri metrics)
    {
        this.process = process;
        this.folder = folder;
        BaseAddress = baseAddress;
        Metrics = metrics;
    }

    public Uri BaseAddress { get; }
    /// <summary>The management address's metrics page.</summary>
    public Uri Metrics { get; }
    public ConcurrentQueue<string> Output { get; } = new();

    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string?> settings)
    {
        // Each instance works in a new folder of its own, and its default SQLite file lies there.
        // Instances share a database only when the caller's settings point them at the same one.
        var folder = Directory.CreateTempSubdirectory("akuru-instance-").FullName;
        var (port, management) = (FreePort(), FreePort());
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Akuru.Server.dll"));
        // Copying Keys leaves the shared dictionary untouched. The caller's settings are applied
        // after these defaults, so they win for any key given in both.
        var all = new Dictionary<string, string?>(TestServer.Keys)
        {
            ["Accounts:PasswordIterations"] = "1000", ["RateLimit:PerSecond"] = "100000", ["RateLimit:Burst"] = "100000",
            ["Server:Urls"] = $"http://127.0.0.1:{port}", ["Server:ManagementUrls"] = $"http://127.0.0.1:{management}",
            ["Database:SqliteFile"] = Path.Combine(folder, "leaderboard.db"),
        };
        foreach (var (k, v) in settings) all[k] = v;
        // .NET configuration reads a double underscore in a variable name as the section
        // separator: "Server:Urls" becomes AKURU_SERVER__URLS. Upper case does no harm, since
        // configuration keys ignore case.
        foreach (var (k, v) in all) start.Environment["AKURU_" + k.Replace(":", "__").ToUpperInvariant()] = v;
        start.Environment["AKURU_LOGGING__LOGLEVEL__DEFAULT"] = "Warning";
        var process = Process.Start(start)!;
        var server = new ServerProcess(process, folder, new Uri($"http://127.0.0.1:{port}/"), new Uri($"http://127.0.0.1:{management}/metrics"));
        // The null check drops the end-of-stream signal. Both streams have to be drained, or the
        // child could block on a full pipe; their handlers may run at the same time, hence the
        // concurrent queue.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) server.Output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) server.Output.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        // 300 tries with 100 ms pauses give about 30 seconds when connections are refused at once.
        // A child that exits early ends the loop without waiting out the rest.
        for (var tries = 0; tries < 300 && !process.HasExited; tries++)
        {
            try
            {
                if ((await http.GetAsync(new Uri(server.BaseAddress, "/health"))).IsSuccessStatusCode) return server;
            }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        await server.DisposeAsync();
        throw new InvalidOperationException("the server did not start:\n" + string.Join("\n", server.Output));
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // Process.Kill would end the child on Unix with no chance to shut down, so SIGTERM is
            // sent through the kill command. Kill is the fallback after 20 seconds.
            using (var term = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await term.WaitForExitAsync();
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try { await process.WaitForExitAsync(wait.Token); }
            catch (OperationCanceledException) { process.Kill(); }
        }
        process.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The listener closes on return, which leaves the
    /// number for the child to bind.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}

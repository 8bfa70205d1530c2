using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Akuru.Platform;
using Akuru.Platform.Online;
using Akuru.Platform.Social;
using Akuru.Server.Hosting;
using Akuru.Shared.Leaderboard;

namespace Akuru.Bench;

/// <summary>
/// A bounded load run of the leaderboard server on the loopback with wrk: the score save and a board page,
/// each as a share of a bare endpoint of the same server measured in the same run, so the ratios mean the same
/// on a slower or a busier machine. Run it with: dotnet run -c Release --project bench/Akuru.Bench -- --server
/// (--quick for 3-second runs instead of 8).
/// </summary>
internal static partial class ServerBench
{
    internal sealed record Run(string Name, double RequestsPerSecond, double P99Ms, long Errors);

    public static async Task<int> MeasureAsync(bool quick)
    {
        if (!File.Exists("/usr/bin/wrk"))
        {
            Console.WriteLine("server bench: wrk is missing (scripts/setup installs it)");
            return 1;
        }
        var seconds = quick ? 3 : 8;
        var folder = Directory.CreateTempSubdirectory("akuru-bench-server-").FullName;
        var settings = new Dictionary<string, string?>
        {
            ["Cipher:Password"] = "BenchStorePassword0123456789", ["Cipher:Salt"] = "BenchSa1", ["Cipher:InitVector"] = "BenchInitVector0",
            ["Leaderboard:ApiKey"] = "BenchApiKey0123456789abcdefghijK", ["Leaderboard:AuthKey"] = "0123456789abcdef0123456789abcdef01234567",
            ["Leaderboard:InstallId"] = "BenchInstallId0123456789abcdefgh",
            ["Accounts:PasswordIterations"] = "1000",
            // wrk comes from one address: lift the per-client limit so the run measures the server, not the limiter.
            ["RateLimit:PerSecond"] = "10000000", ["RateLimit:Burst"] = "10000000",
        };
        // The server as operators run it: its own process, with the server garbage collector of its runtime settings.
        var server = await StandaloneServer.StartAsync(settings, folder);
        try
        {
            var clientSettings = settings.Where(s => s.Key.StartsWith("Cipher:") || s.Key.StartsWith("Leaderboard:"))
                .ToDictionary(s => s.Key, s => s.Value!);
            clientSettings["Leaderboard:BaseAddress"] = server.BaseAddress.ToString();
            using var http = new HttpClient();
            var client = new LeaderboardClient(http, LeaderboardSettings.From(GameSettings.FromValues(clientSettings)));
            var social = new SocialClient(http, server.BaseAddress);

            // 200 players with a level-3 best each, so the board has a full first page.
            var players = new List<(string Id, string Token)>();
            for (var p = 0; p < 200; p++)
            {
                var (token, error) = await social.SignUpAsync("Player", p.ToString(CultureInfo.InvariantCulture), $"bench{p}@example.lk", "bench password", []);
                if (token == null) throw new InvalidOperationException(error);
                var id = RegistrationReplies.UserIdToStore((await client.RegisterAsync("Player " + p, $"bench{p}@example.lk", token.UserId, token.TokenString)).Body)!;
                await client.UploadScoreAsync(client.ScorePayloadFor(id, "3", (100 + p).ToString(CultureInfo.InvariantCulture)), token.TokenString);
                players.Add((id, token.TokenString));
            }

            // Every save beats the player's stored best, so each one is a real write.
            var script = Path.Combine(folder, "save.lua");
            WriteSaveScript(script, client, players, count: quick ? 20_000 : 60_000, threads: WrkThreads);

            var baseUrl = server.BaseAddress.ToString().TrimEnd('/');
            var viewer = players[7];
            // A short warm-up first (the JIT's second tier), and a pause after the saves for the database to settle:
            // each run measures its endpoint alone.
            Wrk("warm-up", client.BoardAddress("3", viewer.Id, viewer.Token).ToString(), 1, null);
            var bareRun = Wrk("bare endpoint", baseUrl + LeaderboardHost.HelloPath, seconds, null);
            var saveRun = Wrk("score save", baseUrl + LeaderboardProtocol.ScoreSavePath, seconds, script);
            await Task.Delay(TimeSpan.FromSeconds(2));
            var runs = new[] { bareRun, saveRun, Wrk("board page", client.BoardAddress("3", viewer.Id, viewer.Token).ToString(), seconds, null) };
            var bare = runs[0];
            Console.WriteLine();
            Console.WriteLine($"{"endpoint",-14} {"req/s",10} {"p99 ms",8} {"errors",7} {"of bare req/s",14} {"p99 / bare",11}");
            foreach (var r in runs)
                Console.WriteLine($"{r.Name,-14} {r.RequestsPerSecond,10:0} {r.P99Ms,8:0.00} {r.Errors,7} {r.RequestsPerSecond / bare.RequestsPerSecond,14:0.00} {r.P99Ms / bare.P99Ms,11:0.0}");
            Console.WriteLine($"score save / bare: {runs[1].RequestsPerSecond / bare.RequestsPerSecond:0.00} (goal >= 0.5)");
            Console.WriteLine($"board page / bare: {runs[2].RequestsPerSecond / bare.RequestsPerSecond:0.00} (goal >= 0.5)");
            return 0;
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    internal const int WrkThreads = 2;

    /// <summary>
    /// Every wrk thread runs its own copy of the script: each starts at its own offset and steps by the thread
    /// count, so no two threads send the same body and every save is a new best.
    /// </summary>
    internal static void WriteSaveScript(string path, LeaderboardClient client, List<(string Id, string Token)> players, int count, int threads, int firstScore = 1000)
    {
        var lua = new StringBuilder("local bodies = {\n");
        for (var i = 0; i < count; i++)
        {
            var (id, token) = players[i % players.Count];
            // Each player's next save is one point better and stays well inside what level 3 can give.
            var q = client.ScorePayloadFor(id, "3", (firstScore + i / players.Count).ToString(CultureInfo.InvariantCulture));
            lua.Append("\"q=").Append(Uri.EscapeDataString(q)).Append("&fb_token=").Append(Uri.EscapeDataString(token)).Append("\",\n");
        }
        lua.Append("""
            }
            local threads = 0
            function setup(thread)
              thread:set("first", threads)
              threads = threads + 1
            end
            local n = nil
            wrk.method = "POST"
            wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
            wrk.headers["api-key"] = "BenchApiKey0123456789abcdefghijK"
            wrk.headers["auth-key"] = "0123456789abcdef0123456789abcdef01234567"
            wrk.headers["iid"] = "BenchInstallId0123456789abcdefgh"
            request = function()
              if n == nil then n = first or 0 else n = n + STEP end
              return wrk.format(nil, nil, nil, bodies[(n % #bodies) + 1])
            end
            """.Replace("STEP", threads.ToString(CultureInfo.InvariantCulture)));
        File.WriteAllText(path, lua.ToString());
    }

    internal static Run Wrk(string name, string url, int seconds, string? script, int connections = 64)
    {
        var uri = new Uri(url);
        if (uri.Host != "127.0.0.1") throw new InvalidOperationException("the load run stays on 127.0.0.1");
        // timeout bounds the run even if wrk hangs; -d bounds the load itself.
        var start = new ProcessStartInfo("timeout") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-k", "5", (seconds + 20).ToString(CultureInfo.InvariantCulture), "/usr/bin/wrk", "-t", WrkThreads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture), "-d", seconds + "s", "--latency" })
            start.ArgumentList.Add(a);
        if (script != null) { start.ArgumentList.Add("-s"); start.ArgumentList.Add(script); }
        start.ArgumentList.Add(url);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var rps = double.Parse(RequestsPerSecond().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        var p99 = P99().Match(output);
        var p99Ms = double.Parse(p99.Groups[1].Value, CultureInfo.InvariantCulture) * p99.Groups[2].Value switch { "us" => 0.001, "ms" => 1, "s" => 1000, _ => double.NaN };
        var errors = Non2xx().Match(output) is { Success: true } m ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        return new Run(name, rps, p99Ms, errors);
    }

    /// <summary>Akuru.Server.dll in a child process on a free loopback port, stopped with SIGTERM (its graceful shutdown).</summary>
    internal sealed class StandaloneServer(Process process, Uri baseAddress) : IAsyncDisposable
    {
        public Uri BaseAddress { get; } = baseAddress;

        public static async Task<StandaloneServer> StartAsync(Dictionary<string, string?> settings, string folder)
        {
            var port = FreePort();
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Akuru.Server.dll"));
            foreach (var (key, value) in settings) start.Environment[LeaderboardHost.EnvironmentPrefix + key.Replace(":", "__").ToUpperInvariant()] = value;
            start.Environment["AKURU_SERVER__URLS"] = $"http://127.0.0.1:{port}";
            start.Environment.TryAdd("AKURU_DATABASE__SQLITEFILE", Path.Combine(folder, "leaderboard.db"));
            start.Environment["Logging__LogLevel__Default"] = "Warning";
            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var address = new Uri($"http://127.0.0.1:{port}/");
            using var http = new HttpClient();
            for (var tries = 0; tries < 300; tries++)
            {
                try
                {
                    if ((await http.GetAsync(new Uri(address, LeaderboardHost.HealthPath))).IsSuccessStatusCode) return new StandaloneServer(process, address);
                }
                catch (HttpRequestException) { }
                if (process.HasExited) break;
                await Task.Delay(100);
            }
            process.Kill();
            throw new InvalidOperationException("the server did not start");
        }

        private bool disposed;

        // Stopped once, however often it is asked.
        public async ValueTask DisposeAsync()
        {
            if (disposed) return;
            disposed = true;
            if (!process.HasExited)
            {
                using (var term = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])) await term.WaitForExitAsync();
                using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                try { await process.WaitForExitAsync(wait.Token); }
                catch (OperationCanceledException) { process.Kill(); }
            }
            process.Dispose();
        }

        internal static int FreePort()
        {
            using var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            l.Start();
            return ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        }
    }

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex RequestsPerSecond();

    [GeneratedRegex(@"99%\s+([0-9.]+)(us|ms|s)")]
    private static partial Regex P99();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+(\d+)")]
    private static partial Regex Non2xx();
}

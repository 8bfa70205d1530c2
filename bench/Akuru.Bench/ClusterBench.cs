/*
 * Shows how save and board throughput change with the number of servers sharing one database.
 * MeasureAsync starts Postgres once and runs RoundAsync for each server count; a round makes its
 * own database, servers and nginx, signs up players through the proxy and then drives wrk. The
 * order matters: servers need the database's connection string, nginx needs the servers' ports,
 * and the save scripts need the players' ids and tokens. Each round stops its own nginx and
 * servers, while the PostgreSQL cluster and the temporary folder last until all rounds end.
 */
using System.Diagnostics;
using System.Globalization;
using Akuru.Platform;
using Akuru.Platform.Online;
using Akuru.Platform.Social;
using Akuru.Server.Hosting;
using Akuru.Shared.Leaderboard;

namespace Akuru.Bench;

/// <summary>
/// One, two and three server processes behind a private nginx on one private PostgreSQL, all on the loopback,
/// under the same load each time: score saves and board pages at once (two wrk runs side by side, bounded).
/// Prints each endpoint's throughput and p99 and the ratio to one server. Run it with:
/// dotnet run -c Release --project bench/Akuru.Bench -- --cluster (--quick for 3-second runs instead of 8).
/// </summary>
internal static class ClusterBench
{
    /// <summary>
    /// Shared by both sides: every server gets a copy with its database added, and the client gets
    /// the Cipher and Leaderboard entries, so the keys match. The proxy address is the one nginx
    /// connects from.
    /// </summary>
    private static readonly Dictionary<string, string?> Settings = new()
    {
        ["Cipher:Password"] = "BenchStorePassword0123456789", ["Cipher:Salt"] = "BenchSa1", ["Cipher:InitVector"] = "BenchInitVector0",
        ["Leaderboard:ApiKey"] = "BenchApiKey0123456789abcdefghijK", ["Leaderboard:AuthKey"] = "0123456789abcdef0123456789abcdef01234567",
        ["Leaderboard:InstallId"] = "BenchInstallId0123456789abcdefgh",
        ["Accounts:PasswordIterations"] = "1000",
        ["RateLimit:PerSecond"] = "10000000", ["RateLimit:Burst"] = "10000000",
        ["Server:KnownProxies"] = "127.0.0.1",
    };

    /// <summary>
    /// Returns 1 before any round when wrk, nginx or PostgreSQL is missing, else 0 after the table.
    /// A failing round throws, and the finally block still stops the database.
    /// </summary>
    public static async Task<int> MeasureAsync(bool quick)
    {
        foreach (var tool in new[] { "/usr/bin/wrk", "/usr/sbin/nginx" })
            if (!File.Exists(tool))
            {
                Console.WriteLine($"cluster bench: {tool} is missing (scripts/test-setup installs it)");
                return 1;
            }
        var seconds = quick ? 3 : 8;
        var folder = Directory.CreateTempSubdirectory("akuru-bench-cluster-").FullName;
        // PostgreSQL's user and nginx's workers find their folders below it.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        var postgres = Postgres.Start(folder);
        if (postgres == null) return 1;
        var results = new List<(int Servers, ServerBench.Run Save, ServerBench.Run Board, ServerBench.Run Bare)>();
        try
        {
            // One server comes first because results[0] is the base of the ratio columns.
            foreach (var count in new[] { 1, 2, 3 })
                results.Add(await RoundAsync(folder, postgres, count, seconds, quick));
        }
        finally
        {
            // The database is stopped before the delete, since its data lies in this folder. A
            // folder that can't be removed is left behind without spoiling the results.
            await postgres.DisposeAsync();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        Console.WriteLine();
        Console.WriteLine($"cluster on one PostgreSQL behind nginx, {Environment.ProcessorCount} cores (nproc {Nproc()}), saves and board pages at once, wrk {seconds} s each");
        Console.WriteLine($"{"servers",7} {"save req/s",11} {"save p99",9} {"board req/s",12} {"board p99",10} {"bare req/s",11} {"save x1",8} {"board x1",9} {"errors",7}");
        var one = results[0];
        // If one server saves 4,000 a second and three save 9,000, the last row shows 2.25 under
        // save x1. The errors column leaves out the bare runs.
        foreach (var (n, save, board, bare) in results)
            Console.WriteLine($"{n,7} {save.RequestsPerSecond,11:0} {save.P99Ms,7:0.0}ms {board.RequestsPerSecond,12:0} {board.P99Ms,8:0.0}ms {bare.RequestsPerSecond,11:0} " +
                $"{save.RequestsPerSecond / one.Save.RequestsPerSecond,8:0.00} {board.RequestsPerSecond / one.Board.RequestsPerSecond,9:0.00} {save.Errors + board.Errors,7}");
        return 0;
    }

    /// <summary>
    /// Runs one server count from an empty database to teardown and returns the count with the
    /// save, board and bare figures of the better take.
    /// </summary>
    private static async Task<(int, ServerBench.Run, ServerBench.Run, ServerBench.Run)> RoundAsync(string folder, Postgres postgres, int count, int seconds, bool quick)
    {
        // A new database each round keeps the rows saved by one server count from weighing on the
        // next.
        var database = postgres.NewDatabase();
        var settings = new Dictionary<string, string?>(Settings) { ["Database:PostgresConnection"] = database };
        var servers = new List<ServerBench.StandaloneServer>();
        // One after the other: the first builds the schema.
        for (var k = 0; k < count; k++) servers.Add(await ServerBench.StandaloneServer.StartAsync(settings, Directory.CreateDirectory(Path.Combine(folder, $"s{count}-{k}")).FullName));
        Nginx? nginx = null;
        try
        {
            nginx = Nginx.Start(Directory.CreateDirectory(Path.Combine(folder, $"nginx{count}")).FullName, servers.Select(s => s.BaseAddress.Port).ToList());
            await nginx.ReadyAsync();
            // Only the client's settings pass the filter. The base address set next is nginx, so
            // sign-ups and the board address go through the balancer as well.
            var clientSettings = Settings.Where(s => s.Key.StartsWith("Cipher:") || s.Key.StartsWith("Leaderboard:")).ToDictionary(s => s.Key, s => s.Value!);
            clientSettings["Leaderboard:BaseAddress"] = nginx.BaseAddress.ToString();
            using var http = new HttpClient();
            var client = new LeaderboardClient(http, LeaderboardSettings.From(GameSettings.FromValues(clientSettings)));
            var social = new SocialClient(http, nginx.BaseAddress);
            // 1,000 players with a level-3 best each: a school's worth, so the servers' saves rarely touch one row at once.
            var made = new (string Id, string Token)[1000];
            // Up to eight sign-ups run at once, and each writes only its own slot of the array, so
            // no lock is needed. One failure throws and ends the round.
            await Parallel.ForEachAsync(Enumerable.Range(0, made.Length), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (p, _) =>
            {
                var (token, error) = await social.SignUpAsync("Player", p.ToString(CultureInfo.InvariantCulture), $"bench{p}@example.lk", "bench password", []);
                if (token == null) throw new InvalidOperationException(error);
                var id = RegistrationReplies.UserIdToStore((await client.RegisterAsync("Player " + p, $"bench{p}@example.lk", token.UserId, token.TokenString)).Body)!;
                // Player p starts with 100 + p, which gives distinct scores from 100 to 1099.
                await client.UploadScoreAsync(client.ScorePayloadFor(id, "3", (100 + p).ToString(CultureInfo.InvariantCulture)), token.TokenString);
                made[p] = (id, token.TokenString);
            });
            var players = made.ToList();
            // Every save beats the player's stored best, in both takes, so each one is a real write.
            var scripts = new[] { 1000, 2000 }.Select(first =>
            {
                var script = Path.Combine(folder, $"save{count}-{first}.lua");
                // Each take has its own script file and first score, so the second take does not
                // replay the first one's saves.
                ServerBench.WriteSaveScript(script, client, players, count: quick ? 60_000 : 200_000, threads: ServerBench.WrkThreads, firstScore: first);
                return script;
            }).ToList();
            var baseUrl = nginx.BaseAddress.ToString().TrimEnd('/');
            var viewer = players[7];
            // The result is dropped: this second of board pages only gets the servers and nginx
            // going before the timed runs.
            ServerBench.Wrk("warm-up", client.BoardAddress("3", viewer.Id, viewer.Token).ToString(), 1, null);
            // The machine may be shared: each round is measured twice and its better run kept.
            (ServerBench.Run Save, ServerBench.Run Board, ServerBench.Run Bare)? best = null;
            for (var take = 0; take < 2; take++)
            {
                // Runs alone, before the paired load starts, so its figure is not lowered by the
                // saves and board reads.
                var bare = ServerBench.Wrk("bare endpoint", baseUrl + LeaderboardHost.HelloPath, seconds, null);
                // The same load each round: 32 connections saving and 32 reading the board the saves change.
                var script = scripts[take];
                // Wrk blocks until its run ends, so each call gets its own task. Both must be
                // started before either is awaited, or the two loads would follow one another
                // instead of overlapping.
                var save = Task.Run(() => ServerBench.Wrk("score save", baseUrl + LeaderboardProtocol.ScoreSavePath, seconds, script, connections: 32));
                var board = Task.Run(() => ServerBench.Wrk("board page", client.BoardAddress("3", viewer.Id, viewer.Token).ToString(), seconds, null, connections: 32));
                var run = (await save, await board, bare);
                // Takes are compared by saves plus board pages: 5,000 + 7,000 beats 5,500 + 6,000,
                // although the second saved more. The three figures are kept together, so the bare
                // one belongs to the same take.
                if (best == null || run.Item1.RequestsPerSecond + run.Item2.RequestsPerSecond > best.Value.Save.RequestsPerSecond + best.Value.Board.RequestsPerSecond) best = run;
                await Task.Delay(TimeSpan.FromSeconds(1));
            }
            return (count, best!.Value.Save, best.Value.Board, best.Value.Bare);
        }
        finally
        {
            // The proxy goes first, then the servers behind it. It is null when its start failed.
            nginx?.Dispose();
            foreach (var s in servers) await s.DisposeAsync();
        }
    }

    /// <summary>
    /// Asks the nproc tool for a count to print beside .NET's own, as the two can differ under a
    /// container's CPU limit. Gives "?" where the tool can't be started.
    /// </summary>
    private static string Nproc()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("nproc") { RedirectStandardOutput = true, UseShellExecute = false })!;
            var text = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return text;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "?";
        }
    }

    /// <summary>nginx balancing over the servers on a loopback port, plain HTTP: the servers are what is measured.</summary>
    private sealed class Nginx(Process process, Uri baseAddress) : IDisposable
    {
        public Uri BaseAddress { get; } = baseAddress;

        /// <summary>
        /// Writes the configuration and starts the process, but does not wait for it to listen;
        /// call ReadyAsync before sending load.
        /// </summary>
        public static Nginx Start(string folder, IReadOnlyList<int> ports)
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
            var port = ServerBench.StandaloneServer.FreePort();
            // Doubled braces are filled in by C#, single ones belong to nginx. With the daemon
            // off, the started process stays the master that Dispose signals. Keepalive to the
            // servers needs HTTP/1.1 and an emptied Connection header; without them each request
            // would open a new connection. Pid, log and temporary paths all stay in the round's
            // folder.
            File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
                daemon off;
                worker_processes 4;
                pid {{folder}}/nginx.pid;
                error_log {{folder}}/error.log;
                events { worker_connections 4096; }
                http {
                    client_body_temp_path {{folder}}/body;
                    proxy_temp_path {{folder}}/proxy;
                    fastcgi_temp_path {{folder}}/fastcgi;
                    uwsgi_temp_path {{folder}}/uwsgi;
                    scgi_temp_path {{folder}}/scgi;
                    access_log off;
                    upstream akuru_servers {
                        least_conn;
                {{string.Concat(ports.Select(p => $"        server 127.0.0.1:{p};\n"))}}
                        keepalive 128;
                    }
                    server {
                        listen 127.0.0.1:{{port}};
                        location / {
                            proxy_pass http://akuru_servers;
                            proxy_http_version 1.1;
                            proxy_set_header Connection "";
                            proxy_set_header X-Forwarded-For $remote_addr;
                        }
                    }
                }
                """);
            var start = new ProcessStartInfo("/usr/sbin/nginx") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-p", folder, "-c", Path.Combine(folder, "nginx.conf") }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            // Output is read and dropped because a redirected pipe that nobody empties would fill
            // and block nginx.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("nginx: " + e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return new Nginx(process, new Uri($"http://127.0.0.1:{port}/"));
        }

        /// <summary>
        /// Asks for the health page through the proxy, so a success means that nginx and a server
        /// behind it both answer. A refused connection or an error status counts as not yet; after
        /// 100 tries, 100 ms apart, it throws.
        /// </summary>
        public async Task ReadyAsync()
        {
            using var http = new HttpClient();
            for (var tries = 0; tries < 100; tries++)
            {
                try
                {
                    if ((await http.GetAsync(new Uri(BaseAddress, LeaderboardHost.HealthPath))).IsSuccessStatusCode) return;
                }
                catch (HttpRequestException) { }
                await Task.Delay(100);
            }
            throw new InvalidOperationException("nginx did not answer");
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                // QUIT lets nginx finish open requests and stop its workers. After ten seconds the
                // whole process tree is killed, so that no worker is left holding the port.
                using (var quit = Process.Start("kill", ["-QUIT", process.Id.ToString(CultureInfo.InvariantCulture)])) quit.WaitForExit();
                if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
            }
            process.Dispose();
        }
    }

    /// <summary>A private PostgreSQL cluster on a loopback port for the run (initdb and pg_ctl from Debian's packages).</summary>
    private sealed class Postgres(string bin, string data, int port, bool asPostgres) : IAsyncDisposable
    {
        /// <summary>
        /// Returns null when no initdb is found. Otherwise it returns once pg_ctl, told to wait,
        /// reports the server ready, and throws if a step fails.
        /// </summary>
        public static Postgres? Start(string folder)
        {
            // Looks in each version's bin folder and takes the last by text order, so 17 is chosen
            // over 16.
            var bin = Directory.Exists("/usr/lib/postgresql")
                ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderDescending().FirstOrDefault()
                : null;
            if (bin == null)
            {
                Console.WriteLine("cluster bench: PostgreSQL is missing (scripts/setup installs it)");
                return null;
            }
            // PostgreSQL refuses to run as root, so then the folder is handed to the postgres user
            // and the tools run as that user. The chown itself stays with root.
            var root = Environment.UserName == "root";
            var pg = Directory.CreateDirectory(Path.Combine(folder, "pg")).FullName;
            if (root) Run("chown", ["postgres:postgres", pg], false);
            var port = ServerBench.StandaloneServer.FreePort();
            var data = Path.Combine(pg, "data");
            // Trust authentication is why the connection strings below carry no password.
            Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8"], root);
            // Durable as a real one (fsync on); room for every server's pool.
            Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-o", $"-p {port} -k {pg} -c listen_addresses=127.0.0.1 -c max_connections=400 -c shared_buffers=256MB",
                "-l", Path.Combine(pg, "log"), "-w", "-t", "30", "start"], root);
            return new Postgres(bin, data, port, root);
        }

        /// <summary>
        /// Numbers the databases from akuru_bench1 up. It has no lock, as rounds ask one after
        /// another.
        /// </summary>
        private int databases;

        public string NewDatabase()
        {
            var name = "akuru_bench" + (++databases).ToString(CultureInfo.InvariantCulture);
            // Connects to the postgres database, which initdb creates, because a new database has
            // to be made from an existing one.
            using (var c = new Npgsql.NpgsqlConnection($"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres"))
            {
                c.Open();
                using var create = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", c);
                create.ExecuteNonQuery();
            }
            // Three servers with full pools hold 300 connections, within the 400 the cluster
            // allows.
            return $"Host=127.0.0.1;Port={port};Username=postgres;Database={name};Maximum Pool Size=100";
        }

        public ValueTask DisposeAsync()
        {
            // Fast mode disconnects clients instead of waiting for them to leave.
            Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-m", "fast", "stop"], asPostgres);
            return ValueTask.CompletedTask;
        }

        private static void Run(string program, string[] args, bool asPostgres)
        {
            var start = asPostgres ? new ProcessStartInfo("runuser") : new ProcessStartInfo(program);
            // The double dash ends runuser's own options, so those that follow reach the program.
            if (asPostgres) foreach (var a in new[] { "-u", "postgres", "--", program }) start.ArgumentList.Add(a);
            foreach (var a in args) start.ArgumentList.Add(a);
            start.RedirectStandardOutput = start.RedirectStandardError = true;
            start.UseShellExecute = false;
            using var p = Process.Start(start)!;
            // Errors are read in the background while output is read here; reading one after the
            // other could hang once the unread pipe filled.
            var error = p.StandardError.ReadToEndAsync();
            // Returns when every holder of the pipe has closed it. The server that pg_ctl leaves
            // running writes to the log file given with -l, so it does not keep this waiting.
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000)) p.Kill();
            if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {error.Result}");
        }
    }
}

/*
 * Publishes the server into a temporary folder and runs the resulting program as a child process,
 * checking what an operator would see: exit codes, standard error, log lines, health answers and
 * behaviour under floods of connections. The publish happens once in a class fixture, while each
 * test case gets its own working folder, which holds its database and is the child's current
 * directory. Tests of refused starts go through a helper that waits for the exit and returns code
 * and output. Tests of a live server start it on a free loopback port, poll until it answers, then
 * end it with a termination signal and read the collected log.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Akuru.Server.Tests;

/// <summary>The server as an operator gets it: <c>dotnet publish src/Akuru.Server</c>, once for the class.</summary>
public sealed class PublishedServer : IDisposable
{
    /// <summary>
    /// Slow by design and therefore done once: xUnit builds the class fixture before the first case
    /// and shares it. If it throws, no case has a program to run and they fail with the publish
    /// output.
    /// </summary>
    public PublishedServer()
    {
        // The test binaries sit somewhere below the repository root, so this climbs from them
        // until a folder holds Akuru.slnx. Renaming or moving that solution file breaks the
        // search, and root ends as null.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Akuru.slnx"))) root = root.Parent;
        Folder = Directory.CreateTempSubdirectory("akuru-published-").FullName;
        // The empty dictionary changes no variables, so dotnet inherits the environment of the
        // test run. Five minutes allows for a full Release build; past that Run kills the process
        // and throws.
        var publish = Published.Run("dotnet", ["publish", Path.Combine(root!.FullName, "src", "Akuru.Server"), "-c", "Release", "-o", Folder, "-nologo", "-v", "quiet"],
            Folder, new Dictionary<string, string?>(), TimeSpan.FromMinutes(5));
        if (publish.Code != 0) throw new InvalidOperationException($"publishing the server failed:\n{publish.Out}\n{publish.Err}");
    }

    public string Folder { get; }
    public string Program => Path.Combine(Folder, "Akuru.Server");

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>
/// xUnit creates a new instance for each case, so the published folder is shared but the work
/// folder below is fresh each time. Cases must not write into the shared folder, or they would
/// influence one another.
/// </summary>
public sealed class PublishedServerTests(PublishedServer server) : IClassFixture<PublishedServer>, IDisposable
{
    /// <summary>
    /// The longest a run that is expected to end by itself may take. A server that wrongly starts
    /// and keeps serving is killed at this point and shows up as a TimeoutException.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string work = Directory.CreateTempSubdirectory("akuru-operator-").FullName;

    /// <summary>A run started from somewhere else than the folder, with its data in a folder of its own.</summary>
    private Dictionary<string, string?> Environment() => new()
    {
        ["XDG_DATA_HOME"] = Path.Combine(work, "data"),
        ["AKURU_DATABASE__SQLITEFILE"] = Path.Combine(work, "board.db"),
        ["ASPNETCORE_URLS"] = null,
    };

    private static int FreePort()
    {
        // Port 0 makes the system choose an unused port. The listener is disposed on return, which
        // frees the port for the server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// The same address is given by command line, by ASP.NET Core's own variable and by the
    /// server's prefixed variable. Each must work alone, because Environment() removes any
    /// inherited ASPNETCORE_URLS.
    /// </summary>
    [Theory]
    [InlineData("--urls")]
    [InlineData("ASPNETCORE_URLS")]
    [InlineData("AKURU_SERVER__URLS")]
    public async Task The_published_folder_runs_with_its_own_settings_on_the_address_it_is_given(string how)
    {
        File.Exists(Path.Combine(server.Folder, "appsettings.json")).ShouldBeTrue("the settings travel with the program");
        var port = FreePort();
        var url = $"http://127.0.0.1:{port}";
        var env = Environment();
        var args = new List<string>();
        // For the ASPNETCORE_URLS case this assignment replaces the null entry from Environment(),
        // so the variable is set and not removed.
        if (how == "--urls") args.AddRange(["--urls", url]);
        else env[how] = url;

        using var process = Published.Start(server.Program, args, work, env);
        using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(5) };
        HttpStatusCode? status = null;
        // The server needs time to start, so refused connections are retried every 200 ms, about
        // 20 s in all. The loop ends early once the process has exited, since no later try could
        // succeed.
        for (var tries = 0; tries < 100 && status != HttpStatusCode.OK && !process.HasExited; tries++)
        {
            try { status = (await http.GetAsync("/health")).StatusCode; }
            catch (HttpRequestException) { await Task.Delay(200); }
        }
        status.ShouldBe(HttpStatusCode.OK, process.HasExited ? "the server stopped" : "no answer");
        // The game's header values come from the folder's appsettings.json: a board page needs none, registration does.
        using var unsigned = new FormUrlEncodedContent([new("name", "N"), new("email", "e@example.lk"), new("fb_id", "1")]);
        ((int)(await http.PostAsync("/leaderboard/api/user/registration", unsigned)).StatusCode).ShouldBeInRange(400, 403);
        // The file in the work folder proves that AKURU_DATABASE__SQLITEFILE reached the server,
        // as the published folder is elsewhere.
        File.Exists(Path.Combine(work, "board.db")).ShouldBeTrue();

        Published.Terminate(process);
        process.WaitForExit(30_000).ShouldBeTrue();
        // Exit code 0 after a termination signal shows an orderly shutdown; a process ended by the
        // signal itself would report a nonzero code.
        process.ExitCode.ShouldBe(0);
    }

    /// <summary>
    /// Each row holds a description for the failure message, the arguments, and the text the error
    /// line must contain, usually the setting's name. The row with Password=hunter2 also feeds the
    /// check that a password never reaches the output, so keep that word the same in both places.
    /// </summary>
    public static TheoryData<string, string[], string> BadStarts => new()
    {
        { "a host name to listen on", ["--Server:Urls=https://leaderboard.example.org"], "Server:PublicBaseAddress" },
        { "an address that is no address", ["--Server:Urls=htp:/nowhere"], "Server:Urls" },
        { "plain HTTP off the loopback", ["--Server:Urls=http://0.0.0.0:5080"], "Server:AllowPlainHttp" },
        { "HTTPS without a certificate", ["--Server:Urls=https://127.0.0.1:5443"], "Server:CertificateFile" },
        { "a certificate file that is not there", ["--Server:Urls=https://127.0.0.1:5443", "--Server:CertificateFile=/nowhere/server.pfx"], "/nowhere/server.pfx" },
        { "a word for a number", ["--RateLimit:PerSecond=twenty"], "RateLimit:PerSecond" },
        { "a missing cipher password", ["--Cipher:Password="], "AKURU_CIPHER__PASSWORD" },
        { "a play address that is no web address", ["--Server:PlayAddress=javascript:alert(1)"], "Server:PlayAddress" },
        { "a database that cannot be made", ["--Database:SqliteFile=/proc/akuru/board.db"], "/proc/akuru/board.db" },
        { "a token life past what a clock holds", ["--Accounts:TokenDays=3650000"], "Accounts:TokenDays" },
        { "a token count past what a number holds", ["--Accounts:MostTokens=1e300"], "Accounts:MostTokens" },
        { "a PostgreSQL connection string that is one word", ["--Database:PostgresConnection=garbage"], "Database:PostgresConnection" },
        { "a PostgreSQL port that is no number", ["--Database:PostgresConnection=Host=127.0.0.1;Port=abc;Password=hunter2"], "Port" },
        { "metrics off the loopback", ["--Server:ManagementUrls=http://0.0.0.0:9464"], "Server:ManagementUrls" },
        { "an unknown log format", ["--Server:LogFormat=xml"], "Server:LogFormat" },
    };

    [Fact]
    public void A_database_newer_than_the_server_is_one_line_and_exit_1()
    {
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(work, "board.db")))
        {
            c.Open();
            using var make = c.CreateCommand();
            // Builds a database holding nothing but a version record of 9, which is enough for the
            // server to refuse it. The number must stay above the server's own schema version.
            make.CommandText = "CREATE TABLE schema_version (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL); INSERT INTO schema_version VALUES (9, 0);";
            make.ExecuteNonQuery();
        }

        var run = Published.Run(server.Program, [], work, Environment(), Limit);

        run.Code.ShouldBe(1, run.Out + run.Err);
        // The whole message is compared, so the 5 has to be raised here whenever the server's
        // schema version goes up.
        run.Err.Trim().ShouldBe("akuru-server: the database's schema is version 9, newer than this server's 5: run the newer server it was upgraded by, or restore a backup taken before");
    }

    [Theory]
    [InlineData("text")]
    [InlineData("json")]
    public async Task Every_log_line_carries_its_time_as_text_or_as_one_json_object(string format)
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Lines of standard output and standard error arrive on background threads and go into the
        // same collection, which is why it is a concurrent queue.
        using var process = Published.Start(server.Program, ["--urls", url, "--Server:LogFormat=" + format], work, Environment(), lines.Enqueue);
        using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(5) };
        for (var tries = 0; tries < 100 && !process.HasExited; tries++)
        {
            try { if ((await http.GetAsync("/health")).IsSuccessStatusCode) break; }
            catch (HttpRequestException) { await Task.Delay(200); }
        }
        // Makes one request whose log line is looked for below, so that the log holds a request
        // entry as well as the startup lines.
        await http.GetAsync("/hello");
        Published.Terminate(process);
        process.WaitForExit(30_000).ShouldBeTrue();
        // The overload with a time limit can return before the redirected output has been fully
        // delivered. This second call, without a limit, waits for the rest, so the last lines are
        // in the queue before they are checked.
        process.WaitForExit();

        lines.ShouldContain(l => l.Contains("GET /hello 200", StringComparison.Ordinal));
        foreach (var line in lines)
        {
            // In text form the time is the first 24 characters: 10 for the date, 1 for the T, 12
            // for the time with milliseconds and 1 for the Z. In JSON form every line must parse
            // by itself, so a message spread over several lines fails here.
            var time = format == "json" ? System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("Timestamp").GetString()! : line[..24];
            DateTimeOffset.ParseExact(time, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture)
                .ShouldBeInRange(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddMinutes(1), line);
        }
    }

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void A_server_that_cannot_start_says_why_in_one_line_and_exits_1(string why, string[] args, string named)
    {
        var run = Published.Run(server.Program, args, work, Environment(), Limit);

        run.Code.ShouldBe(1, $"{why}\n{run.Out}\n{run.Err}");
        // Trimming first removes the final line break, which would otherwise count as a second,
        // empty line. A stack trace or a second message makes the length more than 1.
        var lines = run.Err.Trim().Split('\n');
        lines.Length.ShouldBe(1, run.Err);
        lines[0].ShouldStartWith("akuru-server: ");
        // The line must point at what to correct. The checks after it search both streams for the
        // marks of a stack trace and for the password from the connection string row.
        lines[0].ShouldContain(named);
        (run.Out + run.Err).ShouldNotContain("   at ");
        (run.Out + run.Err).ShouldNotContain("Exception");
        (run.Out + run.Err).ShouldNotContain("hunter2");
    }

    /// <summary>
    /// A double underscore in a variable stands for the colon in a setting's name, so
    /// AKURU_ACCOUNTS__TOKENDAYS sets Accounts:TokenDays. The error is expected to use the colon
    /// form, whichever way the value came in.
    /// </summary>
    [Theory]
    [InlineData("AKURU_ACCOUNTS__TOKENDAYS", "3650000", "Accounts:TokenDays")]
    [InlineData("AKURU_DATABASE__POSTGRESCONNECTION", "garbage", "Database:PostgresConnection")]
    public void A_bad_setting_in_the_environment_is_one_line_and_exit_1(string variable, string value, string named)
    {
        var env = Environment();
        env[variable] = value;
        var run = Published.Run(server.Program, [], work, env, Limit);

        run.Code.ShouldBe(1, run.Out + run.Err);
        run.Err.Trim().ShouldStartWith("akuru-server: ");
        run.Err.Trim().ShouldNotContain("\n");
        run.Err.ShouldContain(named);
        (run.Out + run.Err).ShouldNotContain("   at ");
    }

    [Fact]
    public void Help_prints_the_usage_and_every_setting_and_exits_0()
    {
        var run = Published.Run(server.Program, ["--help"], work, Environment(), TimeSpan.FromSeconds(20));

        run.Code.ShouldBe(0, run.Err);
        run.Out.ShouldStartWith("Usage: akuru-server");
        foreach (var setting in new[] { "Cipher:Password", "Accounts:TokenDays", "Limits:MostConnectionsPerClient", "Server:KnownProxies" })
            run.Out.ShouldContain(setting);
        // Help that was asked for belongs on standard output, so it can be piped; standard error
        // is kept for refusals.
        run.Err.ShouldBeEmpty();
    }

    /// <summary>
    /// Four ways to be wrong: an unknown switch, a setting missing its last letter, a bare word,
    /// and a known option without its value.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--Accounts:TokenDay=5")]
    [InlineData("serve")]
    [InlineData("--urls")]
    public void An_unknown_option_is_refused_with_exit_2_before_anything_starts(string arg)
    {
        var run = Published.Run(server.Program, [arg], work, Environment(), TimeSpan.FromSeconds(20));

        // Code 2 means the command line was not understood, while code 1, used in the other tests,
        // means the server understood it but could not start.
        run.Code.ShouldBe(2, run.Out + run.Err);
        var line = run.Err.Trim();
        line.ShouldStartWith("akuru-server: ");
        line.ShouldNotContain("\n");
        line.ShouldContain("--help");
        // Environment() points the database at this path and a successful start creates it, so its
        // absence shows the refusal came before the database was opened.
        File.Exists(Path.Combine(work, "board.db")).ShouldBeFalse("nothing was started");
    }

    [Fact]
    public void A_port_already_in_use_is_one_line_and_exit_1()
    {
        // Unlike in FreePort, this listener lives until the test ends, so the port is certainly
        // taken while the server tries to bind it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var run = Published.Run(server.Program, ["--urls", $"http://127.0.0.1:{port}"], work, Environment(), Limit);

        run.Code.ShouldBe(1, run.Out + run.Err);
        var line = run.Err.Trim();
        line.ShouldNotContain("\n");
        line.ShouldContain($"127.0.0.1:{port}");
        line.ShouldContain("in use");
        (run.Out + run.Err).ShouldNotContain("   at ");
    }

    /// <summary>The published server with its file descriptors limited to 1024, as a small machine or a unit file might.</summary>
    private Process StartWithFewDescriptors(int port, System.Collections.Concurrent.ConcurrentQueue<string> log, params string[] settings) =>
        Published.Start("bash", ["-c", "ulimit -n 1024 && exec \"$0\" \"$@\"", server.Program, "--urls", $"http://127.0.0.1:{port}", .. settings], work, Environment(), log.Enqueue);

    /// <summary>
    /// Uses a new client for each call, so each probe needs a new connection and cannot ride on one
    /// accepted earlier. Null means refused, broken off or unanswered within 3 s; any answer gives
    /// its status, good or bad.
    /// </summary>
    private static async Task<HttpStatusCode?> LiveAsync(int port)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
        try { return (await http.GetAsync($"http://127.0.0.1:{port}/health/live")).StatusCode; }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return null; }
    }

    private static async Task WaitUntilLiveAsync(int port, Process process)
    {
        for (var tries = 0; tries < 100 && !process.HasExited; tries++)
        {
            if (await LiveAsync(port) == HttpStatusCode.OK) return;
            await Task.Delay(200);
        }
        throw new InvalidOperationException("the server did not answer");
    }

    /// <summary>Idle connections from one loopback address (127.0.0.0/8 is all loopback): each opened within 2 s, or not at all.</summary>
    private static async Task<List<Socket>> FloodAsync(int port, string from, int count)
    {
        var sockets = new List<Socket>();
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (_, _) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Binding the sending side to a chosen loopback address makes the server see a
            // separate client for each address, though all connections go to 127.0.0.1. Port 0
            // leaves the local port to the system.
            socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            try
            {
                await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), timeout.Token);
                // Up to 32 connects run at once and List is not thread-safe, hence the lock.
                // Sockets are kept even if the server closes them right after accepting; only
                // failed or late connects are left out, so the result can be shorter than count.
                lock (sockets) sockets.Add(socket);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                socket.Dispose();
            }
        });
        return sockets;
    }

    /// <summary>Whether the server has closed this connection: readable with nothing to read.</summary>
    private static bool ClosedByServer(Socket socket)
    {
        // A wait of 0 makes this a look at the present moment. Unread data would also make the
        // socket readable, so Available must be 0 as well; a reset connection raises
        // SocketException and counts as closed.
        try { return socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0; }
        catch (SocketException) { return true; }
    }

    private static async Task<int> StillOpenAfterAsync(IReadOnlyList<Socket> sockets, TimeSpan wait)
    {
        await Task.Delay(wait);
        return sockets.Count(s => !ClosedByServer(s));
    }

    [Fact]
    public async Task A_flood_of_idle_connections_is_held_to_the_limits_and_a_fresh_client_is_answered_during_and_after()
    {
        var port = FreePort();
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The shell replaces itself with the server through exec, so this process object is the
        // server itself, and HasExited and Terminate act on it directly. The 2 s limits let the
        // idle connections expire within the test.
        using var process = StartWithFewDescriptors(port, log, "--Limits:MostConnectionsPerClient=64", "--Limits:KeepAliveSeconds=2", "--Limits:RequestHeadersSeconds=2");
        await WaitUntilLiveAsync(port, process);
        var flood = new List<Socket>();
        try
        {
            foreach (var from in new[] { "127.0.0.2", "127.0.0.3" }) flood.AddRange(await FloodAsync(port, from, 400));
            // Of 800 attempts more than 700 must connect, because excess connections are accepted
            // and then closed. At most 2 × 64 = 128 of them may remain open afterwards.
            flood.Count.ShouldBeGreaterThan(700, "the server takes connections and closes what is past the limits");
            // 64 a client stay open for now; the rest were closed at once.
            (await StillOpenAfterAsync(flood, TimeSpan.FromMilliseconds(500))).ShouldBeInRange(100, 128);
            (await LiveAsync(port)).ShouldBe(HttpStatusCode.OK, "a third client is answered during the flood");

            // Connections that never send a request are closed after the keep-alive time.
            var open = int.MaxValue;
            // Starting from the largest int guarantees a first round. Each round waits 1 s, so the
            // connections get up to 10 s to expire although the limit is 2 s.
            for (var waited = 0; waited < 10 && open > 0; waited++) open = await StillOpenAfterAsync(flood, TimeSpan.FromSeconds(1));
            open.ShouldBe(0);
        }
        finally
        {
            foreach (var socket in flood) socket.Dispose();
        }
        (await LiveAsync(port)).ShouldBe(HttpStatusCode.OK);
        process.HasExited.ShouldBeFalse();
        Published.Terminate(process);
        process.WaitForExit(30_000).ShouldBeTrue();
        log.ShouldContain(l => l.Contains("connections from 127.0.0.2 closed at once", StringComparison.Ordinal));
        log.ShouldContain(l => l.Contains("At most ", StringComparison.Ordinal) && l.Contains("64 from one client (file descriptor limit 1024)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Running out of descriptors is no state to recover from: the runtime needs one to start a thread and aborts
    /// without it. So a total set above the descriptor limit is lowered, and a flood past that limit only meets
    /// refusals.
    /// </summary>
    [Fact]
    public async Task A_server_allowed_more_connections_than_descriptors_keeps_within_them_through_a_flood_past_them()
    {
        var port = FreePort();
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // With 5000 allowed per client and 300 s timeouts, neither the client limit nor expiry
        // closes anything during the test. What closes connections here is the total alone.
        using var process = StartWithFewDescriptors(port, log, "--Limits:MostConnections=5000", "--Limits:MostConnectionsPerClient=5000",
            "--Limits:KeepAliveSeconds=300", "--Limits:RequestHeadersSeconds=300");
        await WaitUntilLiveAsync(port, process);
        var lowered = log.Where(l => l.Contains("Limits:MostConnections is 5000, more than the file descriptor limit 1024", StringComparison.Ordinal)).ToList();
        lowered.Count.ShouldBe(1, string.Join('\n', log));
        // The total depends on how many descriptors the process held at start, so the test reads
        // the server's own figure and compares with that later. The upper bound checked next is
        // 1024 - 256 - 8 = 760.
        var kept = int.Parse(System.Text.RegularExpressions.Regex.Match(lowered[0], "at most (\\d+) connections are kept open").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Below the limit by at least the 256 kept for the runtime's own use, and by what the process held at start
        // (about 170 compiled just in time, a dozen compiled ahead of time), but not by much more.
        kept.ShouldBeInRange(400, 1024 - 256 - 8);

        var flood = await FloodAsync(port, "127.0.0.2", 1300);
        try
        {
            flood.Count.ShouldBeGreaterThan(1024, "every connection is taken, and what is past the total closed at once");
            var open = int.MaxValue;
            // Closing the excess takes a moment, so this polls for up to 10 s and stops once the
            // count is no higher than the total. The exact comparison after it also fails if too
            // many were closed.
            for (var waited = 0; waited < 20 && open > kept; waited++) open = await StillOpenAfterAsync(flood, TimeSpan.FromMilliseconds(500));
            open.ShouldBe(kept);
            process.HasExited.ShouldBeFalse("the flood never takes the last descriptors");

            // While the flood holds the rest, a place given back is a place for a fresh client.
            foreach (var socket in flood.Where(s => !ClosedByServer(s)).Take(8)) socket.Dispose();
            HttpStatusCode? during = null;
            // The server notices the eight closed sockets only after a while, so a refused probe
            // is repeated up to 20 times with a 250 ms pause.
            for (var tries = 0; tries < 20 && during != HttpStatusCode.OK; tries++)
            {
                during = await LiveAsync(port);
                if (during != HttpStatusCode.OK) await Task.Delay(250);
            }
            during.ShouldBe(HttpStatusCode.OK, "a fresh client is answered during the flood");
        }
        finally
        {
            // Includes the eight sockets already closed above; disposing a socket twice does
            // nothing.
            foreach (var socket in flood) socket.Dispose();
        }
        HttpStatusCode? after = null;
        for (var tries = 0; tries < 20 && after != HttpStatusCode.OK; tries++)
        {
            after = await LiveAsync(port);
            if (after != HttpStatusCode.OK) await Task.Delay(250);
        }
        after.ShouldBe(HttpStatusCode.OK, "and after it");
        process.HasExited.ShouldBeFalse();
        Published.Terminate(process);
        process.WaitForExit(30_000).ShouldBeTrue();
        process.ExitCode.ShouldBe(0);
        log.ShouldNotContain(l => l.Contains("Out of file descriptors", StringComparison.Ordinal), "the total kept the server within its descriptors");
        log.ShouldContain(l => l.Contains("connections from 127.0.0.2 closed at once", StringComparison.Ordinal));
        // Still a single warning after the flood: it belongs to startup and is not repeated for
        // each connection.
        log.Count(l => l.Contains("Limits:MostConnections is 5000", StringComparison.Ordinal)).ShouldBe(1);
    }

    [Fact]
    public void With_no_home_folder_and_no_database_file_set_the_server_says_so_and_makes_nothing_where_it_was_started()
    {
        var missing = Path.Combine(work, "gone");
        // Built by hand because Environment() would supply both a data folder and a database file.
        // The nulls remove inherited values, leaving HOME, which points to a folder that is never
        // created, as the only hint.
        var env = new Dictionary<string, string?> { ["HOME"] = missing, ["XDG_DATA_HOME"] = null, ["AKURU_DATABASE__SQLITEFILE"] = null, ["ASPNETCORE_URLS"] = null };

        var run = Published.Run(server.Program, ["--urls", $"http://127.0.0.1:{FreePort()}"], work, env, Limit);

        run.Code.ShouldBe(1, run.Out + run.Err);
        var line = run.Err.Trim();
        line.ShouldNotContain("\n");
        line.ShouldStartWith($"akuru-server: the home folder {missing} does not exist");
        line.ShouldContain("Database:SqliteFile");
        // The work folder is the child's current directory, so a fallback to a relative path would
        // leave something here.
        Directory.EnumerateFileSystemEntries(work).ShouldBeEmpty("nothing lands in the folder it was started from");
    }

    public void Dispose()
    {
        // Pooled connections keep their database file open after disposal, so the pools are
        // emptied before the folder is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(work, recursive: true);
    }
}

/// <summary>Runs the published program as a separate process, as an operator's shell or systemd would.</summary>
internal static class Published
{
    /// <summary>
    /// Returns while the program is still running; the caller disposes the process and has to end
    /// it first. The callback gets lines from both streams, possibly at the same time, so it must
    /// be thread-safe. A null Data marks the end of a stream and is not passed on.
    /// </summary>
    public static Process Start(string program, IEnumerable<string> args, string cwd, IReadOnlyDictionary<string, string?> env, Action<string>? line = null)
    {
        var process = Process.Start(Info(program, args, cwd, env)) ?? throw new InvalidOperationException($"could not start {program}");
        // Drained so a chatty log never blocks the server on a full pipe.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) line?.Invoke(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) line?.Invoke(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Blocks until the program ends and returns its code with both outputs kept apart. Both
    /// streams are read while waiting, since a child blocked on a full pipe would never exit.
    /// </summary>
    public static (int Code, string Out, string Err) Run(string program, IEnumerable<string> args, string cwd, IReadOnlyDictionary<string, string?> env, TimeSpan limit)
    {
        using var process = Process.Start(Info(program, args, cwd, env)) ?? throw new InvalidOperationException($"could not start {program}");
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(limit))
        {
            // Takes the children too, such as build processes started by dotnet publish, which
            // could otherwise keep running and hold files in the folder.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} was still running after {limit.TotalSeconds:0} s:\n{stdout}\n{stderr}");
        }
        // Waits for the remaining output after the timed wait, so the returned text is complete.
        process.WaitForExit();
        lock (stdout) lock (stderr) return (process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The dictionary is laid over the inherited environment: a value sets a variable, null removes
    /// it, and those not named stay. Arguments go in one by one, so spaces and semicolons in them
    /// need no quoting.
    /// </summary>
    private static ProcessStartInfo Info(string program, IEnumerable<string> args, string cwd, IReadOnlyDictionary<string, string?> env)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = cwd, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v == null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        return start;
    }

    /// <summary>
    /// Sends SIGTERM through the kill command, because Process.Kill would end the server at once
    /// with no chance to shut down. It waits only for that command, so callers must still wait for
    /// the server's exit.
    /// </summary>
    public static void Terminate(Process process)
    {
        using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill?.WaitForExit();
    }
}

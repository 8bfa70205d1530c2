/*
 * Runs leaderboard servers inside the test process and checks how they start, limit, store and
 * stop. Most tests start one with LeaderboardHost.StartAsync on a temporary data folder and reach
 * it at the address it reports; those that need their own listening address give
 * LeaderboardHost.Build a builder holding only the test's settings. Clean-up has a fixed order:
 * the server is disposed of first, then the SQLite pools are cleared, then the folder is deleted.
 * The rate limit and SQLite settings tests each use a server shared through a class fixture.
 */
using Microsoft.Extensions.Configuration;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Akuru.Platform;
using Akuru.Platform.Online;
using Akuru.Platform.Social;
using Akuru.Server.Hosting;

namespace Akuru.Server.Tests;

/// <summary>
/// One request a second after a burst of five, on a server of its own, so that the tight limit
/// touches no other test class.
/// </summary>
public sealed class TightlyLimitedServer : TestServer
{
    protected override IReadOnlyDictionary<string, string?> MoreSettings => new Dictionary<string, string?> { ["RateLimit:PerSecond"] = "1", ["RateLimit:Burst"] = "5" };
}

public sealed class RateLimitTests(TightlyLimitedServer server) : IClassFixture<TightlyLimitedServer>
{
    [Fact]
    public async Task A_client_past_its_burst_gets_429_while_health_still_answers()
    {
        var codes = new List<HttpStatusCode>();
        // Twelve requests go seven past the burst, so some must be refused even if the limit gives
        // back one or two along the way.
        for (var i = 0; i < 12; i++)
        {
            using var response = await server.Http.GetAsync("/leaderboard/api/board?level=1&game_id=1");
            codes.Add(response.StatusCode);
        }
        // Only the first five are certain to pass. Which later ones are refused depends on how
        // fast the loop runs, so one refusal among them is enough.
        codes.Take(5).ShouldAllBe(c => c == HttpStatusCode.OK);
        codes.ShouldContain(HttpStatusCode.TooManyRequests);
        (await server.Http.GetAsync(LeaderboardHost.HealthPath)).StatusCode.ShouldBe(HttpStatusCode.OK);
    }
}

public sealed class HostingTests
{
    [Fact]
    public async Task The_embedded_server_keeps_its_sqlite_file_in_the_given_data_folder_and_survives_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("akuru-embed-").FullName;
        try
        {
            string playerId;
            // Declared outside the block because the account made on the first server is used
            // again on the second.
            AccessToken? account;
            // The block ends by disposing of the first server, so the second opens the same file
            // only after the first has let go of it.
            await using (var first = await LeaderboardHost.StartAsync(new LeaderboardHostOptions { Settings = TestServer.Keys, DataFolder = folder }))
            {
                first.BaseAddress.Host.ShouldBe("127.0.0.1");
                // The reported address must carry the port really in use, as the clients below are
                // built from it.
                first.BaseAddress.Port.ShouldNotBe(0);
                var client = new LeaderboardClient(new HttpClient(), LeaderboardSettings.From(GameSettings.FromValues(TestServer.ClientSettings(first.BaseAddress))));
                (account, _) = await new SocialClient(new HttpClient(), first.BaseAddress).SignUpAsync("Kept", "Player", "kept@example.lk", "long enough", []);
                playerId = RegistrationReplies.UserIdToStore((await client.RegisterAsync("Kept Player", "k@example.lk", account!.UserId, account.TokenString)).Body)!;
            }
            File.Exists(Path.Combine(folder, "leaderboard.db")).ShouldBeTrue();
            await using var second = await LeaderboardHost.StartAsync(new LeaderboardHostOptions { Settings = TestServer.Keys, DataFolder = folder });
            var again = new LeaderboardClient(new HttpClient(), LeaderboardSettings.From(GameSettings.FromValues(TestServer.ClientSettings(second.BaseAddress))));
            // The same id shows that two things outlived the restart: the account, whose old token
            // is still accepted, and the player registered to it.
            RegistrationReplies.UserIdToStore((await again.RegisterAsync("Kept Player", "k@example.lk", account.UserId, account.TokenString)).Body).ShouldBe(playerId);
        }
        finally
        {
            // Pooled connections can keep the database file open after the servers are gone, so
            // they are closed before the folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The first row starts with no database file; the second with one that was left readable by
    /// everyone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_embedded_database_and_its_wal_and_shm_files_are_for_their_owner_alone(bool leftReadableBefore)
    {
        var folder = Directory.CreateTempSubdirectory("akuru-private-").FullName;
        var file = Path.Combine(folder, "leaderboard.db");
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            if (leftReadableBefore)
            {
                // The empty body is enough: starting and stopping the server creates the database
                // file.
                await using (await LeaderboardHost.StartAsync(new LeaderboardHostOptions { Settings = TestServer.Keys, DataFolder = folder })) { }
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                // This is mode 0644, which the next start has to narrow to 0600.
                File.SetUnixFileMode(file, ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }
            await using (var server = await LeaderboardHost.StartAsync(new LeaderboardHostOptions { Settings = TestServer.Keys, DataFolder = folder }))
            {
                (await new SocialClient(new HttpClient(), server.BaseAddress).SignUpAsync("Private", "Player", "private@example.lk", "long enough", [])).Token.ShouldNotBeNull();
                // SQLite drops the -wal and -shm files when its last connection closes (other tests clear the pools):
                // one held open here keeps them, made as SQLite makes them.
                await using var held = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
                await held.OpenAsync();
                // SQLite does not read the file until the first statement, so it is this query,
                // not the opening, that makes the connection hold the -wal and -shm files.
                await Dapper.SqlMapper.ExecuteScalarAsync<long>(held, "SELECT COUNT(*) FROM accounts");
                foreach (var path in new[] { file, file + "-wal", file + "-shm" })
                {
                    File.Exists(path).ShouldBeTrue(path);
                    File.GetUnixFileMode(path).ShouldBe(ownerOnly, path);
                }
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Stopping_the_server_keeps_every_save_it_answered()
    {
        var folder = Directory.CreateTempSubdirectory("akuru-stop-").FullName;
        try
        {
            // A copy of the shared keys, so the low iteration count, which keeps twenty sign-ups
            // short, stays within this test.
            var settings = new Dictionary<string, string?>(TestServer.Keys) { ["Accounts:PasswordIterations"] = "1000" };
            List<(string Id, int Score, int Status)> answered;
            await using (var server = await LeaderboardHost.StartAsync(new LeaderboardHostOptions { Settings = settings, DataFolder = folder }))
            {
                var client = new LeaderboardClient(new HttpClient(), LeaderboardSettings.From(GameSettings.FromValues(TestServer.ClientSettings(server.BaseAddress))));
                var social = new SocialClient(new HttpClient(), server.BaseAddress);
                var players = new List<(string Id, string Token)>();
                for (var p = 0; p < 20; p++)
                {
                    var (token, _) = await social.SignUpAsync("Stop", "Player" + p, $"stop{p}@example.lk", "long enough", []);
                    players.Add((RegistrationReplies.UserIdToStore((await client.RegisterAsync("Stop Player", "s@example.lk", token!.UserId, token.TokenString)).Body)!, token.TokenString));
                }
                // ToList starts all the uploads now; Select alone is lazy and would send nothing
                // until after the stop. Each player saves a different score, 1000 to 1019, so a
                // save stored under the wrong player would show.
                var uploads = players.Select(async (p, n) =>
                {
                    var reply = await client.UploadScoreAsync(client.ScorePayloadFor(p.Id, "3", (1000 + n).ToString()), p.Token);
                    return (p.Id, 1000 + n, reply.Status);
                }).ToList();
                // Lets some uploads reach the server, so that the stop meets them at different
                // stages. How many are answered varies from run to run, and the checks below allow
                // for that.
                await Task.Delay(5);
                await server.StopAsync();
                // Awaited after the stop, when each upload has either its answer or its failure.
                answered = (await Task.WhenAll(uploads)).ToList();
            }
            await using var again = await LeaderboardHost.StartAsync(new LeaderboardHostOptions { Settings = settings, DataFolder = folder });
            // Asks the store of the restarted server directly, so what counts is what was on disk.
            var store = (Storage.LeaderboardStore)again.Services.GetService(typeof(Storage.LeaderboardStore))!;
            // Only a 200 is a promise. A save that ended otherwise may have been stored or not,
            // and is not looked up.
            foreach (var (id, score, status) in answered.Where(a => a.Status == 200))
                (await store.BestAsync(long.Parse(id), 3)).ShouldBe(score);
            // A save caught by the stop may go unaccepted, but only with these statuses; a 500,
            // for example, fails the test.
            answered.ShouldAllBe(a => a.Status == 200 || a.Status == 503 || a.Status == 0);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_server_embedded_with_the_games_settings_accepts_the_games_requests()
    {
        var folder = Directory.CreateTempSubdirectory("akuru-game-").FullName;
        try
        {
            // The reward of 900 is there to be followed: ForEmbeddedServer must carry it from the
            // game's settings to the server's VideoReward.
            var game = new Dictionary<string, string>(TestServer.ClientSettings(new Uri("http://127.0.0.1/"))) { ["Ads:LevelCompleteReward"] = "900" };
            // The address was only a filler. The real one is known once the server has started,
            // and is handed to LeaderboardSettings.From beside the settings.
            game.Remove("Leaderboard:BaseAddress");
            var gameSettings = GameSettings.FromValues(game);
            await using var server = await LeaderboardHost.StartAsync(new LeaderboardHostOptions { Settings = LeaderboardSettings.ForEmbeddedServer(gameSettings), DataFolder = folder });
            ((ServerSettings)server.Services.GetService(typeof(ServerSettings))!).VideoReward.ShouldBe(900);
            var client = new LeaderboardClient(new HttpClient(), LeaderboardSettings.From(gameSettings, server.BaseAddress));
            var (token, _) = await new SocialClient(new HttpClient(), server.BaseAddress).SignUpAsync("Game", "Player", "g@example.lk", "long enough", []);
            // An id in the reply means that the server accepted the keys and the token of a client
            // built from the same game settings.
            RegistrationReplies.UserIdToStore((await client.RegisterAsync("Game Player", "g@example.lk", token!.UserId, token.TokenString)).Body).ShouldNotBeNull();
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("Cipher:Password")]
    [InlineData("Leaderboard:AuthKey")]
    public async Task A_missing_key_setting_stops_the_start_with_its_name(string setting)
    {
        // The setting is blank, not absent, so this also shows that an empty value counts as
        // missing.
        var settings = new Dictionary<string, string?>(TestServer.Keys) { [setting] = "" };
        var error = await Should.ThrowAsync<InvalidOperationException>(() =>
            LeaderboardHost.StartAsync(new LeaderboardHostOptions { Settings = settings, DataFolder = Path.GetTempPath() }));
        // The full name of the setting must be in the message, so that whoever starts the server
        // knows which one to fill in.
        error.Message.ShouldContain(setting);
    }

    [Fact]
    public async Task Https_is_served_with_the_certificate_from_the_settings()
    {
        var folder = Directory.CreateTempSubdirectory("akuru-tls-").FullName;
        try
        {
            using var key = RSA.Create(2048);
            var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            var names = new SubjectAlternativeNameBuilder();
            // The client connects by address, not by host name, so the certificate names the
            // loopback address as an alternative name.
            names.AddIpAddress(IPAddress.Loopback);
            request.CertificateExtensions.Add(names.Build());
            // Valid from a day ago until tomorrow, so small clock differences do not matter.
            using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            var pfx = Path.Combine(folder, "server.pfx");
            File.WriteAllBytes(pfx, certificate.Export(X509ContentType.Pfx, "pfx password"));
            // The port is needed before the start, as it is written into Server:Urls and used
            // again by the client.
            var port = FreePort();

            var builder = Microsoft.AspNetCore.Builder.WebApplication.CreateBuilder();
            // Drops the default sources, such as environment variables and appsettings files, so
            // that the machine's own settings cannot change the result.
            builder.Configuration.Sources.Clear();
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>(TestServer.Keys)
            {
                ["Server:Urls"] = $"https://127.0.0.1:{port}",
                ["Server:CertificateFile"] = pfx,
                ["Server:CertificatePassword"] = "pfx password",
                ["Database:SqliteFile"] = Path.Combine(folder, "tls.db"),
            });
            var app = LeaderboardHost.Build(builder, ServerSettings.From(builder.Configuration), TimeProvider.System);
            await app.StartAsync();
            try
            {
                var thumbprint = certificate.GetCertHashString();
                // No authority vouches for a self-signed certificate, so the callback decides by
                // its hash alone. A reply therefore proves that the server presented the very
                // certificate from the settings.
                using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert?.GetCertHashString() == thumbprint };
                using var http = new HttpClient(handler);
                (await http.GetStringAsync($"https://127.0.0.1:{port}{LeaderboardHost.LivePath}")).ShouldBe("ok");
            }
            finally
            {
                // Stopped in the inner finally, so that the server has finished with its database
                // before the outer one deletes the folder.
                await app.StopAsync();
                await app.DisposeAsync();
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A million is above even the ceiling of 100,000, so it must be lowered on any machine; the
    /// result depends on the descriptor limit, hence the null. The count of open descriptors comes
    /// from /proc, which ties the test to Linux.
    /// </summary>
    [Theory]
    [InlineData("10", 10, false)]
    [InlineData("1000000", null, true)]
    public void A_total_of_connections_past_the_descriptor_limit_is_lowered_to_what_fits_and_one_within_it_is_kept(string asked, int? kept, bool lowered)
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>(TestServer.Keys)
        {
            ["Limits:MostConnections"] = asked,
            ["Database:SqliteFile"] = Path.Combine(Path.GetTempPath(), "unused.db"),
        }).Build();

        var limits = new ConnectionLimits(ServerSettings.From(configuration));

        limits.Lowered.ShouldBe(lowered);
        // The bound below holds for both rows. With a descriptor limit of 1024 and 150 entries
        // open, for example, the total may be at most 1024 - 150 - 200 = 674.
        if (kept is { } n) limits.Total.ShouldBe(n);
        // What this process holds already, and room beyond it for the runtime.
        ((long)limits.Total).ShouldBeLessThanOrEqualTo(Math.Min(100_000L, limits.DescriptorLimit - Directory.GetFileSystemEntries("/proc/self/fd").Length - 200));
    }

    /// <summary>
    /// One row listens without encryption on all interfaces, the other asks for HTTPS but names no
    /// certificate. The expected fragment makes sure that the start stopped for that reason and not
    /// for another.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:5080", "plain HTTP")]
    [InlineData("https://127.0.0.1:5443", "CertificateFile")]
    public void An_unsafe_listening_address_stops_the_start(string urls, string message)
    {
        var builder = Microsoft.AspNetCore.Builder.WebApplication.CreateBuilder();
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>(TestServer.Keys) { ["Server:Urls"] = urls, ["Database:SqliteFile"] = Path.Combine(Path.GetTempPath(), "unused.db") });
        // Reading the settings is inside the lambda too, so the refusal may come from
        // ServerSettings.From or from Build.
        Should.Throw<InvalidOperationException>(() => LeaderboardHost.Build(builder, ServerSettings.From(builder.Configuration), TimeProvider.System)).Message.ShouldContain(message);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener is closed on return, so that the
    /// server can then bind the port itself.
    /// </summary>
    private static int FreePort()
    {
        using var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}

public sealed class SqliteSettingsTests(SqliteServer server) : IClassFixture<SqliteServer>
{
    [Fact]
    public async Task Every_connection_is_in_wal_mode_waits_for_a_busy_writer_and_syncs_at_checkpoints()
    {
        var db = (Storage.Database)server.Services.GetService(typeof(Storage.Database))!;
        // WAL mode is stored in the database file, but synchronous and busy_timeout belong to each
        // connection, so OpenAsync has to see to them every time; one opening would not show that.
        // The timeout is in milliseconds, so a connection waits up to five seconds for a busy
        // writer.
        for (var i = 0; i < 3; i++)
        {
            await using var c = await db.OpenAsync();
            (await Dapper.SqlMapper.ExecuteScalarAsync<string>(c, "PRAGMA journal_mode")).ShouldBe("wal");
            (await Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "PRAGMA synchronous")).ShouldBe(1, "NORMAL");
            (await Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "PRAGMA busy_timeout")).ShouldBe(5000);
        }
    }
}

/*
 * Hosts the server inside the test process and supplies the clients, clock, log and database
 * access that tests use. InitializeAsync merges the settings, starts the host and then builds the
 * clients from its address, so the client properties are usable only afterwards. When PostgreSQL
 * is unavailable it stops early with the reason in Skipped, and the handle and clients stay null.
 * Server and clients take their keys from the same constants, and the server and social client
 * share one clock. DisposeAsync also copes with a start that was skipped.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using Akuru.Platform;
using Akuru.Platform.Online;
using Akuru.Platform.Social;
using Akuru.Server.Hosting;
using Akuru.Shared;
using Akuru.Shared.Leaderboard;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Tests;

/// <summary>
/// Tells InitializeAsync whether to request a new PostgreSQL database or leave the connection
/// setting out.
/// </summary>
public enum Backend { Sqlite, Postgres }

/// <summary>A clock the tests move forward, to let tokens expire.</summary>
public sealed class TestClock : TimeProvider
{
    /// <summary>
    /// Starts at the real time and then stands still until Advance is called. Server threads read
    /// it while a test may move it, hence the Interlocked access.
    /// </summary>
    private long ticks = DateTimeOffset.UtcNow.UtcTicks;
    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref ticks), TimeSpan.Zero);
    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}

/// <summary>
/// The real server on a loopback port (the embedding host the game uses), over a real SQLite file or a private
/// PostgreSQL database, with the game's own client code to talk to it.
/// </summary>
public class TestServer : IAsyncLifetime
{
    /// <summary>
    /// Must stay above Keys: static fields are initialised in textual order, and Keys reads
    /// Cipher's members while it is being built.
    /// </summary>
    public static readonly CipherSettings Cipher = new("TestStorePassword0123456789A", "s4LtS4lt", "InitVector012345");
    public const string ApiKey = "TestApiKey0123456789abcdefghijKL", AuthKey = "0123456789abcdef0123456789abcdef01234567", InstallId = "TestInstallId0123456789abcdefghI";
    public static readonly IReadOnlyDictionary<string, string?> Keys = new Dictionary<string, string?>
    {
        ["Cipher:Password"] = Cipher.Password, ["Cipher:Salt"] = Cipher.Salt, ["Cipher:InitVector"] = Cipher.InitVector,
        ["Leaderboard:ApiKey"] = ApiKey, ["Leaderboard:AuthKey"] = AuthKey, ["Leaderboard:InstallId"] = InstallId,
    };

    /// <summary>
    /// Created with the object, so Folder is valid even when the server start is skipped.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-server-").FullName;
    /// <summary>
    /// Null until the host has started. BaseAddress, Services and the stored-data helpers go
    /// through it and throw before then.
    /// </summary>
    private LeaderboardHandle? handle;

    protected virtual Backend Backend => Backend.Sqlite;
    /// <summary>
    /// Applied after the defaults, so a subclass can replace any of them, the database connection
    /// included.
    /// </summary>
    protected virtual IReadOnlyDictionary<string, string?> MoreSettings => new Dictionary<string, string?>();

    public TestClock Clock { get; } = new();
    /// <summary>
    /// Each entry is the level, a space and the line. The server may log from several threads while
    /// a test reads, so the queue is concurrent.
    /// </summary>
    public ConcurrentQueue<string> LogLines { get; } = new();
    public string? Skipped { get; private set; }
    public string Folder => folder;
    /// <summary>The PostgreSQL database the server keeps its data in; null for SQLite.</summary>
    public string? PostgresConnection { get; private set; }
    public Uri BaseAddress => handle!.BaseAddress;
    public IServiceProvider Services => handle!.Services;
    public HttpClient Http { get; private set; } = null!;
    public LeaderboardClient Client { get; private set; } = null!;
    public SocialClient Social { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        var settings = new Dictionary<string, string?>(Keys)
        {
            ["Accounts:PasswordIterations"] = "1000",
            ["RateLimit:PerSecond"] = "100000",
            ["RateLimit:Burst"] = "100000",
            // Tests fire hundreds of requests at once from the loopback.
            ["Limits:MostConnectionsPerClient"] = "100000",
        };
        if (Backend == Backend.Postgres)
        {
            // Returning here leaves the handle and clients null, so a test has to check Skipped
            // before it uses them.
            if (PostgresCluster.Unavailable is { } why) { Skipped = why; return; }
            settings["Database:PostgresConnection"] = PostgresCluster.NewDatabase();
        }
        foreach (var (k, v) in MoreSettings) settings[k] = v;
        // Read after MoreSettings is merged, so it shows the connection the server really gets,
        // even one that a subclass supplied.
        PostgresConnection = settings.GetValueOrDefault("Database:PostgresConnection");
        handle = await LeaderboardHost.StartAsync(new LeaderboardHostOptions
        {
            Settings = settings,
            DataFolder = folder,
            Clock = Clock,
            Log = (level, line) => LogLines.Enqueue(level + " " + line),
        });
        Http = new HttpClient { BaseAddress = handle.BaseAddress };
        // The client is given the same keys and cipher values as the server; with different ones
        // its requests would not be accepted.
        Client = new LeaderboardClient(new HttpClient(), LeaderboardSettings.From(GameSettings.FromValues(ClientSettings(handle.BaseAddress))));
        Social = new SocialClient(new HttpClient(), handle.BaseAddress, Clock);
    }

    /// <summary>
    /// Repeats the values in Keys under the names the client reads and adds the server's address. A
    /// key changed on one side only would break the match between them.
    /// </summary>
    public static Dictionary<string, string> ClientSettings(Uri server) => new()
    {
        ["Leaderboard:BaseAddress"] = server.ToString(),
        ["Leaderboard:ApiKey"] = ApiKey, ["Leaderboard:AuthKey"] = AuthKey, ["Leaderboard:InstallId"] = InstallId,
        ["Cipher:Password"] = Cipher.Password, ["Cipher:Salt"] = Cipher.Salt, ["Cipher:InitVector"] = Cipher.InitVector,
    };

    public async Task DisposeAsync()
    {
        // Http is null when the start was skipped, despite its non-nullable type, so the null
        // check is needed.
        Http?.Dispose();
        if (handle != null) await handle.DisposeAsync();
        // Pooled SQLite connections keep the database file open after the host has stopped.
        // Clearing them comes before the delete, which could otherwise fail where open files
        // cannot be removed. It affects every pool in the process.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A new social account and its token; each call makes a different player.</summary>
    public async Task<AccessToken> SignUpAsync(string first = "Nimal", string last = "Perera")
    {
        var (token, error) = await Social.SignUpAsync(first, last, $"p{Guid.NewGuid():N}@example.lk", "correct horse", ["public_profile", "email"]);
        token.ShouldNotBeNull(error);
        return token;
    }

    /// <summary>Signs up and registers through the game's client code; the player id and the token.</summary>
    public async Task<(string PlayerId, AccessToken Token)> PlayerAsync(string first = "Nimal", string last = "Perera")
    {
        var token = await SignUpAsync(first, last);
        // Registration links the new player to the social account by its user id and token. The
        // stored e-mail is the same for every player made here, so it cannot tell them apart.
        var reply = await Client.RegisterAsync(first + " " + last, "x@example.lk", token.UserId, token.TokenString);
        var id = RegistrationReplies.UserIdToStore(reply.Body);
        // The reply body serves as the failure message, so a refused registration shows what the
        // server answered.
        id.ShouldNotBeNull(reply.Body);
        return (id, token);
    }

    /// <summary>
    /// Takes the token as plain text rather than an AccessToken, which lets a test send a forged
    /// one.
    /// </summary>
    public Task<ServerReply> UploadAsync(string playerId, int level, int score, string token) =>
        Client.UploadScoreAsync(Client.ScorePayloadFor(playerId, level.ToString(), score.ToString()), token);

    /// <summary>A raw form post with the right headers unless told otherwise.</summary>
    public async Task<HttpResponseMessage> PostAsync(string path, HttpContent content, bool keys = true, string apiKey = ApiKey)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        // With keys set to false all three headers are left out. A different apiKey replaces only
        // that header, so a test can send one wrong key among correct ones.
        if (keys)
        {
            request.Headers.Add(LeaderboardProtocol.ApiKeyHeader, apiKey);
            request.Headers.Add(LeaderboardProtocol.AuthKeyHeader, AuthKey);
            request.Headers.Add(LeaderboardProtocol.InstallIdHeader, InstallId);
        }
        // Awaited here rather than returned as a task, because leaving the method disposes the
        // request and its content, which must last until they are sent.
        return await Http.SendAsync(request);
    }

    /// <summary>
    /// Reads the store directly instead of asking over HTTP, so a test sees what was saved, not
    /// what a reply claims. The player id must be a decimal number, or long.Parse throws.
    /// </summary>
    public async Task<long?> StoredBestAsync(string playerId, int level) =>
        await ((Storage.LeaderboardStore)handle!.Services.GetService(typeof(Storage.LeaderboardStore))!).BestAsync(long.Parse(playerId), level);

    /// <summary>The stored name and e-mail of the player of a social id, or null when it never registered.</summary>
    public async Task<(string Name, string Email)?> StoredPlayerAsync(string socialId)
    {
        await using var c = await ((Storage.Database)handle!.Services.GetService(typeof(Storage.Database))!).OpenAsync();
        var rows = await Dapper.SqlMapper.QueryAsync<(string, string)>(c, "SELECT name, email FROM players WHERE social_id = @socialId", new { socialId });
        // The cast to a nullable tuple makes "no row" come out as null; without it SingleOrDefault
        // would return a tuple of two nulls. More than one row for a social id throws.
        return rows.Select(r => ((string, string)?)r).SingleOrDefault();
    }

    /// <summary>
    /// GetStringAsync throws on a status outside the 200 range, so callers get a page only from a
    /// successful reply.
    /// </summary>
    public async Task<string> PageAsync(string pathAndQuery) => await Http.GetStringAsync(pathAndQuery);

    public static AuthenticationHeaderValue Bearer(AccessToken token) => new("Bearer", token.TokenString);
}

/// <summary>
/// Adds nothing to the base, whose defaults already select SQLite; the separate type lets xUnit use
/// it as a class fixture.
/// </summary>
public sealed class SqliteServer : TestServer;

public sealed class PostgresServer : TestServer
{
    /// <summary>
    /// This override is enough to switch databases: InitializeAsync reads it, then either obtains a
    /// new database or records why the tests are skipped.
    /// </summary>
    protected override Backend Backend => Backend.Postgres;
}

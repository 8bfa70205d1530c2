using System.Globalization;
using Akuru.Shared;
using Akuru.Shared.Leaderboard;
using Microsoft.Extensions.Configuration;

namespace Akuru.Server.Hosting;

/// <summary>
/// Everything an operator can set, from appsettings.json and the environment (AKURU_ prefix: "Cipher:Salt" is
/// AKURU_CIPHER__SALT). Every key, password and header value is a setting; their values sit in appsettings.json
/// (or come from the embedding game's settings), none in code. Values are never logged.
/// </summary>
public sealed record ServerSettings
{
    /// <summary>The three header values every game request carries.</summary>
    public required string ApiKey { get; init; }
    public required string AuthKey { get; init; }
    public required string InstallId { get; init; }

    /// <summary>The store password, salt and initialisation vector the game encrypts payloads with.</summary>
    public required CipherSettings Cipher { get; init; }

    /// <summary>PostgreSQL connection string; when empty the server keeps a SQLite file.</summary>
    public string? PostgresConnection { get; init; }
    public required string SqliteFile { get; init; }

    /// <summary>Days an access token lives.</summary>
    public double TokenDays { get; init; } = 60;
    /// <summary>App requests an account keeps (a new one beyond ends the oldest), and days one is kept.</summary>
    public int MostAppRequestsPerAccount { get; init; } = 100;
    public double AppRequestDays { get; init; } = 30;
    /// <summary>Live tokens an account may hold; a sign-in beyond ends the oldest.</summary>
    public int MostTokensPerAccount { get; init; } = 10;
    /// <summary>PBKDF2-SHA256 rounds for new password hashes; stored hashes keep their own count.</summary>
    public int PasswordIterations { get; init; } = 210_000;

    /// <summary>Requests a client may make a second on average, and in one burst.</summary>
    public int RatePerSecond { get; init; } = 20;
    public int RateBurst { get; init; } = 100;

    /// <summary>
    /// Open connections in all and from one client address (proxies named in Server:KnownProxies count only in
    /// all); null: as many as the process's file descriptors allow, with room kept for the database and the runtime.
    /// A total above that is lowered to it when the server starts.
    /// </summary>
    public int? MostConnections { get; init; }
    public int MostConnectionsPerClient { get; init; } = 256;
    /// <summary>Seconds an idle connection is kept between requests, and seconds a client has to send a request's head.</summary>
    public double KeepAliveSeconds { get; init; } = 15;
    public double RequestHeadersSeconds { get; init; } = 10;

    /// <summary>Largest request body, and largest form value, in bytes.</summary>
    public int MaxBodyBytes { get; init; } = 8 * 1024;
    public int MaxFieldBytes { get; init; } = 2 * 1024;

    /// <summary>The points of the level-complete rewarded video, part of every level's score bound.</summary>
    public double VideoReward { get; init; } = ScoreBounds.DefaultVideoReward;

    /// <summary>The longest free-mode game the server believes in: free mode's score bound stops growing there.</summary>
    public double FreeModeLongestGameMinutes { get; init; } = FreeModeBound.DefaultLongestGameMinutes;

    /// <summary>Addresses to listen on, separated by ";"; when Server:Urls is unset, --urls or ASPNETCORE_URLS.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:5080";
    /// <summary>A PFX or PEM certificate for HTTPS addresses, with its password or key file.</summary>
    public string? CertificateFile { get; init; }
    public string? CertificatePassword { get; init; }
    public string? CertificateKeyFile { get; init; }
    /// <summary>Lets a plain-HTTP address off the loopback through, for a server behind a TLS proxy.</summary>
    public bool AllowPlainHttp { get; init; }

    /// <summary>The proxies (addresses or networks such as 10.0.0.0/8) whose X-Forwarded-For names the client; none by default.</summary>
    public IReadOnlyList<System.Net.IPNetwork> KnownProxies { get; init; } = [];

    /// <summary>Loopback addresses (";" between) where the metrics are served, apart from the players' addresses; none when empty.</summary>
    public IReadOnlyList<System.Net.IPEndPoint> ManagementEndpoints { get; init; } = [];

    /// <summary>Log lines as text with a timestamp, or as one JSON object a line ("json").</summary>
    public bool JsonLogs { get; init; }

    /// <summary>The address share pages give as their own in preview tags; the request's when empty.</summary>
    public string? PublicBaseAddress { get; init; }

    /// <summary>Where "Play Akuru" on a share page leads (the game's download page); the boards when empty.</summary>
    public string? PlayAddress { get; init; }

    /// <summary>Every setting an operator can give, as "Section:Key"; --help lists them and the command line takes no other.</summary>
    public static IReadOnlyList<(string Key, string Meaning)> Keys { get; } =
    [
        ("Cipher:Password", "the payload cipher's password; must equal the game's"),
        ("Cipher:Salt", "the payload cipher's salt; must equal the game's"),
        ("Cipher:InitVector", "the payload cipher's initialisation vector; must equal the game's"),
        ("Leaderboard:ApiKey", "the \"api-key\" header value; must equal the game's"),
        ("Leaderboard:AuthKey", "the \"auth-key\" header value; must equal the game's"),
        ("Leaderboard:InstallId", "the \"iid\" header value; must equal the game's"),
        ("Database:SqliteFile", "the SQLite file (default $XDG_DATA_HOME/akuru/leaderboard.db)"),
        ("Database:PostgresConnection", "a PostgreSQL connection string; when set, PostgreSQL instead of SQLite"),
        ("Server:Urls", "addresses to listen on, \";\" between (default http://127.0.0.1:5080)"),
        ("Server:CertificateFile", "a PFX or PEM certificate for https:// addresses"),
        ("Server:CertificatePassword", "the PFX certificate's password"),
        ("Server:CertificateKeyFile", "the PEM certificate's key file"),
        ("Server:AllowPlainHttp", "true: plain HTTP off the loopback, behind a TLS proxy"),
        ("Server:PublicBaseAddress", "the address players reach the server at, for share pages"),
        ("Server:PlayAddress", "where \"Play Akuru\" on a share page leads"),
        ("Server:KnownProxies", "proxies whose X-Forwarded-For names the client, \";\" between"),
        ("Server:ManagementUrls", "loopback addresses serving /metrics (Prometheus), \";\" between; none when empty"),
        ("Server:LogFormat", "text (lines with UTC times, the default) or json (one object a line)"),
        ("Accounts:TokenDays", "days an access token lives (default 60, at most 3650)"),
        ("Accounts:MostTokens", "live tokens per account; a sign-in beyond ends the oldest (default 10)"),
        ("Accounts:PasswordIterations", "PBKDF2-SHA256 rounds for new password hashes (default 210000)"),
        ("Accounts:MostAppRequests", "app requests an account keeps; a new one beyond ends the oldest (default 100)"),
        ("Accounts:AppRequestDays", "days an app request is kept (default 30)"),
        ("RateLimit:PerSecond", "requests per client a second on average (default 20)"),
        ("RateLimit:Burst", "requests per client in one burst (default 100)"),
        ("Limits:MaxBodyBytes", "largest request body in bytes (default 8192)"),
        ("Limits:MaxFieldBytes", "largest form field in bytes (default 2048)"),
        ("Limits:MostConnections", "open connections in all (default and most: what the file descriptor limit allows)"),
        ("Limits:MostConnectionsPerClient", "open connections from one client address (default 256)"),
        ("Limits:KeepAliveSeconds", "seconds an idle connection is kept (default 15)"),
        ("Limits:RequestHeadersSeconds", "seconds a client has to send a request's head (default 10)"),
        ("Scores:VideoReward", "the rewarded video's points, part of each level's score bound (default 500)"),
        ("Scores:FreeModeLongestGameMinutes", "the longest free-mode game the bound allows for (default 60)"),
    ];

    public static ServerSettings From(IConfiguration c)
    {
        string Text(string key, string fallback) => c[key] is { Length: > 0 } v ? v : fallback;
        string Need(string key) => c[key] is { Length: > 0 } v ? v
            : throw new SettingsProblem($"the setting \"{key}\" is missing: put it in appsettings.json or set AKURU_{key.Replace(":", "__").ToUpperInvariant()}");
        // Bounded above too: a number past what a clock, a count or a hash can hold would start a server that fails
        // at every request instead of one that refuses to start.
        double Number(string key, double fallback, double least, double most) =>
            double.TryParse(c[key], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= least && v <= most
                ? v
                : c[key] is { Length: > 0 } ? throw Bad(key, $"a number from {least.ToString(CultureInfo.InvariantCulture)} to {most.ToString(CultureInfo.InvariantCulture)}") : fallback;
        int Whole(string key, int fallback, int least, int most) => (int)Number(key, fallback, least, most);
        int? Optional(string key, int least, int most) => c[key] is { Length: > 0 } ? Whole(key, least, least, most) : null;

        var cipher = new CipherSettings(Need("Cipher:Password"), Need("Cipher:Salt"), Need("Cipher:InitVector"));
        try { cipher.Validate(); }
        catch (ArgumentException e) { throw new SettingsProblem(e.Message); }

        var settings = new ServerSettings
        {
            ApiKey = Need("Leaderboard:ApiKey"),
            AuthKey = Need("Leaderboard:AuthKey"),
            InstallId = Need("Leaderboard:InstallId"),
            Cipher = cipher,
            PostgresConnection = Postgres(c["Database:PostgresConnection"]),
            SqliteFile = c["Database:SqliteFile"] is { Length: > 0 } file ? file : Path.Combine(DataFolder(), "leaderboard.db"),
            TokenDays = Number("Accounts:TokenDays", 60, 0.0001, 3650),
            MostTokensPerAccount = Whole("Accounts:MostTokens", 10, 1, 1000),
            PasswordIterations = Whole("Accounts:PasswordIterations", 210_000, 1000, 10_000_000),
            MostAppRequestsPerAccount = Whole("Accounts:MostAppRequests", 100, 1, 10_000),
            AppRequestDays = Number("Accounts:AppRequestDays", 30, 0.0001, 3650),
            RatePerSecond = Whole("RateLimit:PerSecond", 20, 1, 1_000_000_000),
            RateBurst = Whole("RateLimit:Burst", 100, 1, 1_000_000_000),
            MaxBodyBytes = Whole("Limits:MaxBodyBytes", 8 * 1024, 256, 16 * 1024 * 1024),
            MaxFieldBytes = Whole("Limits:MaxFieldBytes", 2 * 1024, 64, 16 * 1024 * 1024),
            MostConnections = Optional("Limits:MostConnections", 1, 1_000_000),
            MostConnectionsPerClient = Whole("Limits:MostConnectionsPerClient", 256, 1, 1_000_000),
            KeepAliveSeconds = Number("Limits:KeepAliveSeconds", 15, 1, 3600),
            RequestHeadersSeconds = Number("Limits:RequestHeadersSeconds", 10, 1, 600),
            VideoReward = Number("Scores:VideoReward", ScoreBounds.DefaultVideoReward, 0, 1_000_000),
            FreeModeLongestGameMinutes = Number("Scores:FreeModeLongestGameMinutes", FreeModeBound.DefaultLongestGameMinutes, 1, 24 * 60),
            Urls = Text("Server:Urls", Text("urls", "http://127.0.0.1:5080")),
            CertificateFile = c["Server:CertificateFile"] is { Length: > 0 } cf ? cf : null,
            CertificatePassword = c["Server:CertificatePassword"] is { Length: > 0 } cp ? cp : null,
            CertificateKeyFile = c["Server:CertificateKeyFile"] is { Length: > 0 } ck ? ck : null,
            AllowPlainHttp = bool.TryParse(c["Server:AllowPlainHttp"], out var plain) && plain,
            KnownProxies = Proxies(c["Server:KnownProxies"]),
            ManagementEndpoints = Observability.ManagementEndpoints(c["Server:ManagementUrls"]),
            JsonLogs = Observability.JsonLogs(c["Server:LogFormat"]),
            PublicBaseAddress = WebAddress(c, "Server:PublicBaseAddress")?.TrimEnd('/'),
            PlayAddress = WebAddress(c, "Server:PlayAddress"),
        };
        return settings;
    }

    /// <summary>
    /// A connection string PostgreSQL's driver takes, checked key by key so a mistake names its key. Values are
    /// never repeated: one of them is a password.
    /// </summary>
    private static string? Postgres(string? text)
    {
        const string key = "Database:PostgresConnection";
        if (string.IsNullOrWhiteSpace(text)) return null;
        System.Data.Common.DbConnectionStringBuilder parts;
        try { parts = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = text }; }
        catch (ArgumentException) { throw Bad(key, "a PostgreSQL connection string of Key=Value pairs, \";\" between (Host=…;Database=…;Username=…)"); }
        if (parts.Count == 0) throw Bad(key, "a PostgreSQL connection string of Key=Value pairs, \";\" between (Host=…;Database=…;Username=…)");
        var npgsql = new Npgsql.NpgsqlConnectionStringBuilder();
        foreach (var name in parts.Keys.Cast<string>())
        {
            try { npgsql[name] = parts[name]; }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or OverflowException)
            {
                throw new SettingsProblem($"the setting \"{key}\" holds \"{name}\", which is no PostgreSQL connection key or has a value it cannot take");
            }
        }
        return text;
    }

    private static IReadOnlyList<System.Net.IPNetwork> Proxies(string? text)
    {
        var proxies = new List<System.Net.IPNetwork>();
        foreach (var item in (text ?? "").Split([';', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (System.Net.IPAddress.TryParse(item, out var address))
            {
                var one = address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
                proxies.Add(new System.Net.IPNetwork(one, one.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128));
            }
            else if (System.Net.IPNetwork.TryParse(item, out var network))
                proxies.Add(network);
            else
                throw Bad("Server:KnownProxies", $"IP addresses or networks separated by \";\" (\"{item}\" is neither)");
        }
        return proxies;
    }

    /// <summary>An absolute http(s) address, or null when the setting is empty.</summary>
    private static string? WebAddress(IConfiguration c, string key) =>
        c[key] is not { Length: > 0 } text ? null
        : Uri.TryCreate(text, UriKind.Absolute, out var url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps) ? text
        : throw Bad(key, "an absolute http:// or https:// address");

    private static InvalidOperationException Bad(string key, string want) => new SettingsProblem($"the setting \"{key}\" must be {want}");

    /// <summary>$XDG_DATA_HOME/akuru, by default ~/.local/share/akuru: where the game keeps its own files too.</summary>
    /// <exception cref="SettingsProblem">There is no usable home folder, so no absolute place for the database.</exception>
    public static string DataFolder()
    {
        try
        {
            return UserFolders.Data();
        }
        catch (HomeFolderMissingException e)
        {
            throw new SettingsProblem($"{e.Message}: set Database:SqliteFile (AKURU_DATABASE__SQLITEFILE) to an absolute file, or HOME or XDG_DATA_HOME to an existing folder");
        }
    }
}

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
    /// <summary>Live tokens an account may hold; a sign-in beyond ends the oldest.</summary>
    public int MostTokensPerAccount { get; init; } = 10;
    /// <summary>PBKDF2-SHA256 rounds for new password hashes; stored hashes keep their own count.</summary>
    public int PasswordIterations { get; init; } = 210_000;

    /// <summary>Requests a client may make a second on average, and in one burst.</summary>
    public int RatePerSecond { get; init; } = 20;
    public int RateBurst { get; init; } = 100;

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

    public static ServerSettings From(IConfiguration c)
    {
        string Text(string key, string fallback) => c[key] is { Length: > 0 } v ? v : fallback;
        string Need(string key) => c[key] is { Length: > 0 } v ? v
            : throw new SettingsProblem($"the setting \"{key}\" is missing: put it in appsettings.json or set AKURU_{key.Replace(":", "__").ToUpperInvariant()}");
        double Number(string key, double fallback, double least) =>
            double.TryParse(c[key], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= least
                ? v
                : c[key] is { Length: > 0 } ? throw Bad(key, $"a number of at least {least.ToString(CultureInfo.InvariantCulture)}") : fallback;
        int Whole(string key, int fallback, int least) => (int)Number(key, fallback, least);

        var cipher = new CipherSettings(Need("Cipher:Password"), Need("Cipher:Salt"), Need("Cipher:InitVector"));
        try { cipher.Validate(); }
        catch (ArgumentException e) { throw new SettingsProblem(e.Message); }

        var settings = new ServerSettings
        {
            ApiKey = Need("Leaderboard:ApiKey"),
            AuthKey = Need("Leaderboard:AuthKey"),
            InstallId = Need("Leaderboard:InstallId"),
            Cipher = cipher,
            PostgresConnection = c["Database:PostgresConnection"] is { Length: > 0 } pg ? pg : null,
            SqliteFile = Text("Database:SqliteFile", Path.Combine(DataFolder(), "leaderboard.db")),
            TokenDays = Number("Accounts:TokenDays", 60, 0.0001),
            MostTokensPerAccount = Whole("Accounts:MostTokens", 10, 1),
            PasswordIterations = Whole("Accounts:PasswordIterations", 210_000, 1000),
            RatePerSecond = Whole("RateLimit:PerSecond", 20, 1),
            RateBurst = Whole("RateLimit:Burst", 100, 1),
            MaxBodyBytes = Whole("Limits:MaxBodyBytes", 8 * 1024, 256),
            MaxFieldBytes = Whole("Limits:MaxFieldBytes", 2 * 1024, 64),
            VideoReward = Number("Scores:VideoReward", ScoreBounds.DefaultVideoReward, 0),
            FreeModeLongestGameMinutes = Number("Scores:FreeModeLongestGameMinutes", FreeModeBound.DefaultLongestGameMinutes, 1),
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
    public static string DataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "akuru");
    }
}

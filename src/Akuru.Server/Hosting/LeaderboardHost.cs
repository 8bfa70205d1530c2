using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using Akuru.Server.Features.Boards;
using Akuru.Server.Features.Registration;
using Akuru.Server.Features.Scores;
using Akuru.Server.Features.Share;
using Akuru.Server.Features.Social;
using Akuru.Server.Pages;
using Akuru.Server.Security;
using Akuru.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Hosting;

/// <summary>How the game embeds the server: its settings (the same keys as appsettings.json), where its data goes, where its log lines go.</summary>
public sealed record LeaderboardHostOptions
{
    /// <summary>Settings such as "Cipher:Password" or "Leaderboard:ApiKey"; they override the environment.</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();
    /// <summary>The folder of the SQLite file; the XDG data folder ($XDG_DATA_HOME/akuru) when null.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Receives the server's log lines; none are written when null.</summary>
    public Action<LogLevel, string>? Log { get; init; }
    /// <summary>The clock tokens expire by; the system's when null.</summary>
    public TimeProvider? Clock { get; init; }
}

/// <summary>A setting an operator got wrong; its message says which and how to mend it.</summary>
public sealed class SettingsProblem(string message) : InvalidOperationException(message);

/// <summary>A running server: where to reach it, and how to stop it.</summary>
public sealed class LeaderboardHandle(WebApplication app, Uri baseAddress) : IAsyncDisposable
{
    public Uri BaseAddress { get; } = baseAddress;
    public IServiceProvider Services => app.Services;

    public async Task StopAsync(CancellationToken cancel = default) => await app.StopAsync(cancel);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

/// <summary>
/// Builds and runs the leaderboard server, alone (<see cref="RunAsync"/>) or inside the game (<see cref="StartAsync"/>).
/// This is the table of contents: each concern lives in its own file.
/// </summary>
public static class LeaderboardHost
{
    public const string EnvironmentPrefix = "AKURU_";
    public const string HealthPath = "/health", LivePath = "/health/live", HelloPath = "/hello";

    /// <summary>
    /// Runs the server for operators until it is told to stop (Ctrl+C, SIGTERM). A server that cannot start (a bad
    /// setting, an address it cannot listen on, a database it cannot open) says why in one line and gives 1.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        if (CommandLine.Check(args, Console.Out, Console.Error) is { } exit) return exit;
        try
        {
            // Kestrel is handed its addresses from the settings; left where the host reads them too, --urls and
            // ASPNETCORE_URLS would draw a warning that they are overridden. They still count when Server:Urls is unset.
            var hostingUrls = Environment.GetEnvironmentVariable("ASPNETCORE_URLS");
            Environment.SetEnvironmentVariable("ASPNETCORE_URLS", null);
            // A published folder holds its appsettings.json beside the program; run from anywhere, it reads that one.
            var beside = File.Exists(Path.Combine(AppContext.BaseDirectory, "appsettings.json"));
            var builder = WebApplication.CreateBuilder(new WebApplicationOptions
            {
                ContentRootPath = beside ? AppContext.BaseDirectory : null,
            });
            builder.Configuration
                .AddInMemoryCollection(new Dictionary<string, string?> { [WebHostDefaults.ServerUrlsKey] = hostingUrls })
                .AddEnvironmentVariables(EnvironmentPrefix)
                .AddCommandLine(args);
            var settings = ServerSettings.From(builder.Configuration);
            // Under systemd (Type=notify) the unit hears when the server is ready and when it stops; elsewhere a no-op.
            // Before the log set-up, which keeps its own format rather than the systemd one this would choose.
            builder.Services.AddSystemd();
            Observability.ConfigureLogs(builder.Logging, settings.JsonLogs);
            // The reason a start failed is said once, below, without the host's stack trace.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
            builder.Configuration[WebHostDefaults.ServerUrlsKey] = "";
            var app = Build(builder, settings, TimeProvider.System);
            try
            {
                await MigrateAsync(app);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
            {
                var where = settings.PostgresConnection != null ? "the PostgreSQL database of Database:PostgresConnection" : $"the SQLite file {settings.SqliteFile}";
                throw new SettingsProblem($"{where} could not be opened: {e.Message}");
            }
            await app.RunAsync();
            return 0;
        }
        catch (Exception e) when (StartupProblem(e) is { } problem)
        {
            Console.Error.WriteLine($"akuru-server: {problem}");
            return 1;
        }
    }

    /// <summary>One line for an operator, or null for a fault of the server itself, which keeps its stack trace.</summary>
    internal static string? StartupProblem(Exception e) => e switch
    {
        SettingsProblem => e.Message,
        IOException { InnerException: { } inner } when inner.GetType().Name == "AddressInUseException" =>
            $"{e.Message.TrimEnd('.')}: another program is listening there; stop it or choose another port in Server:Urls (or --urls)",
        IOException or UnauthorizedAccessException => e.Message,
        System.Security.Cryptography.CryptographicException => $"the certificate in Server:CertificateFile could not be read: {e.Message}",
        _ => null,
    };

    /// <summary>
    /// Starts the server in this process on a free loopback port (plain HTTP: nothing leaves the machine) and
    /// returns once it answers. Its SQLite file lies in the XDG data folder unless the options say otherwise.
    /// </summary>
    public static async Task<LeaderboardHandle> StartAsync(LeaderboardHostOptions options, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, EnvironmentName = Environments.Production });
        builder.Configuration.Sources.Clear();
        var folder = options.DataFolder ?? ServerSettings.DataFolder();
        builder.Configuration
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Database:SqliteFile"] = Path.Combine(folder, "leaderboard.db") })
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddInMemoryCollection(options.Settings)
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Server:Urls"] = "http://127.0.0.1:0" });
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        if (options.Log != null) builder.Logging.AddProvider(new CallbackLoggerProvider(options.Log));
        var settings = ServerSettings.From(builder.Configuration);
        var app = Build(builder, settings, options.Clock ?? TimeProvider.System);
        await MigrateAsync(app, cancel);
        await app.StartAsync(cancel);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LeaderboardHandle(app, new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal)));
    }

    internal static WebApplication Build(WebApplicationBuilder builder, ServerSettings settings, TimeProvider clock)
    {
        // The hosting log names every address in full, and board addresses carry access tokens.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Routing", LogLevel.Warning);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(clock);
        builder.Services.AddSingleton(_ => settings.PostgresConnection is { } pg ? Database.Postgres(pg) : Database.Sqlite(settings.SqliteFile));
        builder.Services.AddObservability(settings);
        builder.Services.AddSingleton<BoardVersions>();
        builder.Services.AddHostedService<BoardListener>();
        builder.Services.AddSingleton<LeaderboardStore>();
        builder.Services.AddSingleton<ScoreWriter>();
        builder.Services.AddHostedService(s => s.GetRequiredService<ScoreWriter>());
        builder.Services.AddHostedService<Checkpointer>();
        builder.Services.AddSingleton(new GameKeys(settings));
        builder.Services.AddSingleton(new PayloadCipher(settings.Cipher));
        builder.Services.AddSingleton(new Passwords(settings.PasswordIterations));
        builder.Services.AddSingleton(new Forms(settings));
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(15));
        builder.Services.AddSingleton<HealthCheck>();
        builder.Services.AddSingleton<SignInGuard>();
        builder.Services.AddSingleton<RefusalLog>();
        builder.Services.AddHostedService(s => s.GetRequiredService<RefusalLog>());
        builder.Services.AddRateLimiter(o => ConfigureRateLimit(o, settings));
        // Registered after Kestrel's own socket transport, so Kestrel takes this one.
        builder.Services.AddSingleton(new ConnectionLimits(settings));
        builder.Services.AddSingleton<Microsoft.AspNetCore.Connections.IConnectionListenerFactory, GuardedSocketTransport>();
        builder.Services.Configure<ForwardedHeadersOptions>(o => ConfigureProxies(o, settings));
        ConfigureKestrel(builder.WebHost, settings);

        var app = builder.Build();
        // First: the rate limit and the log see the player's address, not the proxy's. With no proxy named the
        // middleware would believe every peer's header, so it is left out.
        app.UseManagement(settings);
        if (settings.KnownProxies.Count > 0) app.UseForwardedHeaders();
        app.UseMiddleware<RequestLog>();
        app.UseMiddleware<SecurityHeaders>();
        app.UseRateLimiter();
        app.MapGet(LivePath, () => Results.Text("ok")).DisableRateLimiting();
        // The least a request can cost through the whole pipeline, rate limit included: the load run's yardstick.
        app.MapGet(HelloPath, () => Results.Text("hello"));
        app.MapGet(HealthPath, async (HealthCheck health) => await health.HealthyAsync() ? Results.Json(new { status = "ok" }) : Results.StatusCode(503)).DisableRateLimiting();
        app.MapRegistration();
        app.MapScoreSave();
        app.MapPlayerBests();
        app.MapBoards();
        app.MapShare();
        app.MapFavicon();
        app.MapSocial();
        return app;
    }

    private static async Task MigrateAsync(WebApplication app, CancellationToken cancel = default) =>
        await Migrations.RunAsync(app.Services.GetRequiredService<Database>(), app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Akuru.Server.Migrations"), cancel);

    private static void ConfigureRateLimit(Microsoft.AspNetCore.RateLimiting.RateLimiterOptions o, ServerSettings settings)
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = (refusal, _) =>
        {
            refusal.HttpContext.RequestServices.GetRequiredService<RefusalLog>().Refused(refusal.HttpContext);
            refusal.HttpContext.RequestServices.GetRequiredService<ServerMetrics>().RateLimited();
            return ValueTask.CompletedTask;
        };
        o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
            RateLimitPartition.GetTokenBucketLimiter(ClientAddress.Key(http.Connection.RemoteIpAddress), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = settings.RateBurst,
                TokensPerPeriod = settings.RatePerSecond,
                ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }

    /// <summary>
    /// X-Forwarded-For is believed only from the proxies the operator names; from anyone else it is a header a
    /// client made up, and the peer's own address counts.
    /// </summary>
    private static void ConfigureProxies(ForwardedHeadersOptions o, ServerSettings settings)
    {
        o.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
        o.KnownIPNetworks.Clear();
        o.KnownProxies.Clear();
        foreach (var proxy in settings.KnownProxies) o.KnownIPNetworks.Add(proxy);
        // Through a chain of named proxies to the first address that is none of them.
        o.ForwardLimit = null;
    }

    private static void ConfigureKestrel(IWebHostBuilder web, ServerSettings settings)
    {
        var endpoints = ListenAddresses(settings);
        X509Certificate2? certificate = settings.CertificateFile == null ? null : LoadCertificate(settings);
        web.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // A connection that sends nothing, or its request's head slowly, holds a descriptor: not for long.
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(settings.KeepAliveSeconds);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(settings.RequestHeadersSeconds);
            foreach (var (ip, port, https) in endpoints)
                k.Listen(ip, port, l =>
                {
                    if (https) l.UseHttps(certificate!);
                    // After TLS, so it sees the answers as they are written.
                    Microsoft.AspNetCore.Connections.ConnectionBuilderExtensions.Use(l, KestrelAnswerHeaders.OnConnectionAsync);
                });
            foreach (var management in settings.ManagementEndpoints) k.Listen(management);
        });
    }

    /// <summary>The addresses of Server:Urls (or --urls), checked: a mistake there is a clear line, not a stack trace.</summary>
    internal static IReadOnlyList<(IPAddress Ip, int Port, bool Https)> ListenAddresses(ServerSettings settings)
    {
        var endpoints = new List<(IPAddress, int, bool)>();
        foreach (var text in settings.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // "*" and "+" are the usual way to say every address, but are no host to a URI parser.
            var wildcard = text.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal);
            if (!Uri.TryCreate(wildcard, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps)
                || url.AbsolutePath != "/" || url.Query.Length > 0)
                throw new SettingsProblem($"the listening address \"{text}\" in Server:Urls is not of the form http://IP:PORT or https://IP:PORT");
            IPAddress[] addresses;
            if (url.Host == "localhost") addresses = [IPAddress.Loopback];
            else if (IPAddress.TryParse(url.Host.Trim('[', ']'), out var ip)) addresses = [ip];
            else
                throw new SettingsProblem($"the listening address {text} in Server:Urls names the host \"{url.Host}\"; the server listens on " +
                    "IP addresses (127.0.0.1, 0.0.0.0, [::], localhost): give the public name in Server:PublicBaseAddress instead");
            if (url.Scheme == Uri.UriSchemeHttp && !IsLoopback(url) && !settings.AllowPlainHttp)
                throw new SettingsProblem($"the address {text} is plain HTTP off the loopback: use https:// with Server:CertificateFile, or set Server:AllowPlainHttp behind a TLS proxy");
            if (url.Scheme == Uri.UriSchemeHttps && settings.CertificateFile == null)
                throw new SettingsProblem($"the address {text} is HTTPS but the setting Server:CertificateFile is missing");
            foreach (var address in addresses) endpoints.Add((address, url.Port, url.Scheme == Uri.UriSchemeHttps));
        }
        if (endpoints.Count == 0) throw new SettingsProblem("Server:Urls names no address to listen on");
        return endpoints;
    }

    private static X509Certificate2 LoadCertificate(ServerSettings s)
    {
        foreach (var (key, file) in new[] { ("Server:CertificateFile", s.CertificateFile), ("Server:CertificateKeyFile", s.CertificateKeyFile) })
            if (file != null && !File.Exists(file))
                throw new SettingsProblem($"the file {file} named by {key} does not exist");
        return s.CertificateKeyFile != null
            ? X509Certificate2.CreateFromPemFile(s.CertificateFile!, s.CertificateKeyFile)
            : X509CertificateLoader.LoadPkcs12FromFile(s.CertificateFile!, s.CertificatePassword);
    }

    private static bool IsLoopback(Uri url) =>
        url.IsLoopback || (IPAddress.TryParse(url.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}

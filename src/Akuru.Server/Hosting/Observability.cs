/*
 * Turns the management and log settings into services, middleware and console output.
 * ManagementEndpoints and JsonLogs parse raw setting text and throw SettingsProblem on a bad
 * value. AddObservability registers the meters before the app is built, and UseManagement then
 * branches requests off by port. Both do so only if the settings hold a management endpoint, since
 * the scraping branch needs the exporter that the registration adds.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using OpenTelemetry.Metrics;

namespace Akuru.Server.Hosting;

/// <summary>
/// What an operator watches the server by: log lines with timestamps (text or JSON), and metrics in Prometheus's
/// format on a management address of its own, reachable from the machine only.
/// </summary>
public static class Observability
{
    public const string MetricsPath = "/metrics";

    // ASP.NET Core's own meters (requests and their durations, connections, rate limiting) and Npgsql's pool.
    private static readonly string[] Meters =
    [
        ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "Microsoft.AspNetCore.RateLimiting",
        "Microsoft.AspNetCore.Routing", "Microsoft.AspNetCore.Diagnostics", "Npgsql",
    ];

    public static void AddObservability(this IServiceCollection services, ServerSettings settings)
    {
        // Registered even with metrics switched off, because the rate limiter's rejection handler
        // resolves it on each refusal.
        services.AddSingleton<ServerMetrics>();
        if (settings.ManagementEndpoints.Count == 0) return;
        services.AddOpenTelemetry().WithMetrics(m => m.AddMeter(Meters).AddPrometheusExporter());
    }

    /// <summary>
    /// Requests to a management address get the metrics and nothing else, ahead of the rate limit and the request
    /// log; players' addresses never serve the metrics.
    /// </summary>
    public static void UseManagement(this WebApplication app, ServerSettings settings)
    {
        if (settings.ManagementEndpoints.Count == 0) return;
        var ports = settings.ManagementEndpoints.Select(e => e.Port).ToHashSet();
        // The branch is picked by the port the connection arrived on, not by the Host header,
        // which the client writes itself.
        app.MapWhen(http => ports.Contains(http.Connection.LocalPort), management =>
        {
            management.UseOpenTelemetryPrometheusScrapingEndpoint(MetricsPath);
            // Ends the branch: a path other than /metrics, even /health, gets 404 here and never
            // reaches the players' endpoints.
            management.Run(http =>
            {
                http.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            });
        });
    }

    public static void ConfigureLogs(ILoggingBuilder logging, bool json)
    {
        logging.ClearProviders();
        if (json)
            logging.AddJsonConsole(o =>
            {
                o.IncludeScopes = false;
                o.UseUtcTimestamp = true;
                // The Z is literal text, true only while UseUtcTimestamp stays on.
                o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
            });
        else
            logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.IncludeScopes = false;
                o.UseUtcTimestamp = true;
                // The trailing space parts the timestamp from the level that follows on the same
                // line.
                o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z' ";
                o.ColorBehavior = LoggerColorBehavior.Disabled;
            });
    }

    internal static IReadOnlyList<IPEndPoint> ManagementEndpoints(string? text)
    {
        var endpoints = new List<IPEndPoint>();
        foreach (var item in (text ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // IPAddress.TryParse below takes no host names, so localhost becomes its IPv4 address
            // first.
            var local = item.Replace("://localhost", "://127.0.0.1", StringComparison.OrdinalIgnoreCase);
            if (!Uri.TryCreate(local, UriKind.Absolute, out var url) || url.Scheme != Uri.UriSchemeHttp || url.AbsolutePath != "/" || url.IsDefaultPort && !local.Contains(":80", StringComparison.Ordinal)
                || !IPAddress.TryParse(url.Host.Trim('[', ']'), out var ip) || url.Port == 0)
                throw new SettingsProblem($"the management address \"{item}\" in Server:ManagementUrls is not of the form http://127.0.0.1:PORT");
            if (!IPAddress.IsLoopback(ip))
                throw new SettingsProblem($"the management address {item} in Server:ManagementUrls is off the loopback: the metrics are for this machine only (scrape them through a local agent or an SSH tunnel)");
            endpoints.Add(new IPEndPoint(ip, url.Port));
        }
        return endpoints;
    }

    /// <summary>
    /// Case and outer spaces don't count, so " JSON " gives true; unset or blank means text.
    /// </summary>
    internal static bool JsonLogs(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        null or "" or "text" => false,
        "json" => true,
        _ => throw new SettingsProblem($"the setting \"Server:LogFormat\" must be \"text\" or \"json\" (it is \"{text}\")"),
    };
}

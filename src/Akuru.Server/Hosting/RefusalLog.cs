using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Hosting;

/// <summary>
/// Counts what the rate limit refuses and writes one line per client a minute instead of one per refusal: a
/// client hammering the server must not fill the disk with the log of it.
/// </summary>
public sealed class RefusalLog(ILogger<RefusalLog> log) : BackgroundService
{
    // Past this many clients in one minute the rest share one count, so the counts cannot grow without end.
    private const int MostClients = 10_000;
    private const string OtherClients = "other clients";
    private static readonly object Mark = new();
    private readonly ConcurrentDictionary<string, long> refused = new();

    public static TimeSpan Period { get; } = TimeSpan.FromMinutes(1);

    /// <summary>Counts a refused request and marks it, so the request log leaves it out.</summary>
    public void Refused(HttpContext http)
    {
        http.Items[Mark] = Mark;
        var client = http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (refused.Count >= MostClients && !refused.ContainsKey(client)) client = OtherClients;
        refused.AddOrUpdate(client, 1, (_, n) => n + 1);
    }

    public static bool WasRefused(HttpContext http) => http.Items.ContainsKey(Mark);

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(Period);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping)) Flush();
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
        Flush();
    }

    /// <summary>Writes the counts so far, one line per client, and starts counting again.</summary>
    public void Flush()
    {
        foreach (var client in refused.Keys)
            if (refused.TryRemove(client, out var count) && count > 0)
                log.LogWarning("{Count} requests from {Client} refused by the rate limit since the last count", count, client);
    }
}

using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Hosting;

/// <summary>
/// What the log leaves out, counted and summed up once a minute: requests the rate limit refused and connections
/// the connection limits refused (one line per client), and request lines past what the request log may write in
/// a second (one line). However hard the server is flooded, its log grows by a bounded number of lines.
/// </summary>
public sealed class RefusalLog(ILogger<RefusalLog> log) : BackgroundService
{
    // Past this many clients in one minute the rest share one count, so a flood from many addresses is a few lines.
    private const int MostClients = 100;
    private const string OtherClients = "other clients";
    /// <summary>Request lines the request log writes in one second at most; the rest are counted.</summary>
    public const int MostRequestLinesPerSecond = 50;
    private static readonly object Mark = new();
    private readonly ConcurrentDictionary<string, long> refused = new(), connections = new();
    private long second, linesThisSecond, unlogged;

    public static TimeSpan Period { get; } = TimeSpan.FromMinutes(1);

    /// <summary>Counts a refused request and marks it, so the request log leaves it out.</summary>
    public void Refused(HttpContext http)
    {
        http.Items[Mark] = Mark;
        Count(refused, ClientAddress.Key(http.Connection.RemoteIpAddress));
    }

    public static bool WasRefused(HttpContext http) => http.Items.ContainsKey(Mark);

    /// <summary>Counts a connection closed at once because its client, or the server, had as many open as allowed.</summary>
    public void ConnectionRefused(string client) => Count(connections, client);

    /// <summary>Whether a request line may be written now; when not, it is counted for the minute's summary.</summary>
    public bool MayLogRequest()
    {
        var now = Environment.TickCount64 / 1000;
        var was = Interlocked.Read(ref second);
        if (was != now && Interlocked.CompareExchange(ref second, now, was) == was) Interlocked.Exchange(ref linesThisSecond, 0);
        if (Interlocked.Increment(ref linesThisSecond) <= MostRequestLinesPerSecond) return true;
        Interlocked.Increment(ref unlogged);
        return false;
    }

    private static void Count(ConcurrentDictionary<string, long> counts, string client)
    {
        if (counts.Count >= MostClients && !counts.ContainsKey(client)) client = OtherClients;
        counts.AddOrUpdate(client, 1, (_, n) => n + 1);
    }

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

    /// <summary>Writes the counts so far and starts counting again.</summary>
    public void Flush()
    {
        foreach (var client in refused.Keys)
            if (refused.TryRemove(client, out var count) && count > 0)
                log.LogWarning("{Count} requests from {Client} refused by the rate limit since the last count", count, client);
        foreach (var client in connections.Keys)
            if (connections.TryRemove(client, out var count) && count > 0)
                log.LogWarning("{Count} connections from {Client} closed at once since the last count: as many were open as allowed", count, client);
        if (Interlocked.Exchange(ref unlogged, 0) is > 0 and var lines)
            log.LogWarning("{Count} requests answered since the last count were not logged: the request log writes at most {Most} lines a second", lines, MostRequestLinesPerSecond);
    }
}

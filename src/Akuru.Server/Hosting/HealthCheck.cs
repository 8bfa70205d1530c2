using Akuru.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Hosting;

/// <summary>
/// The database check behind /health, answered from one check a second: a load balancer or a client asking many
/// times a second costs one connection a second, not one each.
/// </summary>
public sealed class HealthCheck(LeaderboardStore store, TimeProvider clock, ILogger<HealthCheck> log)
{
    public static TimeSpan KeptFor { get; } = TimeSpan.FromSeconds(1);

    private readonly Lock gate = new();
    private Task<bool>? answer;
    private DateTimeOffset askedAt;
    private long checks;

    /// <summary>How many times the database was asked.</summary>
    public long DatabaseChecks => Interlocked.Read(ref checks);

    /// <summary>Whether the database answers; callers within a second of a check share its answer.</summary>
    public Task<bool> HealthyAsync()
    {
        lock (gate)
        {
            var now = clock.GetUtcNow();
            if (answer == null || now - askedAt >= KeptFor || now < askedAt)
            {
                answer = CheckAsync();
                askedAt = now;
            }
            return answer;
        }
    }

    private async Task<bool> CheckAsync()
    {
        Interlocked.Increment(ref checks);
        try
        {
            return await store.PingAsync();
        }
        catch (Exception e)
        {
            log.LogWarning(e, "The health check could not reach the database");
            return false;
        }
    }
}

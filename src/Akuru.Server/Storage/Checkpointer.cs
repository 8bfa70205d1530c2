using Dapper;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Storage;

/// <summary>
/// Copies SQLite's write-ahead log back into the database file now and then, off the request path, so no
/// score save waits for a checkpoint's disk syncs. A last full checkpoint runs at shutdown.
/// </summary>
public sealed class Checkpointer(Database db, ILogger<Checkpointer> log) : BackgroundService
{
    private static readonly TimeSpan Every = TimeSpan.FromSeconds(1);

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        if (db.Dialect != Dialect.Sqlite) return;
        using var timer = new PeriodicTimer(Every);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping)) await CheckpointAsync("PASSIVE");
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
        await CheckpointAsync("TRUNCATE");
    }

    private async Task CheckpointAsync(string mode)
    {
        try
        {
            await using var c = await db.OpenAsync();
            await c.ExecuteAsync($"PRAGMA wal_checkpoint({mode})");
        }
        catch (Exception e)
        {
            log.LogWarning(e, "A database checkpoint failed; the next one tries again");
        }
    }
}

using System.Threading.Channels;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Storage;

/// <summary>
/// One writer for score saves: a burst of uploads waits in a queue and goes into the database as a few
/// transactions instead of many writers fighting over SQLite's one write lock. A save is answered only once
/// its transaction has committed.
/// </summary>
public sealed class ScoreWriter(LeaderboardStore store, ILogger<ScoreWriter> log) : BackgroundService
{
    private const int MostPerTransaction = 256;
    private readonly Channel<Pending> queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(10_000) { SingleReader = true });

    private ScoreSession? session;

    private sealed record Pending(long PlayerId, int Level, int Score, TaskCompletionSource Done);

    public async Task SaveAsync(long playerId, int level, int score, CancellationToken cancel)
    {
        var pending = new Pending(playerId, level, score, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        await queue.Writer.WriteAsync(pending, cancel);
        await pending.Done.Task.WaitAsync(cancel);
    }

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        var batch = new List<Pending>(MostPerTransaction);
        try
        {
            while (await queue.Reader.WaitToReadAsync(stopping))
            {
                while (batch.Count < MostPerTransaction && queue.Reader.TryRead(out var next)) batch.Add(next);
                await WriteAsync(batch);
                batch.Clear();
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
        // Saves still queued at shutdown are written, not dropped.
        queue.Writer.TryComplete();
        while (queue.Reader.TryRead(out var left)) batch.Add(left);
        if (batch.Count > 0) await WriteAsync(batch);
    }

    private async Task WriteAsync(List<Pending> batch)
    {
        try
        {
            session ??= await store.OpenScoreSessionAsync();
            await session.SaveBestAsync(batch.Select(p => (p.PlayerId, p.Level, p.Score)).ToList());
            foreach (var p in batch) p.Done.TrySetResult();
        }
        catch (Exception e)
        {
            log.LogError(e, "Writing {Count} score saves failed", batch.Count);
            foreach (var p in batch) p.Done.TrySetException(e);
            // A broken connection is not used again: the next batch opens a new one.
            if (session != null) await session.DisposeAsync();
            session = null;
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken);
        if (session != null) await session.DisposeAsync();
        session = null;
    }
}

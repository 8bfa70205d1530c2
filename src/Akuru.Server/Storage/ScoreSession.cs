using System.Data.Common;

namespace Akuru.Server.Storage;

/// <summary>
/// One open connection and one prepared upsert, reused for every batch: a batch costs a transaction and a
/// statement run per row, with nothing parsed or pooled again.
/// </summary>
public sealed class ScoreSession : IAsyncDisposable
{
    private const string Upsert = """
        INSERT INTO scores (player_id, level, score, updated_at) VALUES (@player, @level, @score, @now)
        ON CONFLICT (player_id, level) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at
        WHERE excluded.score > scores.score
        """;

    private readonly DbConnection connection;
    private readonly LeaderboardStore store;
    private readonly DbCommand upsert;
    private readonly DbParameter player, level, score, now;
    private bool prepared;

    internal ScoreSession(DbConnection connection, LeaderboardStore store)
    {
        this.connection = connection;
        this.store = store;
        upsert = connection.CreateCommand();
        upsert.CommandText = Upsert;
        player = Add("@player", 0L);
        level = Add("@level", 0);
        score = Add("@score", 0);
        now = Add("@now", 0L);
    }

    private DbParameter Add(string name, object value)
    {
        var p = upsert.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        upsert.Parameters.Add(p);
        return p;
    }

    public async Task SaveBestAsync(IReadOnlyList<(long PlayerId, int Level, int Score)> rows)
    {
        // One row per player and level, the best of the batch.
        // In key order: two servers writing overlapping batches then lock the rows in one order and wait for each
        // other rather than deadlock.
        var best = rows.GroupBy(r => (r.PlayerId, r.Level)).Select(g => g.MaxBy(r => r.Score)).OrderBy(r => r.PlayerId).ThenBy(r => r.Level).ToList();
        using var timing = store.Metrics.Database("score_batch");
        await using var tx = await connection.BeginTransactionAsync();
        upsert.Transaction = tx;
        if (!prepared)
        {
            await upsert.PrepareAsync();
            prepared = true;
        }
        now.Value = store.UnixNow;
        var changed = new HashSet<int>();
        foreach (var row in best)
        {
            player.Value = row.PlayerId;
            level.Value = row.Level;
            score.Value = row.Score;
            // No row is touched when the stored best is as good: that board has not changed.
            if (await upsert.ExecuteNonQueryAsync() > 0) changed.Add(row.Level);
        }
        await tx.CommitAsync();
        store.Changed(changed);
    }

    public async ValueTask DisposeAsync()
    {
        await upsert.DisposeAsync();
        await connection.DisposeAsync();
    }
}

using System.Collections.Concurrent;
using Dapper;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Akuru.Server.Storage;

/// <summary>
/// A version per board that every save changing it moves on, here and (through PostgreSQL's LISTEN/NOTIFY) in
/// every other server of the database: a board page is kept until its version moves. While the notifications are
/// not known to arrive (SQLite, which another process may write too, or a lost PostgreSQL connection), a kept
/// page lasts only a moment.
/// </summary>
public sealed class BoardVersions
{
    public const string Channel = "akuru_boards";
    private static readonly TimeSpan Moment = TimeSpan.FromSeconds(2), WhileListening = TimeSpan.FromMinutes(1);

    private readonly ConcurrentDictionary<int, long> versions = new();

    /// <summary>This server's name in its notices, so it skips its own.</summary>
    internal string Sender { get; } = Guid.NewGuid().ToString("N")[..12];
    private long everything;
    private volatile bool listening;

    /// <summary>How long a kept page may be served without a newer version.</summary>
    public TimeSpan KeepFor => listening ? WhileListening : Moment;

    public long Of(int level) => versions.GetValueOrDefault(level) + Interlocked.Read(ref everything);

    public void Changed(int level) => versions.AddOrUpdate(level, 1, (_, v) => v + 1);

    // Boards this server changed that the other servers have not been told of yet.
    private readonly ConcurrentDictionary<int, byte> untold = new();
    private readonly SemaphoreSlim tell = new(0);

    /// <summary>A save here changed the board: moved on at once here, told to the others with the next notice.</summary>
    public void ChangedHere(int level)
    {
        Changed(level);
        if (untold.TryAdd(level, 0)) tell.Release();
    }

    /// <summary>Waits for boards to tell of and takes them all.</summary>
    internal async Task<IReadOnlyList<int>> UntoldAsync(CancellationToken stopping)
    {
        await tell.WaitAsync(stopping);
        var levels = new List<int>();
        foreach (var level in untold.Keys)
            if (untold.TryRemove(level, out _)) levels.Add(level);
        return levels;
    }

    /// <summary>Every board may have changed unseen: after the notifications were lost for a while.</summary>
    public void ChangedAll() => Interlocked.Increment(ref everything);

    internal void Listening(bool on)
    {
        listening = on;
        ChangedAll();
    }

}

/// <summary>Listens for other servers' saves on PostgreSQL and moves the boards' versions on; reconnects when the connection drops.</summary>
public sealed class BoardListener(Database db, BoardVersions versions, ILogger<BoardListener> log) : BackgroundService
{
    // At most one notice this often: a notifying transaction takes a lock every other one waits for at commit, so
    // one per score batch would queue all servers' saves behind each other.
    private static readonly TimeSpan NoticeEvery = TimeSpan.FromMilliseconds(20);

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        if (db.Dialect != Dialect.Postgres) return;
        await Task.WhenAll(ListenAsync(stopping), TellAsync(stopping));
    }

    private async Task TellAsync(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            IReadOnlyList<int> levels;
            try { levels = await versions.UntoldAsync(stopping); }
            catch (OperationCanceledException) { break; }
            if (levels.Count == 0) continue;
            try
            {
                await using var c = await db.OpenAsync(stopping);
                await c.ExecuteAsync("SELECT pg_notify(@channel, @levels)",
                    new { channel = BoardVersions.Channel, levels = versions.Sender + ":" + string.Join(',', levels.Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture))) });
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                // The other servers' pages then last their short while instead.
                log.LogWarning("A board change notice could not be sent ({Error})", e.Message);
            }
            try { await Task.Delay(NoticeEvery, stopping); }
            catch (OperationCanceledException) { break; }
        }
    }

    private async Task ListenAsync(CancellationToken stopping)
    {
        var retry = TimeSpan.FromSeconds(1);
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await using var c = (NpgsqlConnection)await db.OpenAsync(stopping);
                c.Notification += (_, e) =>
                {
                    // "sender:level,level"; this server's own saves moved its boards on already.
                    var colon = e.Payload.IndexOf(':');
                    if (colon < 0 || e.Payload.AsSpan(0, colon).SequenceEqual(versions.Sender)) return;
                    foreach (var part in e.Payload[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
                        if (int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level)) versions.Changed(level);
                };
                await c.ExecuteAsync("LISTEN " + BoardVersions.Channel);
                versions.Listening(true);
                retry = TimeSpan.FromSeconds(1);
                while (!stopping.IsCancellationRequested) await c.WaitAsync(stopping);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                log.LogWarning("Board change notices stopped ({Error}); pages are kept only a moment until they are back", e.Message);
            }
            finally
            {
                versions.Listening(false);
            }
            try { await Task.Delay(retry, stopping); }
            catch (OperationCanceledException) { break; }
            retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, TimeSpan.FromSeconds(30).Ticks));
        }
    }
}

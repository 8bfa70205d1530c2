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
    private long everything;
    private volatile bool listening;

    /// <summary>How long a kept page may be served without a newer version.</summary>
    public TimeSpan KeepFor => listening ? WhileListening : Moment;

    public long Of(int level) => versions.GetValueOrDefault(level) + Interlocked.Read(ref everything);

    public void Changed(int level) => versions.AddOrUpdate(level, 1, (_, v) => v + 1);

    /// <summary>Every board may have changed unseen: after the notifications were lost for a while.</summary>
    public void ChangedAll() => Interlocked.Increment(ref everything);

    internal void Listening(bool on)
    {
        listening = on;
        ChangedAll();
    }

    /// <summary>The notice a saving transaction sends, delivered to every listener when it commits.</summary>
    internal static async Task NotifyAsync(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction tx, IEnumerable<int> levels)
    {
        if (connection is not NpgsqlConnection) return;
        await connection.ExecuteAsync("SELECT pg_notify(@channel, @levels)",
            new { channel = Channel, levels = string.Join(',', levels.Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture))) }, tx);
    }
}

/// <summary>Listens for other servers' saves on PostgreSQL and moves the boards' versions on; reconnects when the connection drops.</summary>
public sealed class BoardListener(Database db, BoardVersions versions, ILogger<BoardListener> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        if (db.Dialect != Dialect.Postgres) return;
        var retry = TimeSpan.FromSeconds(1);
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await using var c = (NpgsqlConnection)await db.OpenAsync(stopping);
                c.Notification += (_, e) =>
                {
                    foreach (var part in e.Payload.Split(',', StringSplitOptions.RemoveEmptyEntries))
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

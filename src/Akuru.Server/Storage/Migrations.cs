using Dapper;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Storage;

/// <summary>
/// The schema, built step by step at start: each step runs once, in order, in its own transaction, and is
/// recorded in schema_version. A step never changes once shipped; new needs get a new step.
/// </summary>
public static class Migrations
{
    private sealed record Step(int Version, string Sql);

    // {id} is the auto-numbered key column, the one thing the two databases write differently.
    private static readonly Step[] steps =
    [
        new(1, """
            CREATE TABLE accounts (
                id {id},
                email TEXT NOT NULL UNIQUE,
                first_name TEXT NOT NULL,
                last_name TEXT NOT NULL,
                password_hash TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE access_tokens (
                token_hash TEXT PRIMARY KEY,
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                expires_at BIGINT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE INDEX access_tokens_account ON access_tokens (account_id);
            CREATE TABLE players (
                id {id},
                social_id TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                email TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE scores (
                player_id BIGINT NOT NULL REFERENCES players (id),
                level INTEGER NOT NULL,
                score INTEGER NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, level)
            );
            CREATE INDEX scores_board ON scores (level, score DESC);
            CREATE TABLE app_requests (
                id {id},
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                message TEXT NOT NULL,
                recipients TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            """),
        // When the player's last free-mode save was taken: free mode's score bound is the time since.
        new(2, """
            ALTER TABLE players ADD COLUMN free_mode_saved_at BIGINT;
            """),
        // Expired tokens are swept at every sign-in.
        new(3, """
            CREATE INDEX access_tokens_expiry ON access_tokens (expires_at);
            """),
        // Tokens are ordered by a number of their own, not by a clock second that many sign-ins share; each keeps
        // its own free-mode clock (from its sign-in, or the player's last save through it when later). App requests
        // are kept by age and count.
        new(4, """
            ALTER TABLE access_tokens ADD COLUMN seq BIGINT;
            ALTER TABLE access_tokens ADD COLUMN free_mode_from BIGINT;
            UPDATE access_tokens SET seq = (
                SELECT COUNT(*) FROM access_tokens o WHERE o.account_id = access_tokens.account_id
                  AND (o.created_at < access_tokens.created_at OR (o.created_at = access_tokens.created_at AND o.token_hash <= access_tokens.token_hash)));
            UPDATE access_tokens SET free_mode_from = COALESCE((
                SELECT MAX(p.free_mode_saved_at) FROM players p
                WHERE p.social_id = CAST(access_tokens.account_id AS TEXT) AND p.free_mode_saved_at > access_tokens.created_at), created_at);
            CREATE UNIQUE INDEX access_tokens_order ON access_tokens (account_id, seq);
            CREATE INDEX app_requests_account ON app_requests (account_id, id);
            CREATE INDEX app_requests_age ON app_requests (created_at);
            """),
        // The sign-in guard's counts, shared by every server of the database; times in Unix milliseconds.
        new(5, """
            CREATE TABLE signin_failures (
                guard_key TEXT PRIMARY KEY,
                failures INTEGER NOT NULL,
                last_failure BIGINT NOT NULL,
                held_until BIGINT NOT NULL
            );
            CREATE INDEX signin_failures_last ON signin_failures (last_failure);
            """),
    ];

    /// <summary>The schema this server writes: its last step.</summary>
    public static int Latest => steps[^1].Version;

    public static Task RunAsync(Database db, ILogger log, CancellationToken cancel = default) => RunAsync(db, log, Latest, cancel);

    /// <summary>
    /// Brings the schema up to <paramref name="upTo"/> (tests build the schemas of earlier servers with it). A schema
    /// newer than this server's is refused before anything is written: this server would not know what its tables mean.
    /// </summary>
    internal static async Task RunAsync(Database db, ILogger log, int upTo, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        if (db.Dialect == Dialect.Sqlite) await connection.ExecuteAsync("PRAGMA journal_mode = WAL;");
        await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)");
        var found = await connection.ExecuteScalarAsync<long?>("SELECT MAX(version) FROM schema_version") ?? 0;
        if (found > Latest)
            throw new Hosting.SettingsProblem($"the database's schema is version {found}, newer than this server's {Latest}: run the newer server it was upgraded by, or restore a backup taken before");
        var idColumn = db.Dialect == Dialect.Sqlite ? "INTEGER PRIMARY KEY" : "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY";
        foreach (var step in steps.Where(s => s.Version <= upTo))
        {
            await using var tx = await connection.BeginTransactionAsync(cancel);
            // Two servers starting on one PostgreSQL database take turns here.
            if (db.Dialect == Dialect.Postgres) await connection.ExecuteAsync("LOCK TABLE schema_version IN EXCLUSIVE MODE", transaction: tx);
            var done = await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM schema_version WHERE version = @Version", new { step.Version }, tx);
            if (done > 0) { await tx.RollbackAsync(cancel); continue; }
            await connection.ExecuteAsync(step.Sql.Replace("{id}", idColumn), transaction: tx);
            await connection.ExecuteAsync("INSERT INTO schema_version (version, applied_at) VALUES (@Version, @Now)",
                new { step.Version, Now = DateTimeOffset.UtcNow.ToUnixTimeSeconds() }, tx);
            await tx.CommitAsync(cancel);
            log.LogInformation("Database schema step {Version} applied ({Dialect})", step.Version, db.Dialect);
        }
    }
}

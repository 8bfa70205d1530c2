using Dapper;

namespace Akuru.Server.Storage;

/// <summary>Every query of the server, each with parameters; times are Unix seconds.</summary>
public sealed class LeaderboardStore(Database db, TimeProvider clock)
{
    // A score upload checks its token every time; the answer is kept a few seconds. Signing out here drops it at
    // once; another server process of the same database sees a sign-out at most this late.
    private const long OwnerCacheSeconds = 5;
    private const int MostCachedOwners = 100_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (long PlayerId, long ExpiresAt, long CheckedAt)> owners = new();

    // A board's first page, kept until a save changes that level (or a moment passes, for other processes' saves).
    private const long BoardCacheSeconds = 2;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, (long Version, long At, IReadOnlyList<BoardRow> Rows)> boards = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(int Level, long PlayerId), (long Version, long At, BoardRow? Row)> places = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, long> levelVersions = new();

    private long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    // Accounts and tokens

    public async Task<AccountRow?> CreateAccountAsync(string email, string firstName, string lastName, string passwordHash)
    {
        await using var c = await db.OpenAsync();
        var taken = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM accounts WHERE email = @email", new { email });
        if (taken > 0) return null;
        try
        {
            var id = await c.ExecuteScalarAsync<long>(
                "INSERT INTO accounts (email, first_name, last_name, password_hash, created_at) VALUES (@email, @firstName, @lastName, @passwordHash, @now) RETURNING id",
                new { email, firstName, lastName, passwordHash, now = Now });
            return new AccountRow { Id = id, Email = email, FirstName = firstName, LastName = lastName, PasswordHash = passwordHash };
        }
        catch (Exception e) when (IsUniqueViolation(e))
        {
            return null; // the same e-mail signed up at the same moment
        }
    }

    public async Task<AccountRow?> AccountByEmailAsync(string email)
    {
        await using var c = await db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<AccountRow>(
            "SELECT id AS Id, email AS Email, first_name AS FirstName, last_name AS LastName, password_hash AS PasswordHash FROM accounts WHERE email = @email", new { email });
    }

    public async Task<AccountRow?> AccountByIdAsync(long id)
    {
        await using var c = await db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<AccountRow>(
            "SELECT id AS Id, email AS Email, first_name AS FirstName, last_name AS LastName, password_hash AS PasswordHash FROM accounts WHERE id = @id", new { id });
    }

    /// <summary>
    /// Keeps a new token, sweeping every expired one first and ending the account's oldest live tokens beyond
    /// <paramref name="mostLive"/>, so sign-ins do not pile up token rows without end.
    /// </summary>
    public async Task AddTokenAsync(string tokenHash, long accountId, DateTimeOffset expires, int mostLive = int.MaxValue)
    {
        await using var c = await db.OpenAsync();
        var now = Now;
        await c.ExecuteAsync("DELETE FROM access_tokens WHERE expires_at <= @now", new { now });
        // An account holds at most a few live tokens, so reading them all costs little.
        var ended = (await c.QueryAsync<string>(
            "SELECT token_hash FROM access_tokens WHERE account_id = @accountId ORDER BY created_at DESC, expires_at DESC, token_hash",
            new { accountId })).Skip(Math.Max(0, mostLive - 1)).ToList();
        foreach (var hash in ended)
        {
            owners.TryRemove(hash, out _);
            await c.ExecuteAsync("DELETE FROM access_tokens WHERE token_hash = @hash", new { hash });
        }
        await c.ExecuteAsync("INSERT INTO access_tokens (token_hash, account_id, expires_at, created_at) VALUES (@tokenHash, @accountId, @expires, @now)",
            new { tokenHash, accountId, expires = expires.ToUnixTimeSeconds(), now });
    }

    /// <summary>The account of a live token, or null for an unknown or expired one.</summary>
    public async Task<AccountRow?> AccountOfTokenAsync(string tokenHash)
    {
        await using var c = await db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<AccountRow>(
            """
            SELECT a.id AS Id, a.email AS Email, a.first_name AS FirstName, a.last_name AS LastName, a.password_hash AS PasswordHash
            FROM access_tokens t JOIN accounts a ON a.id = t.account_id
            WHERE t.token_hash = @tokenHash AND t.expires_at > @now
            """, new { tokenHash, now = Now });
    }

    public async Task RevokeTokenAsync(string tokenHash)
    {
        owners.TryRemove(tokenHash, out _);
        await using var c = await db.OpenAsync();
        await c.ExecuteAsync("DELETE FROM access_tokens WHERE token_hash = @tokenHash", new { tokenHash });
    }

    /// <summary>Whether the token is live and belongs to the account registered as this player.</summary>
    public async Task<bool> TokenOwnsPlayerAsync(string tokenHash, long playerId)
    {
        var now = Now;
        if (owners.TryGetValue(tokenHash, out var known) && known.PlayerId == playerId && known.ExpiresAt > now && known.CheckedAt + OwnerCacheSeconds > now)
            return true;
        await using var c = await db.OpenAsync();
        var expires = await c.ExecuteScalarAsync<long?>(
            """
            SELECT t.expires_at FROM access_tokens t JOIN players p ON p.social_id = CAST(t.account_id AS TEXT)
            WHERE t.token_hash = @tokenHash AND t.expires_at > @now AND p.id = @playerId
            """, new { tokenHash, playerId, now });
        if (expires is not { } until) return false;
        if (owners.Count > MostCachedOwners) owners.Clear();
        owners[tokenHash] = (playerId, until, now);
        return true;
    }

    public async Task<long> AddAppRequestAsync(long accountId, string message, string recipients)
    {
        await using var c = await db.OpenAsync();
        return await c.ExecuteScalarAsync<long>(
            "INSERT INTO app_requests (account_id, message, recipients, created_at) VALUES (@accountId, @message, @recipients, @now) RETURNING id",
            new { accountId, message, recipients, now = Now });
    }

    // Players

    /// <summary>The player id of a social id, registering it first when new; a known id keeps its player and gets the new name.</summary>
    public async Task<(long Id, bool Created)> RegisterAsync(string socialId, string name, string email)
    {
        await using var c = await db.OpenAsync();
        for (var attempt = 0; ; attempt++)
        {
            var known = await c.ExecuteScalarAsync<long?>("SELECT id FROM players WHERE social_id = @socialId", new { socialId });
            if (known is { } id)
            {
                await c.ExecuteAsync("UPDATE players SET name = @name, email = @email WHERE id = @id", new { name, email, id });
                return (id, false);
            }
            try
            {
                var created = await c.ExecuteScalarAsync<long>(
                    "INSERT INTO players (social_id, name, email, created_at) VALUES (@socialId, @name, @email, @now) RETURNING id",
                    new { socialId, name, email, now = Now });
                return (created, true);
            }
            catch (Exception e) when (IsUniqueViolation(e) && attempt == 0)
            {
                // Two registrations of one social id raced; the second finds the first's row.
            }
        }
    }

    // Scores

    /// <summary>
    /// When free mode's clock started for this save: the player's previous accepted free-mode save, or the sign-in
    /// that gave this token when that came later. Null when the token or the player is unknown.
    /// </summary>
    public async Task<long?> FreeModeClockStartAsync(long playerId, string tokenHash)
    {
        await using var c = await db.OpenAsync();
        var row = await c.QuerySingleOrDefaultAsync<FreeModeClock>(
            """
            SELECT p.free_mode_saved_at AS SavedAt, t.created_at AS SignedInAt
            FROM players p, access_tokens t WHERE p.id = @playerId AND t.token_hash = @tokenHash
            """, new { playerId, tokenHash });
        return row == null ? null : Math.Max(row.SavedAt ?? long.MinValue, row.SignedInAt);
    }

    internal sealed class FreeModeClock
    {
        public long? SavedAt { get; set; }
        public long SignedInAt { get; set; }
    }

    /// <summary>Starts free mode's clock again: the save just taken ends a game.</summary>
    public async Task FreeModeSavedAsync(long playerId)
    {
        await using var c = await db.OpenAsync();
        await c.ExecuteAsync("UPDATE players SET free_mode_saved_at = @now WHERE id = @playerId", new { playerId, now = Now });
    }

    /// <summary>Keeps the better of the stored and the given score of each row, in one transaction.</summary>
    public async Task SaveBestAsync(IReadOnlyList<(long PlayerId, int Level, int Score)> rows)
    {
        await using var session = await OpenScoreSessionAsync();
        await session.SaveBestAsync(rows);
    }

    /// <summary>A connection with the score statement prepared once, for a writer that saves batch after batch.</summary>
    public async Task<ScoreSession> OpenScoreSessionAsync() => new(await db.OpenAsync(), this);

    internal void Changed(IEnumerable<int> levels)
    {
        foreach (var level in levels) levelVersions.AddOrUpdate(level, 1, (_, v) => v + 1);
    }

    /// <summary>The store's clock in Unix seconds.</summary>
    public long UnixNow => Now;

    public async Task<long?> BestAsync(long playerId, int level)
    {
        await using var c = await db.OpenAsync();
        return await c.ExecuteScalarAsync<long?>("SELECT score FROM scores WHERE player_id = @playerId AND level = @level", new { playerId, level });
    }

    public async Task<IReadOnlyList<BoardRow>> BoardAsync(int level, int top)
    {
        var version = levelVersions.GetValueOrDefault(level);
        var now = Now;
        if (boards.TryGetValue(level, out var kept) && kept.Version == version && kept.At + BoardCacheSeconds > now && kept.Rows.Count <= top)
            return kept.Rows;
        var rows = await ReadBoardAsync(level, top);
        boards[level] = (version, now, rows);
        return rows;
    }

    private async Task<IReadOnlyList<BoardRow>> ReadBoardAsync(int level, int top)
    {
        await using var c = await db.OpenAsync();
        var rows = (await c.QueryAsync<BoardRow>(
            """
            SELECT s.player_id AS PlayerId, p.name AS Name, p.social_id AS SocialId, s.score AS Score
            FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.level = @level ORDER BY s.score DESC, s.updated_at, s.player_id LIMIT @top
            """, new { level, top })).ToList();
        // Equal scores share a place: 1, 2, 2, 4.
        for (var i = 0; i < rows.Count; i++) rows[i].Rank = i > 0 && rows[i].Score == rows[i - 1].Score ? rows[i - 1].Rank : i + 1;
        return rows;
    }

    /// <summary>A player's row and place on a level's board, kept like the board's first page.</summary>
    public async Task<BoardRow?> RowOfAsync(int level, long playerId)
    {
        var version = levelVersions.GetValueOrDefault(level);
        var now = Now;
        if (places.TryGetValue((level, playerId), out var kept) && kept.Version == version && kept.At + BoardCacheSeconds > now) return kept.Row;
        var row = await ReadRowOfAsync(level, playerId);
        if (places.Count > MostCachedOwners) places.Clear();
        places[(level, playerId)] = (version, now, row);
        return row;
    }

    private async Task<BoardRow?> ReadRowOfAsync(int level, long playerId)
    {
        await using var c = await db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<BoardRow>(
            """
            SELECT s.player_id AS PlayerId, p.name AS Name, p.social_id AS SocialId, s.score AS Score,
                   (SELECT COUNT(*) FROM scores b WHERE b.level = s.level AND b.score > s.score) + 1 AS Rank
            FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.level = @level AND s.player_id = @playerId
            """, new { level, playerId });
    }

    public async Task<IReadOnlyList<LevelTop>> LevelTopsAsync()
    {
        await using var c = await db.OpenAsync();
        var rows = await c.QueryAsync<LevelTop>(
            """
            SELECT s.level AS Level, p.name AS Name, s.score AS Score,
                   (SELECT COUNT(*) FROM scores n WHERE n.level = s.level) AS Players
            FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.score = (SELECT MAX(m.score) FROM scores m WHERE m.level = s.level)
              AND s.player_id = (SELECT MIN(f.player_id) FROM scores f WHERE f.level = s.level AND f.score = s.score)
            ORDER BY s.level
            """);
        return rows.ToList();
    }

    /// <summary>A player's best and rank on every level they played.</summary>
    public async Task<IReadOnlyList<PlayerLevel>> PlayerLevelsAsync(long playerId)
    {
        await using var c = await db.OpenAsync();
        var rows = await c.QueryAsync<PlayerLevel>(
            """
            SELECT s.level AS Level, s.score AS Score,
                   (SELECT COUNT(*) FROM scores b WHERE b.level = s.level AND b.score > s.score) + 1 AS Rank
            FROM scores s WHERE s.player_id = @playerId ORDER BY s.level
            """, new { playerId });
        return rows.ToList();
    }

    /// <summary>Players ranked by the sum of their bests, for the social score list.</summary>
    public async Task<IReadOnlyList<BoardRow>> TotalsAsync(int top)
    {
        await using var c = await db.OpenAsync();
        var rows = await c.QueryAsync<BoardRow>(
            """
            SELECT p.id AS PlayerId, p.name AS Name, p.social_id AS SocialId, SUM(s.score) AS Score, 0 AS Rank
            FROM scores s JOIN players p ON p.id = s.player_id
            GROUP BY p.id, p.name, p.social_id ORDER BY SUM(s.score) DESC, p.id LIMIT @top
            """, new { top });
        return rows.ToList();
    }

    public async Task<bool> PingAsync()
    {
        await using var c = await db.OpenAsync();
        return await c.ExecuteScalarAsync<long>("SELECT 1") == 1;
    }

    private static bool IsUniqueViolation(Exception e) =>
        e is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 19 } or Npgsql.PostgresException { SqlState: "23505" };
}

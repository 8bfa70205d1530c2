using Dapper;

namespace Akuru.Server.Storage;

/// <summary>Every query of the server, each with parameters; times are Unix seconds.</summary>
public sealed class LeaderboardStore(Database db, TimeProvider clock, BoardVersions versions, Hosting.ServerMetrics metrics)
{
    // A score upload checks its token every time; the answer is kept a few seconds. Signing out here drops it at
    // once; another server process of the same database sees a sign-out at most this late.
    private const long OwnerCacheSeconds = 5;
    private const int MostCachedOwners = 100_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (long PlayerId, long ExpiresAt, long CheckedAt)> owners = new();

    // A board's first page, kept until a save changes that level here or in another server (see BoardVersions).
    // Readers that find it stale at once share one read of the new page.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, (long Version, long At, int Top, Task<IReadOnlyList<BoardRow>> Rows)> boards = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(int Level, long PlayerId), (long Version, long At, BoardRow? Row)> places = new();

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
        using var timing = metrics.Database("account");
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
    /// <paramref name="mostLive"/>, so sign-ins do not pile up token rows without end. Tokens are numbered in the
    /// order they were given, per account: many sign-ins in one second still end the oldest.
    /// </summary>
    public async Task AddTokenAsync(string tokenHash, long accountId, DateTimeOffset expires, int mostLive = int.MaxValue)
    {
        await using var c = await db.OpenAsync();
        var now = Now;
        await c.ExecuteAsync("DELETE FROM access_tokens WHERE expires_at <= @now", new { now });
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                // A sign-in while others are live starts its free-mode clock where the earliest of theirs stands:
                // signing in again mid-game must not cut the game short, and gives nothing an old token did not.
                await c.ExecuteAsync(
                    """
                    INSERT INTO access_tokens (token_hash, account_id, expires_at, created_at, seq, free_mode_from)
                    VALUES (@tokenHash, @accountId, @expires, @now,
                        (SELECT COALESCE(MAX(seq), 0) + 1 FROM access_tokens WHERE account_id = @accountId),
                        COALESCE((SELECT MIN(COALESCE(free_mode_from, created_at)) FROM access_tokens WHERE account_id = @accountId AND expires_at > @now), @now))
                    """,
                    new { tokenHash, accountId, expires = expires.ToUnixTimeSeconds(), now });
                break;
            }
            catch (Exception e) when (IsUniqueViolation(e) && attempt < 5)
            {
                // Another sign-in of this account took the same number at the same moment: take the next.
            }
        }
        // An account holds at most a few live tokens, so reading them all costs little. Rows of an older server
        // without a number count as the oldest.
        var ended = (await c.QueryAsync<string>(
            "SELECT token_hash FROM access_tokens WHERE account_id = @accountId ORDER BY COALESCE(seq, 0) DESC, created_at DESC, token_hash",
            new { accountId })).Skip(mostLive).ToList();
        foreach (var hash in ended)
        {
            owners.TryRemove(hash, out _);
            await c.ExecuteAsync("DELETE FROM access_tokens WHERE token_hash = @hash", new { hash });
        }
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
        using var timing = metrics.Database("token_check");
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

    /// <summary>
    /// Keeps an app request, sweeping every one older than <paramref name="keptFor"/> and ending the account's oldest
    /// beyond <paramref name="mostKept"/>, so one account cannot fill the disk.
    /// </summary>
    public async Task<long> AddAppRequestAsync(long accountId, string message, string recipients, int mostKept = int.MaxValue, TimeSpan? keptFor = null)
    {
        await using var c = await db.OpenAsync();
        var now = Now;
        if (keptFor is { } age)
            await c.ExecuteAsync("DELETE FROM app_requests WHERE created_at <= @before", new { before = now - (long)age.TotalSeconds });
        var id = await c.ExecuteScalarAsync<long>(
            "INSERT INTO app_requests (account_id, message, recipients, created_at) VALUES (@accountId, @message, @recipients, @now) RETURNING id",
            new { accountId, message, recipients, now });
        await c.ExecuteAsync(
            """
            DELETE FROM app_requests WHERE account_id = @accountId AND id <= (
                SELECT id FROM app_requests WHERE account_id = @accountId ORDER BY id DESC LIMIT 1 OFFSET @mostKept)
            """, new { accountId, mostKept });
        return id;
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
    /// When free mode's clock started for a save through this token: its sign-in, or the last free-mode save taken
    /// through it when that came later. Saves through the player's other tokens (another device) do not move it.
    /// Null when the token is not the player's.
    /// </summary>
    public async Task<long?> FreeModeClockStartAsync(long playerId, string tokenHash)
    {
        await using var c = await db.OpenAsync();
        return await c.ExecuteScalarAsync<long?>(
            """
            SELECT COALESCE(t.free_mode_from, t.created_at) FROM access_tokens t JOIN players p ON p.social_id = CAST(t.account_id AS TEXT)
            WHERE p.id = @playerId AND t.token_hash = @tokenHash
            """, new { playerId, tokenHash });
    }

    /// <summary>Starts this token's free-mode clock again: the save just taken ends a game.</summary>
    public async Task FreeModeSavedAsync(long playerId, string tokenHash)
    {
        await using var c = await db.OpenAsync();
        var now = Now;
        await c.ExecuteAsync("UPDATE access_tokens SET free_mode_from = @now WHERE token_hash = @tokenHash", new { tokenHash, now });
        // Kept up to date for a server of the earlier schema sharing this database.
        await c.ExecuteAsync("UPDATE players SET free_mode_saved_at = @now WHERE id = @playerId", new { playerId, now });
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
        foreach (var level in levels) versions.ChangedHere(level);
    }

    internal Hosting.ServerMetrics Metrics => metrics;

    /// <summary>The store's clock in Unix seconds.</summary>
    public long UnixNow => Now;

    public async Task<long?> BestAsync(long playerId, int level)
    {
        await using var c = await db.OpenAsync();
        return await c.ExecuteScalarAsync<long?>("SELECT score FROM scores WHERE player_id = @playerId AND level = @level", new { playerId, level });
    }

    public async Task<IReadOnlyList<BoardRow>> BoardAsync(int level, int top)
    {
        var version = versions.Of(level);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var keepFor = (long)versions.KeepFor.TotalMilliseconds;
        while (true)
        {
            if (boards.TryGetValue(level, out var kept) && kept.Version == version && kept.At + keepFor > now && kept.Top == top && !kept.Rows.IsFaulted)
                return await kept.Rows;
            var read = new TaskCompletionSource<IReadOnlyList<BoardRow>>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Whoever puts its read in first is the one that reads; everybody else waits for it.
            if (!(kept.Rows == null ? boards.TryAdd(level, (version, now, top, read.Task)) : boards.TryUpdate(level, (version, now, top, read.Task), kept))) continue;
            try { read.SetResult(await ReadBoardAsync(level, top)); }
            catch (Exception e) { read.SetException(e); }
            return await read.Task;
        }
    }

    private async Task<IReadOnlyList<BoardRow>> ReadBoardAsync(int level, int top)
    {
        using var timing = metrics.Database("board");
        await using var c = await db.OpenAsync();
        var rows = (await c.QueryAsync<BoardRow>(
            """
            SELECT s.player_id AS PlayerId, p.name AS Name, p.social_id AS SocialId, s.score AS Score
            FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.level = @level ORDER BY s.score DESC, s.updated_at, s.player_id LIMIT @top
            """, new { level, top })).AsList();
        // Equal scores share a place: 1, 2, 2, 4.
        for (var i = 0; i < rows.Count; i++) rows[i].Rank = i > 0 && rows[i].Score == rows[i - 1].Score ? rows[i - 1].Rank : i + 1;
        return rows;
    }

    /// <summary>The name and best a player of this social id keeps on a level, or null when it keeps none.</summary>
    public async Task<BoardRow?> SharedResultAsync(string socialId, int level)
    {
        await using var c = await db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<BoardRow>(
            """
            SELECT p.id AS PlayerId, p.name AS Name, p.social_id AS SocialId, s.score AS Score, 0 AS Rank
            FROM players p JOIN scores s ON s.player_id = p.id AND s.level = @level
            WHERE p.social_id = @socialId
            """, new { socialId, level });
    }

    /// <summary>A player's row and place on a level's board, kept like the board's first page.</summary>
    public async Task<BoardRow?> RowOfAsync(int level, long playerId)
    {
        var version = versions.Of(level);
        var now = Now;
        if (places.TryGetValue((level, playerId), out var kept) && kept.Version == version && kept.At + (long)versions.KeepFor.TotalSeconds > now) return kept.Row;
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
        return rows.AsList();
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
        return rows.AsList();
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
        return rows.AsList();
    }

    public async Task<bool> PingAsync()
    {
        await using var c = await db.OpenAsync();
        return await c.ExecuteScalarAsync<long>("SELECT 1") == 1;
    }

    private static bool IsUniqueViolation(Exception e) =>
        e is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 19 } or Npgsql.PostgresException { SqlState: "23505" };
}

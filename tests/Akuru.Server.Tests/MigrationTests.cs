/*
 * Checks that this server can take over a database made at an older schema version, and that it
 * refuses one marked as newer. A nested helper creates a fresh database, runs the migrations only
 * up to a chosen version and returns the settings that point a server at it. The tests add rows
 * with plain SQL, start a ConfiguredServer on those same settings, then compare its answers and
 * the tables with what went in. The rows must be written before InitializeAsync, because the
 * upgrade or the refusal happens inside that call.
 */
using System.Net;
using Akuru.Server.Hosting;
using Akuru.Server.Security;
using Akuru.Server.Storage;
using Dapper;
using Microsoft.Extensions.Logging.Abstractions;

namespace Akuru.Server.Tests;

/// <summary>
/// Databases left by earlier servers: each schema the project shipped (1: the first server; 2: the free-mode
/// clock; 3: the token expiry index; 4: tokens in order, each with its free-mode clock) with a player in it,
/// opened by this server.
/// </summary>
public sealed class MigrationTests
{
    /// <summary>
    /// Only hashes of these two go into the database, so the plain values are kept here for the
    /// test to present to the upgraded server.
    /// </summary>
    private const string OldToken = "an-old-servers-token-0123456789abcdefghijk", OldPassword = "old pass phrase";

    private sealed class OldDatabase : IAsyncDisposable
    {
        public required Database Db { get; init; }
        public required Dictionary<string, string?> Settings { get; init; }
        public required string Folder { get; init; }

        /// <summary>
        /// Gives null when PostgreSQL cannot start, which the tests turn into a skip. Otherwise the
        /// caller owns the result and must dispose it.
        /// </summary>
        public static async Task<OldDatabase?> MakeAsync(Backend backend, int schema)
        {
            var folder = Directory.CreateTempSubdirectory("akuru-old-").FullName;
            Dictionary<string, string?> settings;
            Database db;
            if (backend == Backend.Postgres)
            {
                if (PostgresCluster.Unavailable != null) return null;
                var connection = PostgresCluster.NewDatabase();
                db = Database.Postgres(connection);
                settings = new() { ["Database:PostgresConnection"] = connection };
            }
            else
            {
                var file = Path.Combine(folder, "old.db");
                db = Database.Sqlite(file);
                settings = new() { ["Database:SqliteFile"] = file };
            }
            // Stops at the asked version, so the rest is left for the server: with schema 2 it
            // still has steps 3, 4 and 5 to run.
            await Migrations.RunAsync(db, NullLogger.Instance, schema);
            return new OldDatabase { Db = db, Settings = settings, Folder = folder };
        }

        public async ValueTask DisposeAsync()
        {
            // The database is closed first, as its SQLite file lies in the folder. A folder that
            // cannot be deleted does not fail the test.
            await Db.DisposeAsync();
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Version 5 is absent because it is what this server itself writes, so there would be nothing
    /// to bring forward.
    /// </summary>
    public static TheoryData<Backend, int> Shipped => new()
    {
        { Backend.Sqlite, 1 }, { Backend.Sqlite, 2 }, { Backend.Sqlite, 3 }, { Backend.Sqlite, 4 },
        { Backend.Postgres, 1 }, { Backend.Postgres, 2 }, { Backend.Postgres, 3 }, { Backend.Postgres, 4 },
    };

    [SkippableTheory]
    [MemberData(nameof(Shipped))]
    public async Task A_database_of_an_earlier_schema_is_brought_forward_with_its_players_tokens_and_bests(Backend backend, int schema)
    {
        await using var old = await OldDatabase.MakeAsync(backend, schema);
        Skip.If(old == null, PostgresCluster.Unavailable);
        long playerId;
        await using (var c = await old.Db.OpenAsync())
        {
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            var account = await c.ExecuteScalarAsync<long>(
                "INSERT INTO accounts (email, first_name, last_name, password_hash, created_at) VALUES ('old@example.lk', 'Old', 'Player', @hash, @now) RETURNING id",
                new { hash = new Passwords(1000).Hash(OldPassword), now });
            // The columns seq and free_mode_from are named only from schema 4 on; before that the
            // upgrade has to supply them. The expiry lies 86,400 seconds, one day, ahead, so a
            // refused token cannot be blamed on its age.
            await c.ExecuteAsync(schema < 4
                ? "INSERT INTO access_tokens (token_hash, account_id, expires_at, created_at) VALUES (@hash, @account, @until, @now)"
                : "INSERT INTO access_tokens (token_hash, account_id, expires_at, created_at, seq, free_mode_from) VALUES (@hash, @account, @until, @now, 1, @now)",
                new { hash = AccessTokens.HashOf(OldToken), account, until = now + 86_400, now });
            // The account's id, written as text, is the player's social_id: this is what ties the
            // player to the account and its token.
            playerId = await c.ExecuteScalarAsync<long>(
                "INSERT INTO players (social_id, name, email, created_at) VALUES (@social, 'Old Player', 'old@example.lk', @now) RETURNING id",
                new { social = account.ToString(System.Globalization.CultureInfo.InvariantCulture), now });
            await c.ExecuteAsync("INSERT INTO scores (player_id, level, score, updated_at) VALUES (@playerId, 1, 3500, @now)", new { playerId, now });
        }

        var server = new ConfiguredServer(old.Settings);
        await server.InitializeAsync();
        try
        {
            var id = playerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            (await server.StoredBestAsync(id, 1)).ShouldBe(3500);
            // The table keeps a row per applied version, so the highest one is the current schema.
            await using (var c = await old.Db.OpenAsync())
                (await c.ExecuteScalarAsync<long>("SELECT MAX(version) FROM schema_version")).ShouldBe(5);
            // The old password and the old token still work, in every table the newer steps added.
            var (signedIn, error) = await server.Social.SignInAsync("old@example.lk", OldPassword, []);
            signedIn.ShouldNotBeNull(error);
            (await server.UploadAsync(id, 2, 1200, OldToken)).Status.ShouldBe(200);
            (await server.UploadAsync(id, 5000, 0, OldToken)).Status.ShouldBe(200);
            // A wrong password must still fail, or the sign-in above would prove nothing about the
            // old hash.
            var (_, refused) = await server.Social.SignInAsync("old@example.lk", "not the password", []);
            refused.ShouldNotBeNull();
            (await server.PageAsync("/leaderboard/api/board?level=1&game_id=1")).ShouldContain("3500");
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public async Task A_database_whose_schema_is_newer_than_the_server_is_refused_and_left_as_it_was(Backend backend)
    {
        // Starts from a complete schema 5; the extra row for version 6 is all that makes it look
        // newer.
        await using var old = await OldDatabase.MakeAsync(backend, 5);
        Skip.If(old == null, PostgresCluster.Unavailable);
        await using (var c = await old.Db.OpenAsync())
            await c.ExecuteAsync("INSERT INTO schema_version (version, applied_at) VALUES (6, 0)");

        var server = new ConfiguredServer(old.Settings);
        var refusal = await Should.ThrowAsync<SettingsProblem>(server.InitializeAsync);
        refusal.Message.ShouldBe("the database's schema is version 6, newer than this server's 5: run the newer server it was upgraded by, or restore a backup taken before");
        await server.DisposeAsync();
        // Versions 1 to 5 come from the migrations and 6 from the insert above, so the refused
        // start neither added nor removed a version.
        await using (var c = await old.Db.OpenAsync())
            (await c.QueryAsync<long>("SELECT version FROM schema_version ORDER BY version")).ShouldBe([1L, 2, 3, 4, 5, 6]);
    }
}

namespace Akuru.Server.Tests;

/// <summary>
/// What the server promises, run once over SQLite and once over PostgreSQL. The cases live in the partial files
/// beside this one, grouped by feature.
/// </summary>
public abstract partial class LeaderboardContract(TestServer server)
{
    protected TestServer Server { get; } = server;

    protected void SkipWithoutDatabase() => Skip.If(Server.Skipped != null, "PostgreSQL cannot start here: " + Server.Skipped);
}

public sealed class OverSqlite(SqliteServer server) : LeaderboardContract(server), IClassFixture<SqliteServer>;

public sealed class OverPostgres(PostgresServer server) : LeaderboardContract(server), IClassFixture<PostgresServer>;

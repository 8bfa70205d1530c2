using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Akuru.Server.Storage;

public enum Dialect { Sqlite, Postgres }

/// <summary>
/// Opens connections to the one database: a SQLite file by default, PostgreSQL when a connection string is set.
/// Every query is plain SQL both understand, with parameters; only the table definitions differ.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    private readonly string connectionString;
    private readonly NpgsqlDataSource? postgres;
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SQLitePCL.sqlite3, object> prepared = new();
    private static readonly object Prepared = new();

    public Dialect Dialect { get; }

    private Database(Dialect dialect, string connectionString, NpgsqlDataSource? postgres)
    {
        Dialect = dialect;
        this.connectionString = connectionString;
        this.postgres = postgres;
    }

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static Database Sqlite(string file)
    {
        KeepPrivate(Path.GetFullPath(file));
        var builder = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 };
        return new Database(Dialect.Sqlite, builder.ToString(), null);
    }

    /// <summary>
    /// The file holds accounts and password hashes: only its owner may read it. It is made here with that mode before
    /// SQLite opens it, as SQLite gives its -wal and -shm files the mode of the database; a file an earlier version
    /// left readable to others is closed to them.
    /// </summary>
    private static void KeepPrivate(string file)
    {
        var folder = Path.GetDirectoryName(file)!;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, OwnerOnly | UnixFileMode.UserExecute);
        try
        {
            using (new FileStream(file, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnly })) { }
        }
        catch (IOException) when (File.Exists(file))
        {
            // There already.
        }
        foreach (var path in new[] { file, file + "-wal", file + "-shm" })
            if (File.Exists(path) && (File.GetUnixFileMode(path) & ~(OwnerOnly | UnixFileMode.UserExecute)) != 0)
                File.SetUnixFileMode(path, File.GetUnixFileMode(path) & (OwnerOnly | UnixFileMode.UserExecute));
    }

    public static Database Postgres(string connectionString) =>
        new(Dialect.Postgres, connectionString, NpgsqlDataSource.Create(connectionString));

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        if (postgres != null) return await postgres.OpenConnectionAsync(cancel);
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        // Per SQLite connection: wait for a busy writer instead of failing, and sync the WAL at checkpoints only.
        // The pool hands the same native connection out again, so each one is set up once.
        if (connection.Handle is { } native && !prepared.TryGetValue(native, out _))
        {
            // No checkpoint in the middle of a commit: the checkpointer copies the log back in the background.
            await connection.ExecuteAsync("PRAGMA busy_timeout = 5000; PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0;");
            prepared.AddOrUpdate(native, Prepared);
        }
        return connection;
    }

    public async ValueTask DisposeAsync()
    {
        if (postgres != null) await postgres.DisposeAsync();
        else SqliteConnection.ClearAllPools();
    }
}

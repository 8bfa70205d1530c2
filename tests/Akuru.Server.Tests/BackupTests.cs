/*
 * Runs one scenario per database: eight workers save scores, a backup is taken in the middle, and
 * a second server starts from the restored copy. Each answered save is noted with a timestamp, and
 * comparing those with the moment the backup began decides which scores must be found again.
 * SQLite's copy is used directly as the new server's file, while the PostgreSQL dump is first
 * restored into a new database. Run starts the outside programs and fails the test if one exits
 * with an error.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Akuru.Server.Tests;

/// <summary>
/// The backups README gives operators, taken while players save (SQLite's online backup through its shell,
/// pg_dump), then restored into a fresh server: every save answered before the backup began is in it.
/// </summary>
public sealed class BackupTests
{
    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public async Task A_backup_taken_under_load_restores_into_a_fresh_server_with_every_save_answered_before_it(Backend backend)
    {
        // Unavailable holds the reason why PostgreSQL cannot be used, and null means that it can.
        Skip.If(backend == Backend.Postgres && PostgresCluster.Unavailable != null, PostgresCluster.Unavailable);
        Skip.If(backend == Backend.Sqlite && !File.Exists("/usr/bin/sqlite3"), "sqlite3 is not installed; scripts/test-setup installs it");
        var folder = Directory.CreateTempSubdirectory("akuru-backup-").FullName;
        var source = await ConfiguredServer.StartAsync(backend);
        ConfiguredServer? restored = null;
        // Tells the finally block whether the source still has to be disposed, as the good path
        // stops it before the restored server starts.
        var sourceStopped = false;
        try
        {
            var players = new List<(string Id, string Token)>();
            for (var p = 0; p < 16; p++)
            {
                var (id, token) = await source.PlayerAsync("Player", p.ToString(CultureInfo.InvariantCulture));
                players.Add((id, token.TokenString));
            }

            // Every player saves a better level-3 score again and again; each answered save is noted with its time.
            var answered = new ConcurrentBag<(string Id, int Score, long At)>();
            using var stop = new CancellationTokenSource();
            // Worker w takes the players whose index leaves w when divided by 8, so worker 0 has
            // players 0 and 8. One player's saves therefore never overlap, and the scores rise in
            // order: 101, 102, 103.
            var load = Enumerable.Range(0, 8).Select(worker => Task.Run(async () =>
            {
                for (var round = 1; !stop.IsCancellationRequested; round++)
                    foreach (var (id, token) in players.Where((_, k) => k % 8 == worker))
                    {
                        var score = 100 + round;
                        // The time is taken after the reply, so a stamp earlier than the backup's
                        // start proves the save was answered by then. Saves with another status
                        // are not noted and not expected back.
                        if ((await source.UploadAsync(id, 3, score, token)).Status == 200) answered.Add((id, score, Stopwatch.GetTimestamp()));
                    }
            })).ToList();
            while (answered.Count < 200) await Task.Delay(20);

            // Must be read before the backup program starts. Taken later, it would demand saves
            // that the snapshot may rightly lack.
            var backupStarted = Stopwatch.GetTimestamp();
            var during = answered.Count;
            var backup = Path.Combine(folder, backend == Backend.Sqlite ? "leaderboard.db" : "akuru.dump");
            var connection = backend == Backend.Postgres ? new NpgsqlConnectionStringBuilder(source.PostgresConnection) : null;
            if (backend == Backend.Sqlite)
                Run("/usr/bin/sqlite3", Path.Combine(source.Folder, "leaderboard.db"), $".backup '{backup}'");
            else
                Run(Path.Combine(PostgresCluster.Bin!, "pg_dump"), "-Fc", "-h", connection!.Host!, "-p", connection.Port.ToString(CultureInfo.InvariantCulture),
                    "-U", connection.Username!, "-d", connection.Database!, "-f", backup);
            await Task.Delay(300);
            await stop.CancelAsync();
            // Lets the saves under way finish, so the bag no longer changes when it is read, and
            // brings up an exception from any worker.
            await Task.WhenAll(load);
            (answered.Count - during).ShouldBeGreaterThan(0, "the players kept saving through the backup");

            Dictionary<string, string?> restore;
            if (backend == Backend.Sqlite) restore = new() { ["Database:SqliteFile"] = backup };
            else
            {
                // A database of its own, so the rows found later come from the dump and not from
                // the source.
                var fresh = PostgresCluster.NewDatabase();
                var into = new NpgsqlConnectionStringBuilder(fresh);
                Run(Path.Combine(PostgresCluster.Bin!, "pg_restore"), "-h", into.Host!, "-p", into.Port.ToString(CultureInfo.InvariantCulture), "-U", into.Username!, "-d", into.Database!, backup);
                restore = new() { ["Database:PostgresConnection"] = fresh };
            }
            await source.DisposeAsync();
            sourceStopped = true;
            restored = new ConfiguredServer(restore);
            await restored.InitializeAsync();

            // Only the best early score per player is required, and more is allowed, since a save
            // made during the backup may be included. With 113 answered before it and 114 during
            // it, a restored 113 or 114 passes and 112 fails.
            var before = answered.Where(a => a.At < backupStarted).GroupBy(a => a.Id).Select(g => (Id: g.Key, Best: g.Max(a => a.Score))).ToList();
            // Without this, a player with no early save would drop out of the grouping and go
            // unchecked.
            before.Count.ShouldBe(players.Count);
            // A missing score counts as 0, which is below the lowest score saved, 101, so a lost
            // player fails here.
            foreach (var (id, best) in before) ((await restored.StoredBestAsync(id, 3)) ?? 0).ShouldBeGreaterThanOrEqualTo(best, $"player {id}");
            // The accounts and tokens came back too: a player saves on at once.
            (await restored.UploadAsync(players[0].Id, 3, 5000, players[0].Token)).Status.ShouldBe(200);
        }
        finally
        {
            if (!sourceStopped) await source.DisposeAsync();
            if (restored != null) await restored.DisposeAsync();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Passed one by one, an argument with spaces, such as the .backup command, reaches the
        // program whole without shell quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Error output is read in the background while standard output is drained. Reading one
        // after the other could block for good once the child fills the pipe nobody reads.
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit(120_000).ShouldBeTrue($"{program} did not finish");
        p.ExitCode.ShouldBe(0, $"{program} {string.Join(' ', args)}: {error.Result}");
    }
}

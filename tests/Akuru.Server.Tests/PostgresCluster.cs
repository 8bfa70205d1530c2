using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Akuru.Server.Tests;

/// <summary>
/// A private PostgreSQL cluster for this test run: initdb and pg_ctl from Debian's packages, a temp folder, a
/// free loopback port, run as the postgres user when the tests run as root. Stopped when the run ends. When it
/// cannot start, <see cref="Unavailable"/> says why and the PostgreSQL cases are skipped with that reason.
/// </summary>
public static class PostgresCluster
{
    private static readonly Lazy<(string? Connection, string? Why)> started = new(Start);

    public static string? Unavailable => started.Value.Why;

    /// <summary>The folder of the cluster's own programs (pg_dump, pg_restore), once it has started.</summary>
    public static string? Bin { get; private set; }

    /// <summary>A new empty database on the cluster.</summary>
    public static string NewDatabase()
    {
        var (connection, why) = started.Value;
        if (connection == null) throw new InvalidOperationException(why);
        var name = "akuru_" + Guid.NewGuid().ToString("N")[..12];
        using (var c = new NpgsqlConnection(connection))
        {
            c.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            create.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(connection) { Database = name }.ToString();
    }

    private static (string?, string?) Start()
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderDescending().FirstOrDefault()
            : null;
        if (bin == null) return (null, "PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/initdb); scripts/setup installs it");
        Bin = bin;

        var root = Environment.UserName == "root";
        RemoveStoppedClusters();
        var folder = Directory.CreateTempSubdirectory("akuru-pg-").FullName;
        var data = Path.Combine(folder, "data");
        var port = FreePort();
        if (root && Run("chown", ["postgres:postgres", folder], asPostgres: false) is { } chownError) return (null, "cannot hand the cluster folder to the postgres user: " + chownError);
        if (Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync"], root) is { } initError)
            return (null, "initdb failed: " + initError);
        var options = $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200";
        if (Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-o", options, "-l", Path.Combine(folder, "log"), "-w", "-t", "30", "start"], root) is { } startError)
            return (null, "pg_ctl start failed: " + startError);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-m", "immediate", "stop"], root);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return ($"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres;Pooling=true;Maximum Pool Size=50", null);
    }

    /// <summary>
    /// Clusters of earlier runs whose test host ended before it could remove them: stopped (no postmaster.pid)
    /// and older than any run still setting one up.
    /// </summary>
    private static void RemoveStoppedClusters()
    {
        foreach (var old in Directory.GetDirectories(Path.GetTempPath(), "akuru-pg-*"))
        {
            try
            {
                if (File.Exists(Path.Combine(old, "data", "postmaster.pid")) || Directory.GetLastWriteTimeUtc(old) > DateTime.UtcNow.AddMinutes(-10)) continue;
                Directory.Delete(old, recursive: true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static string? Run(string program, string[] args, bool asPostgres)
    {
        var start = asPostgres ? new ProcessStartInfo("runuser") : new ProcessStartInfo(program);
        if (asPostgres) foreach (var a in new[] { "-u", "postgres", "--", program }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.UseShellExecute = false;
        try
        {
            using var p = Process.Start(start)!;
            var error = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000)) { p.Kill(); return "timed out"; }
            return p.ExitCode == 0 ? null : $"exit {p.ExitCode}: {error.Result.Trim()}";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return e.Message;
        }
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}

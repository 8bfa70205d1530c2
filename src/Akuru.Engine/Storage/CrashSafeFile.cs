using System.Globalization;
using System.Text.Json;

namespace Akuru.Engine;

/// <summary>
/// One text file that a kill at any moment leaves with its old or its new content: a save writes a temp file in
/// the same folder, flushes it to disk, then swaps it in and keeps the old file as a backup. A file that cannot be
/// read is logged, moved aside with a time stamp, and the backup is read instead.
/// </summary>
public sealed class CrashSafeFile
{
    private readonly string what;
    private readonly Log log;
    private bool failing;

    /// <param name="what">How the log names the content, e.g. "preferences".</param>
    public CrashSafeFile(string path, string what, Log log)
    {
        FilePath = Path.GetFullPath(path);
        this.what = what;
        this.log = log;
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";

    /// <summary>Called between the steps of a save; tests stop a save there to see what a kill would leave.</summary>
    public Action<string>? Checkpoint { get; set; }

    /// <summary>
    /// Writes <paramref name="text"/>. A failure is logged once until a save works again, and false comes back so
    /// the caller keeps its content for the next try.
    /// </summary>
    /// <param name="keepBackup">False where the file on disk is known bad and must not become the backup.</param>
    public bool Save(string text, bool keepBackup = true)
    {
        try
        {
            WriteAtomically(text, keepBackup);
            if (failing) log.Info($"{what} saved to {FilePath} again");
            failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: a folder that stays unwritable would fill the log at every save.
            if (!failing) log.Warn($"{what} could not be saved to {FilePath}; they are kept in memory and saved when it can", e);
            failing = true;
            return false;
        }
    }

    /// <summary>
    /// The parsed content of the file, else of its backup, else default. <paramref name="parse"/> throws
    /// <see cref="FormatException"/>, <see cref="JsonException"/> or <see cref="InvalidOperationException"/> for
    /// content it cannot use.
    /// </summary>
    public T? Load<T>(Func<string, T> parse) where T : class
    {
        var (content, problem) = TryRead(FilePath, parse);
        if (content != null) return content;
        if (problem != null)
        {
            log.Warn($"{what} file {FilePath} is unreadable ({problem}); kept aside, reading the backup");
            MoveAside(FilePath);
        }
        var (backup, backupProblem) = TryRead(BackupPath, parse);
        if (backup != null)
        {
            log.Info($"{what} restored from {BackupPath}");
            return backup;
        }
        if (backupProblem != null)
        {
            log.Warn($"{what} backup {BackupPath} is unreadable too ({backupProblem}); starting empty");
            MoveAside(BackupPath);
        }
        return null;
    }

    /// <summary>
    /// Reads as <see cref="Load"/> does but touches nothing and logs nothing, for a look from outside the game:
    /// the file's content, else its backup's, else default. <paramref name="problems"/> says what could not be read.
    /// </summary>
    public T? Peek<T>(Func<string, T> parse, out IReadOnlyList<string> problems) where T : class
    {
        var found = new List<string>();
        problems = found;
        foreach (var path in new[] { FilePath, BackupPath })
        {
            var (content, problem) = TryRead(path, parse);
            if (content != null) return content;
            if (problem != null) found.Add($"{path} is unreadable ({problem})");
        }
        return null;
    }

    private static (T? content, string? problem) TryRead<T>(string path, Func<string, T> parse) where T : class
    {
        if (!File.Exists(path)) return (null, null);
        try
        {
            return (parse(File.ReadAllText(path)), null);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
    }

    /// <summary>A failure already said some other way: the next failing save stays quiet.</summary>
    internal void MarkFailing() => failing = true;

    private void WriteAtomically(string text, bool keepBackup)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            Checkpoint?.Invoke("temp written");
            stream.Flush(flushToDisk: true);
        }
        Checkpoint?.Invoke("temp flushed");
        if (keepBackup && File.Exists(FilePath))
        {
            // Keep the last good file: a kill between the two renames inside Replace leaves the backup.
            File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(TempPath, FilePath, overwrite: true);
        }
        Checkpoint?.Invoke("replaced");
    }

    internal void MoveAside(string path)
    {
        try
        {
            File.Move(path, AsideName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not move {path} aside", e);
        }
    }

    /// <summary>A free "PATH.corrupt-TIME" name beside the file.</summary>
    internal static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        return aside;
    }
}

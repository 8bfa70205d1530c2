using System.Globalization;

namespace Akuru.Engine;

/// <summary>
/// One text file that a kill at any moment leaves with its old or its new content: a save writes a temp file in
/// the same folder, flushes it to disk, then swaps it in and keeps the old file as a backup. Reading keeps every
/// readable entry of a damaged file and sets the original aside with a time stamp (see <see cref="Load"/>).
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
    /// The file's entries, as many as can be read, and whether the content read is not yet on disk. A file with
    /// damage (cut short, bad entries, keys written twice) keeps every readable entry, takes what it lacks from the
    /// backup, is copied aside once and rewritten clean, with one line in the log. A file that is no use at all is
    /// moved aside and the backup is read instead; with no readable copy the content starts empty. Never throws.
    /// </summary>
    /// <param name="format">Makes the entries of a parsed file; whatever it throws counts as an unreadable file.</param>
    /// <param name="serialize">Writes entries back in the file's format, for the rewrite.</param>
    public (FileEntries<T> Entries, bool Unsaved) Load<T>(Func<JsonPart, FileEntries<T>> format, Func<IEnumerable<KeyValuePair<string, T>>, string> serialize)
    {
        if (Directory.Exists(FilePath))
        {
            // Said once here, not again at every failing save.
            log.Warn($"{what}: {FilePath} is a folder, not a file; playing on from the backup, and nothing is saved until that folder is moved away");
            MarkFailing();
            return (Usable(Read(BackupPath, format)) ?? new(), false);
        }
        var main = Read(FilePath, format);
        if (main is { Damaged: false }) return (main, false);
        var backup = Read(BackupPath, format);
        if (main == null || main.Unreadable != null)
        {
            if (main != null)
            {
                log.Warn($"{what} file {Describe(FilePath, main)}; kept aside, reading the backup");
                MoveAside(FilePath);
            }
            if (backup == null) return (new(), false);
            if (backup.Unreadable != null)
            {
                log.Warn($"{what} backup {Describe(BackupPath, backup)} too; starting empty");
                MoveAside(BackupPath);
                return (new(), false);
            }
            log.Info($"{what} restored from {BackupPath}");
            if (backup.Damaged) log.Warn($"{what} backup {Describe(BackupPath, backup)}");
            return (backup, false);
        }
        var restored = FillFrom(main, Usable(backup));
        var aside = CopyAsideOnce();
        log.Warn($"{what} file {Describe(FilePath, main)}{Restored(restored)}; every other entry kept"
            + (aside != null ? $", the original kept as {aside}" : ""));
        if (backup is { Unreadable: not null })
        {
            log.Warn($"{what} backup {Describe(BackupPath, backup)}; kept aside");
            MoveAside(BackupPath);
        }
        // Rewritten only once the original is safe aside; the backup stays the last good save.
        if (aside == null) return (main, false);
        return (main, !Save(serialize(main.Values), keepBackup: false));
    }

    /// <summary>
    /// Reads as <see cref="Load"/> does but touches nothing and logs nothing, for a look from outside the game:
    /// null when no copy could be read. <paramref name="problems"/> says what was wrong.
    /// </summary>
    public FileEntries<T>? Peek<T>(Func<JsonPart, FileEntries<T>> format, out IReadOnlyList<string> problems)
    {
        var found = new List<string>();
        problems = found;
        var main = Read(FilePath, format);
        if (main is { Damaged: false }) return main;
        if (main != null) found.Add(Describe(FilePath, main));
        var backup = Read(BackupPath, format);
        if (backup is { Damaged: true }) found.Add(Describe(BackupPath, backup));
        if (Usable(main) is { } readable)
        {
            FillFrom(readable, Usable(backup));
            return readable;
        }
        return Usable(backup);
    }

    private static FileEntries<T>? Usable<T>(FileEntries<T>? entries) => entries is { Unreadable: null } ? entries : null;

    /// <summary>The file's entries; null when there is no such file.</summary>
    private static FileEntries<T>? Read<T>(string path, Func<JsonPart, FileEntries<T>> format)
    {
        var (bytes, problem) = TolerantJson.ReadFile(path);
        if (bytes == null) return problem == null ? null : FileEntries<T>.NoUse(problem);
        var (root, damage) = TolerantJson.Read(bytes);
        if (root == null) return FileEntries<T>.NoUse(damage ?? "empty");
        FileEntries<T> entries;
        try
        {
            entries = format(root);
        }
        catch (Exception e)
        {
            // A fault in a format's own code: the file goes aside like any unreadable one, never a crash at every start.
            return FileEntries<T>.NoUse($"{e.GetType().Name}: {e.Message}");
        }
        if (entries.Unreadable == null) entries.CutShort = damage;
        return entries;
    }

    /// <summary>
    /// Gives a damaged file every entry of the backup that it lacks: entries are never deleted, so a key missing
    /// from a damaged file was lost in the damage. The keys taken come back.
    /// </summary>
    private static List<string> FillFrom<T>(FileEntries<T> damaged, FileEntries<T>? backup)
    {
        var taken = new List<string>();
        if (backup == null) return taken;
        foreach (var (key, value) in backup.Values)
        {
            if (damaged.Values.ContainsKey(key)) continue;
            damaged.Values[key] = value;
            taken.Add(key);
        }
        return taken;
    }

    private static string Restored(List<string> keys)
    {
        if (keys.Count == 0) return "";
        const int named = 10;
        var list = string.Join(", ", keys.Take(named).Select(FileEntries<int>.Quote));
        return $"; taken from the backup: {list}" + (keys.Count > named ? $" and {keys.Count - named} more" : "");
    }

    /// <summary>What is wrong with a file, starting with its path.</summary>
    private static string Describe<T>(string path, FileEntries<T> entries)
    {
        if (entries.Unreadable != null) return $"{path} is unreadable ({entries.Unreadable})";
        if (entries.CutShort == null) return $"{path}: {string.Join("; ", entries.Repairs)}";
        return string.Join("; ", entries.Repairs.Prepend($"{path} is {entries.CutShort}"));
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

    /// <summary>Copies the file aside unless an identical copy is already there. Null when no copy is kept.</summary>
    private string? CopyAsideOnce()
    {
        try
        {
            var original = File.ReadAllBytes(FilePath);
            var folder = Path.GetDirectoryName(FilePath)!;
            foreach (var earlier in Directory.EnumerateFiles(folder, Path.GetFileName(FilePath) + ".corrupt-*"))
                if (new FileInfo(earlier).Length == original.Length && File.ReadAllBytes(earlier).AsSpan().SequenceEqual(original)) return earlier;
            var aside = AsideName(FilePath);
            File.Copy(FilePath, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not keep a copy of {FilePath} aside; it is left as it is", e);
            return null;
        }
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

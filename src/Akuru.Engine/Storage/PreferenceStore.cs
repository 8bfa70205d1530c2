using System.Text.Json;
using System.Text.Json.Nodes;

namespace Akuru.Engine;

/// <summary>
/// Integers and texts by key, kept in one JSON file. Absent keys read 0 or the empty text. <see cref="Save"/>
/// writes atomically (a temp file in the same folder, flushed to disk, then swapped in with the old file kept as
/// a backup), so a kill at any moment leaves the old or the new content. A file with bad entries keeps every
/// readable one (see <see cref="PreferenceFile"/>); one that cannot be read at all is logged, moved aside with a
/// time stamp, and the store falls back to the backup, else starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly CrashSafeFile file;
    private readonly Log log;
    private bool dirty;

    public PreferenceStore(string path, Log log) : this(path, log, load: true) { }

    private PreferenceStore(string path, Log log, bool load)
    {
        file = new CrashSafeFile(path, "preferences", log);
        this.log = log;
        InMemoryOnly = !load;
        if (load) Load();
    }

    /// <summary>A store that never touches the disk (headless runs that were given none).</summary>
    public static PreferenceStore InMemory(Log log) => new(Path.Combine(Path.GetTempPath(), "akuru-unused-prefs.json"), log, load: false);

    public bool InMemoryOnly { get; }

    /// <summary>The store the game uses: prefs.json in the XDG data folder.</summary>
    public static PreferenceStore Default(Log log) => new(Path.Combine(XdgFolders.Data, "prefs.json"), log);

    public string FilePath => file.FilePath;
    public string BackupPath => file.BackupPath;

    /// <summary>Called between the steps of a save; tests stop a save there to see what a kill would leave.</summary>
    internal Action<string>? Checkpoint
    {
        get => file.Checkpoint;
        set => file.Checkpoint = value;
    }

    public int GetInt(string key) => ints.TryGetValue(key, out var v) ? v : 0;
    public string GetString(string key) => texts.TryGetValue(key, out var v) ? v : "";
    public bool HasKey(string key) => ints.ContainsKey(key) || texts.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        texts.Remove(key);
        ints[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        texts[key] = value ?? "";
        dirty = true;
    }

    /// <summary>Writes the store to disk. A failure is logged and the values stay in memory for the next try.</summary>
    public void Save()
    {
        if (InMemoryOnly)
        {
            dirty = false;
            return;
        }
        if (file.Save(Serialize())) dirty = false;
    }

    public bool HasUnsavedChanges => dirty;

    private string Serialize()
    {
        var root = new JsonObject
        {
            ["version"] = FormatVersion,
            ["ints"] = new JsonObject(ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["texts"] = new JsonObject(texts.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            // Said once here, not again at every failing save.
            log.Warn($"preferences: {FilePath} is a folder, not a file; playing on from the backup, and nothing is saved until that folder is moved away");
            file.MarkFailing();
            Use(PreferenceFile.Read(BackupPath).Contents);
            return;
        }
        var main = PreferenceFile.Read(FilePath);
        if (main.Contents != null)
        {
            Use(main.Contents);
            if (main.Contents.Repairs.Count > 0) Repair(main.Contents);
            return;
        }
        if (main.Problem != null)
        {
            log.Warn($"preferences file {FilePath} is unreadable ({main.Problem}); kept aside, reading the backup");
            file.MoveAside(FilePath);
        }
        var backup = PreferenceFile.Read(BackupPath);
        if (backup.Contents != null)
        {
            Use(backup.Contents);
            log.Info($"preferences restored from {BackupPath}");
            if (backup.Contents.Repairs.Count > 0) log.Warn($"preferences backup {BackupPath}: {string.Join("; ", backup.Contents.Repairs)}");
            return;
        }
        if (backup.Problem != null)
        {
            log.Warn($"preferences backup {BackupPath} is unreadable too ({backup.Problem}); starting empty");
            file.MoveAside(BackupPath);
        }
    }

    private void Use(PreferenceFile.Entries? contents)
    {
        if (contents == null) return;
        foreach (var (key, value) in contents.Ints) ints[key] = value;
        foreach (var (key, value) in contents.Texts) texts[key] = value;
    }

    /// <summary>
    /// The file held bad entries beside good ones: a dropped key takes its value from the backup where that is
    /// readable, the original is kept aside once, and the cleaned content replaces it so the next start reads clean.
    /// </summary>
    private void Repair(PreferenceFile.Entries contents)
    {
        var restored = new List<string>();
        if (contents.Dropped.Count > 0 && PreferenceFile.Read(BackupPath).Contents is { } backup)
        {
            foreach (var key in contents.Dropped)
            {
                if (HasKey(key)) continue;
                if (backup.Ints.TryGetValue(key, out var i)) ints[key] = i;
                else if (backup.Texts.TryGetValue(key, out var t)) texts[key] = t;
                else continue;
                restored.Add(PreferenceFile.Quote(key));
            }
        }
        var aside = CopyAsideOnce();
        var restoredNote = restored.Count > 0 ? $"; taken from the backup: {string.Join(", ", restored)}" : "";
        log.Warn($"preferences file {FilePath}: {string.Join("; ", contents.Repairs)}{restoredNote}; every other entry kept"
            + (aside != null ? $", the original kept as {aside}" : ""));
        // Rewritten only once the original is safe aside; the backup stays the last good save.
        if (aside == null) return;
        if (!file.Save(Serialize(), keepBackup: false)) dirty = true;
    }

    /// <summary>Copies the file aside unless an identical copy is already there. Null when no copy is kept.</summary>
    private string? CopyAsideOnce()
    {
        try
        {
            var original = File.ReadAllBytes(FilePath);
            var folder = Path.GetDirectoryName(FilePath)!;
            foreach (var earlier in Directory.EnumerateFiles(folder, Path.GetFileName(FilePath) + ".corrupt-*"))
                if (File.ReadAllBytes(earlier).AsSpan().SequenceEqual(original)) return earlier;
            var aside = CrashSafeFile.AsideName(FilePath);
            File.Copy(FilePath, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not keep a copy of {FilePath} aside; it is left as it is", e);
            return null;
        }
    }
}

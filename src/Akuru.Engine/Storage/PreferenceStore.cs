namespace Akuru.Engine;

/// <summary>
/// Integers and texts by key, kept in one JSON file. Absent keys read 0 or the empty text. <see cref="Save"/>
/// writes atomically (a temp file in the same folder, flushed to disk, then swapped in with the old file kept as
/// a backup), so a kill at any moment leaves the old or the new content. A damaged file keeps every readable entry
/// (see <see cref="PreferenceFile"/> and <see cref="CrashSafeFile.Load"/>).
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly CrashSafeFile file;
    private bool dirty;

    public PreferenceStore(string path, Log log) : this(path, log, load: true) { }

    private PreferenceStore(string path, Log log, bool load)
    {
        file = new CrashSafeFile(path, "preferences", log);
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

    private string Serialize() => PreferenceFile.Write(
        ints.Select(p => KeyValuePair.Create(p.Key, new PreferenceValue(p.Value, null)))
            .Concat(texts.Select(p => KeyValuePair.Create(p.Key, new PreferenceValue(0, p.Value)))));

    private void Load()
    {
        var (entries, unsaved) = file.Load(PreferenceFile.Read, PreferenceFile.Write);
        foreach (var (key, value) in entries.Values)
        {
            if (value.Text != null) texts[key] = value.Text;
            else ints[key] = value.Number;
        }
        dirty = unsaved;
    }
}

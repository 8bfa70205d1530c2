using System.Text.Json;
using System.Text.Json.Nodes;

namespace Akuru.Engine;

/// <summary>
/// Integers and texts by key, kept in one JSON file. Absent keys read 0 or the empty text. <see cref="Save"/>
/// writes atomically (a temp file in the same folder, flushed to disk, then swapped in with the old file kept as
/// a backup), so a kill at any moment leaves the old or the new content. A file that cannot be read is logged,
/// moved aside with a time stamp, and the store falls back to the backup, else starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;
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
        var read = file.Load(Parse);
        if (read == null) return;
        foreach (var (key, value) in read.Ints) ints[key] = value;
        foreach (var (key, value) in read.Texts) texts[key] = value;
    }

    private sealed record Content(Dictionary<string, int> Ints, Dictionary<string, string> Texts);

    private static Content Parse(string json)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var node = JsonNode.Parse(json);
        if (node is not JsonObject root) throw new FormatException("not a JSON object");
        if (root["ints"] is JsonObject intNode)
            foreach (var (key, value) in intNode) ints[key] = value?.GetValue<int>() ?? throw new FormatException($"\"{key}\" is null");
        if (root["texts"] is JsonObject textNode)
            foreach (var (key, value) in textNode) texts[key] = value?.GetValue<string>() ?? throw new FormatException($"\"{key}\" is null");
        if (root["ints"] is not (JsonObject or null) || root["texts"] is not (JsonObject or null))
            throw new FormatException("sections of the wrong type");
        return new Content(ints, texts);
    }
}

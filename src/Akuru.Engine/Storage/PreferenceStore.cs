using System.Globalization;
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
    private readonly Log log;
    private bool dirty;
    private bool failing;

    public PreferenceStore(string path, Log log) : this(path, log, load: true) { }

    private PreferenceStore(string path, Log log, bool load)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
        InMemoryOnly = !load;
        if (load) Load();
    }

    /// <summary>A store that never touches the disk (headless runs that were given none).</summary>
    public static PreferenceStore InMemory(Log log) => new(Path.Combine(Path.GetTempPath(), "akuru-unused-prefs.json"), log, load: false);

    public bool InMemoryOnly { get; }

    /// <summary>The store the game uses: prefs.json in the XDG data folder.</summary>
    public static PreferenceStore Default(Log log) => new(Path.Combine(XdgFolders.Data, "prefs.json"), log);

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";

    /// <summary>Called between the steps of a save; tests stop a save there to see what a kill would leave.</summary>
    internal Action<string>? Checkpoint { get; set; }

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
        try
        {
            WriteAtomically(Serialize());
            dirty = false;
            if (failing) log.Info($"preferences saved to {FilePath} again");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: a folder that stays unwritable would fill the log at every save.
            if (!failing) log.Warn($"preferences could not be saved to {FilePath}; they are kept in memory and saved when it can", e);
            failing = true;
        }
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

    private void WriteAtomically(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(json);
            writer.Flush();
            Checkpoint?.Invoke("temp written");
            stream.Flush(flushToDisk: true);
        }
        Checkpoint?.Invoke("temp flushed");
        if (File.Exists(FilePath))
        {
            // Keep the last good file: a kill between the two renames inside Replace leaves the backup.
            File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(TempPath, FilePath);
        }
        Checkpoint?.Invoke("replaced");
    }

    private void Load()
    {
        if (TryRead(FilePath, out var problem)) return;
        if (problem != null)
        {
            log.Warn($"preferences file {FilePath} is unreadable ({problem}); kept aside, reading the backup");
            MoveAside(FilePath);
        }
        if (TryRead(BackupPath, out var backupProblem))
        {
            log.Info($"preferences restored from {BackupPath}");
            return;
        }
        if (backupProblem != null)
        {
            log.Warn($"preferences backup {BackupPath} is unreadable too ({backupProblem}); starting empty");
            MoveAside(BackupPath);
        }
    }

    /// <summary>Reads a file into the store. False with a null problem when the file does not exist.</summary>
    private bool TryRead(string path, out string? problem)
    {
        problem = null;
        ints.Clear();
        texts.Clear();
        if (!File.Exists(path)) return false;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path));
            if (node is not JsonObject root) throw new FormatException("not a JSON object");
            if (root["ints"] is JsonObject intNode)
                foreach (var (key, value) in intNode) ints[key] = value?.GetValue<int>() ?? throw new FormatException($"\"{key}\" is null");
            if (root["texts"] is JsonObject textNode)
                foreach (var (key, value) in textNode) texts[key] = value?.GetValue<string>() ?? throw new FormatException($"\"{key}\" is null");
            if (root["ints"] is not (JsonObject or null) || root["texts"] is not (JsonObject or null))
                throw new FormatException("sections of the wrong type");
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            ints.Clear();
            texts.Clear();
            problem = e.Message;
            return false;
        }
    }

    private void MoveAside(string path)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var aside = $"{path}.corrupt-{stamp}";
            for (var n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not move {path} aside", e);
        }
    }
}

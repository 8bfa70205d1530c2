using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Akuru.Engine;

namespace Akuru.Game.Progress;

/// <summary>
/// Every letter's record, kept in letters.json beside the preferences and written the same crash-safe way. A file
/// that cannot be read is logged and kept aside; the backup, else an empty book, takes its place.
/// </summary>
public sealed class LetterProgressBook
{
    public const string FileName = "letters.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, LetterRecord> records = new(StringComparer.Ordinal);
    private readonly CrashSafeFile? file;

    private LetterProgressBook(CrashSafeFile? file) => this.file = file;

    /// <summary>A book read from <paramref name="path"/> (empty when there is none yet).</summary>
    public static LetterProgressBook Open(string path, Log log)
    {
        var book = new LetterProgressBook(new CrashSafeFile(path, "letter progress", log));
        foreach (var record in book.file!.Load(Parse) ?? []) book.records[record.Letter] = record;
        return book;
    }

    /// <summary>
    /// The records in <paramref name="path"/> (or its backup) without changing any file, for a look from outside
    /// a running game; null when no copy could be read. <paramref name="problems"/> names what could not be read.
    /// </summary>
    public static IReadOnlyList<LetterRecord>? Peek(string path, out IReadOnlyList<string> problems) =>
        new CrashSafeFile(path, "letter progress", new Log()).Peek(Parse, out problems);

    /// <summary>The game's own book file in the data folder.</summary>
    public static string DefaultPath => Path.Combine(XdgFolders.Data, FileName);

    /// <summary>A book that never touches the disk.</summary>
    public static LetterProgressBook InMemory() => new(null);

    /// <summary>The book beside the preference store, or one in memory when the store has no file.</summary>
    public static LetterProgressBook Beside(PreferenceStore prefs, Log log) =>
        prefs.InMemoryOnly ? InMemory() : Open(Path.Combine(Path.GetDirectoryName(prefs.FilePath)!, FileName), log);

    public string? FilePath => file?.FilePath;

    /// <summary>Called between the steps of a save; tests stop a save there to see what a kill would leave.</summary>
    internal Action<string>? Checkpoint
    {
        get => file?.Checkpoint;
        set { if (file != null) file.Checkpoint = value; }
    }

    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Letters with at least one try, in the order they were first met.</summary>
    public IReadOnlyCollection<LetterRecord> All => records.Values;

    public LetterRecord? Find(string letter) => records.GetValueOrDefault(letter);

    /// <summary>The letter's record, made empty the first time; the caller is about to change it.</summary>
    public LetterRecord Edit(string letter)
    {
        if (!records.TryGetValue(letter, out var record)) records[letter] = record = new LetterRecord(letter);
        HasUnsavedChanges = true;
        return record;
    }

    /// <summary>Writes the book when it changed; a failure is logged and the book keeps its changes for the next try.</summary>
    public void Save()
    {
        if (!HasUnsavedChanges) return;
        if (file == null || file.Save(ToJson(records.Values, indented: true))) HasUnsavedChanges = false;
    }

    /// <summary>The records as the file holds them.</summary>
    internal static string ToJson(IEnumerable<LetterRecord> letters, bool indented)
    {
        var list = new JsonArray();
        foreach (var r in letters)
        {
            list.Add((JsonNode)new JsonObject
            {
                ["letter"] = r.Letter,
                ["pops"] = r.Pops,
                ["escapes"] = r.Escapes,
                ["mistakes"] = r.Mistakes,
                ["pop_ms"] = new JsonArray(r.PopTimesMs.Select(ms => (JsonNode?)ms).ToArray()),
                ["recent"] = r.Recent,
            });
        }
        var root = new JsonObject { ["version"] = FormatVersion, ["letters"] = list };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = indented, Encoder = Readable });
    }

    // Letters stay letters in the file, for whoever opens it.
    private static readonly JavaScriptEncoder Readable = JavaScriptEncoder.Create(UnicodeRanges.BasicLatin, UnicodeRanges.Sinhala);

    private static List<LetterRecord> Parse(string json)
    {
        if (JsonNode.Parse(json) is not JsonObject root) throw new FormatException("not a JSON object");
        if (root["letters"] is not JsonArray letters) throw new FormatException("no \"letters\" list");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<LetterRecord>();
        foreach (var item in letters)
        {
            if (item is not JsonObject o) throw new FormatException("a letter entry is not an object");
            var letter = o["letter"]?.GetValue<string>();
            if (string.IsNullOrEmpty(letter) || !seen.Add(letter)) throw new FormatException("a letter entry without a letter, or twice the same");
            var record = new LetterRecord(letter)
            {
                Pops = Count(o, "pops"),
                Escapes = Count(o, "escapes"),
                Mistakes = Count(o, "mistakes"),
                Recent = o["recent"]?.GetValue<string>() ?? "",
            };
            if (record.Recent.Length > LetterRecord.RecentTries || record.Recent.Any(c => c is not (LetterRecord.Pop or LetterRecord.Escape or LetterRecord.Mistake)))
                throw new FormatException($"\"recent\" of {letter} is not a list of tries");
            if (o["pop_ms"] is JsonArray times)
                foreach (var t in times) record.PopTimesMs.Add(t?.GetValue<int>() is >= 0 and var ms ? ms : throw new FormatException($"a pop time of {letter} is not a count of milliseconds"));
            result.Add(record);
        }
        return result;
    }

    private static int Count(JsonObject o, string name) =>
        o[name]?.GetValue<int>() is >= 0 and var n ? n : throw new FormatException($"\"{name}\" is not a count");
}

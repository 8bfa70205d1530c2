using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Akuru.Engine;

namespace Akuru.Game.Progress;

/// <summary>
/// Every letter's record, kept in letters.json beside the preferences and written and read the same crash-safe way:
/// a damaged file keeps every readable record (a bad one is dropped alone, of a letter written twice the last
/// readable record counts), and the backup gives what it lacks.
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
        var (entries, unsaved) = book.file!.Load(Read, records => ToJson(records.Select(r => r.Value), indented: true));
        foreach (var (letter, record) in entries.Values) book.records[letter] = record;
        book.HasUnsavedChanges = unsaved;
        return book;
    }

    /// <summary>
    /// The records in <paramref name="path"/> (or its backup) without changing any file, for a look from outside
    /// a running game; null when no copy could be read. <paramref name="problems"/> names what could not be read.
    /// </summary>
    public static IReadOnlyList<LetterRecord>? Peek(string path, out IReadOnlyList<string> problems) =>
        new CrashSafeFile(path, "letter progress", new Log()).Peek(Read, out problems)?.Values.Values.ToList();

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
            list.Add(new JsonObject
            {
                ["letter"] = r.Letter,
                ["pops"] = r.Pops,
                ["escapes"] = r.Escapes,
                ["mistakes"] = r.Mistakes,
                ["pop_ms"] = new JsonArray(r.PopTimesMs.Select(ms => (JsonNode?)ms).ToArray()),
                ["recent"] = r.Recent,
            });
            var entry = (JsonObject)list[^1]!;
            if (r.HeardTries > 0)
            {
                entry["heard_pops"] = r.HeardPops;
                entry["heard_misses"] = r.HeardMisses;
            }
            if (r.Days.Count > 0)
                entry["days"] = new JsonArray(r.Days.Select(d => (JsonNode?)new JsonArray(Day(d.Day), d.Pops, d.Escapes, d.Mistakes, d.MedianMs)).ToArray());
            if (r.Review is { } review) entry["review"] = new JsonObject { ["step"] = review.Step, ["due"] = Day(review.Due) };
        }
        var root = new JsonObject { ["version"] = FormatVersion, ["letters"] = list };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = indented, Encoder = Readable });
    }

    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    // Letters stay letters in the file, for whoever opens it.
    private static readonly JavaScriptEncoder Readable = JavaScriptEncoder.Create(UnicodeRanges.BasicLatin, UnicodeRanges.Sinhala);

    /// <summary>The records of a parsed book file; see the class for what a damaged one keeps.</summary>
    internal static FileEntries<LetterRecord> Read(JsonPart root)
    {
        if (root.Kind != JsonPartKind.Object) return FileEntries<LetterRecord>.NoUse("not a JSON object");
        var entries = new FileEntries<LetterRecord>();
        var lists = 0;
        foreach (var letters in root.All("letters"))
        {
            if (++lists == 2) entries.Note("the \"letters\" list written twice, read in turn");
            if (letters.Kind != JsonPartKind.Array)
            {
                entries.Note($"the \"letters\" list is unreadable ({letters.Describe()} where a list belongs), dropped");
                continue;
            }
            foreach (var item in letters.Items)
            {
                // The file broke off inside this one: what it has is not the whole record.
                if (!item.Complete) continue;
                var (letter, record, problem) = ReadRecord(item);
                if (letter == null)
                {
                    entries.Note($"dropped an entry ({problem})");
                    continue;
                }
                if (problem != null) entries.Drop(letter, problem);
                else entries.Take(letter, record!);
                foreach (var twice in item.Members.GroupBy(m => m.Name).Where(g => g.Key != null && g.Count() > 1))
                    entries.Note($"{FileEntries<LetterRecord>.Quote(twice.Key!)} of {FileEntries<LetterRecord>.Quote(letter)} written {twice.Count()} times, the last readable one kept");
            }
        }
        if (lists == 0 && root.Complete) entries.Note("no \"letters\" list");
        entries.NoteKeysWrittenTwice();
        return entries;
    }

    private static (string? Letter, LetterRecord? Record, string? Problem) ReadRecord(JsonPart item)
    {
        if (item.Kind != JsonPartKind.Object) return (null, null, $"{item.Describe()} where a letter's record belongs");
        var letter = Last(item, "letter", (JsonPart p, out string v) => p.ReadText(out v), "", out var problem);
        if (problem != null || letter.Length == 0) return (null, null, problem != null ? $"\"letter\": {problem}" : "no letter");
        var record = new LetterRecord(letter)
        {
            Pops = Last(item, "pops", ReadCount, 0, out var pops),
            Escapes = Last(item, "escapes", ReadCount, 0, out var escapes),
            Mistakes = Last(item, "mistakes", ReadCount, 0, out var mistakes),
            Recent = Last(item, "recent", ReadRecent, "", out var recent),
        };
        var times = Last<List<int>>(item, "pop_ms", ReadTimes, [], out var popMs);
        record.PopTimesMs.AddRange(times);
        record.HeardPops = Last(item, "heard_pops", ReadCount, 0, out var heardPops);
        record.HeardMisses = Last(item, "heard_misses", ReadCount, 0, out var heardMisses);
        // History and review came later: a file may lack them, and a bad one costs only itself.
        record.Days.AddRange(Last<List<DayTally>>(item, "days", ReadDays, [], out _));
        record.Review = Last<Review?>(item, "review", ReadReview, null, out _);
        var bad = (pops, escapes, mistakes, recent, popMs) switch
        {
            ({ } p, _, _, _, _) => $"\"pops\": {p}",
            (_, { } e, _, _, _) => $"\"escapes\": {e}",
            (_, _, { } m, _, _) => $"\"mistakes\": {m}",
            (_, _, _, { } r, _) => $"\"recent\": {r}",
            (_, _, _, _, { } t) => $"\"pop_ms\": {t}",
            _ => heardPops != null ? $"\"heard_pops\": {heardPops}" : heardMisses != null ? $"\"heard_misses\": {heardMisses}" : null,
        };
        return (letter, record, bad);
    }

    private delegate string? FieldReader<T>(JsonPart part, out T value);

    /// <summary>
    /// The last readable value of a field written once or more; <paramref name="fallback"/> when it is absent or
    /// null. <paramref name="problem"/> is set when it is there but no value of it can be read.
    /// </summary>
    private static T Last<T>(JsonPart item, string name, FieldReader<T> read, T fallback, out string? problem)
    {
        problem = null;
        var value = fallback;
        var found = false;
        foreach (var part in item.All(name))
        {
            if (part.Kind == JsonPartKind.Null) continue;
            var wrong = read(part, out var v);
            if (wrong == null)
            {
                (value, found, problem) = (v, true, null);
            }
            else if (!found)
            {
                problem = wrong;
            }
        }
        return value;
    }

    private static string? ReadCount(JsonPart part, out int count) =>
        part.ReadInt(out count) ?? (count < 0 ? "a negative count" : null);

    private static string? ReadRecent(JsonPart part, out string recent)
    {
        if (part.ReadText(out recent) is { } problem) return problem;
        if (recent.Length > LetterRecord.RecentTries || recent.Any(c => c is not (LetterRecord.Pop or LetterRecord.Escape or LetterRecord.Mistake)))
            return "not a list of tries";
        return null;
    }

    /// <summary>Each day as [date, pops, escapes, mistakes, median ms or null]; a day that cannot be read is left out.</summary>
    private static string? ReadDays(JsonPart part, out List<DayTally> days)
    {
        days = [];
        if (part.Kind != JsonPartKind.Array) return $"{part.Describe()} where a list belongs";
        foreach (var item in part.Items)
        {
            if (item.Kind != JsonPartKind.Array) continue;
            var cells = item.Items.ToList();
            if (cells.Count < 4 || ReadDate(cells[0], out var day) != null) continue;
            if (ReadCount(cells[1], out var pops) != null || ReadCount(cells[2], out var escapes) != null || ReadCount(cells[3], out var mistakes) != null) continue;
            int? median = cells.Count > 4 && ReadCount(cells[4], out var ms) == null ? ms : null;
            // Days stay in order and once each, whatever the file did.
            if (days.Count > 0 && days[^1].Day >= day) continue;
            days.Add(new DayTally(day) { Pops = pops, Escapes = escapes, Mistakes = mistakes, MedianMs = pops > 0 ? median : null });
        }
        if (days.Count > LetterRecord.KeptDays) days.RemoveRange(0, days.Count - LetterRecord.KeptDays);
        return null;
    }

    private static string? ReadReview(JsonPart part, out Review? review)
    {
        review = null;
        if (part.Kind != JsonPartKind.Object) return $"{part.Describe()} where a review belongs";
        var step = Last(part, "step", ReadCount, -1, out var stepProblem);
        var due = Last<DateOnly>(part, "due", ReadDate, default, out var dueProblem);
        if (stepProblem != null || dueProblem != null || step < 0 || due == default) return "not a review";
        review = new Review(Math.Min(step, ReviewSchedule.IntervalDays.Count - 1), due);
        return null;
    }

    private static string? ReadDate(JsonPart part, out DateOnly day)
    {
        day = default;
        if (part.ReadText(out var text) is { } problem) return problem;
        return DateOnly.TryParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out day) ? null : "not a day";
    }

    private static string? ReadTimes(JsonPart part, out List<int> times)
    {
        times = [];
        if (part.Kind != JsonPartKind.Array) return $"{part.Describe()} where a list belongs";
        foreach (var t in part.Items)
        {
            if (ReadCount(t, out var ms) is { } problem) return $"a pop time is {problem}";
            times.Add(ms);
        }
        return null;
    }
}

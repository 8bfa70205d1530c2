namespace Akuru.Engine;

/// <summary>
/// What a file of keyed entries gave when read: every readable entry by key, in file order, and what was wrong with
/// the rest. A format fills it from a <see cref="JsonPart"/>; <see cref="CrashSafeFile"/> decides what to do about
/// the damage, the same way for every file.
/// </summary>
public sealed class FileEntries<T>
{
    private readonly Dictionary<string, int> written = new(StringComparer.Ordinal);
    private readonly List<string> repairs = new();

    public OrderedDictionary<string, T> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>What was dropped or settled, one phrase each, for the log.</summary>
    public IReadOnlyList<string> Repairs => repairs;

    /// <summary>Why the file is no use at all (not a JSON object, cannot be opened), or null.</summary>
    public string? Unreadable { get; private set; }

    /// <summary>Where the file broke off, or null when it was read to its end.</summary>
    public string? CutShort { get; internal set; }

    public bool Damaged => Unreadable != null || CutShort != null || repairs.Count > 0;

    public static FileEntries<T> NoUse(string why) => new() { Unreadable = why };

    /// <summary>A readable value of <paramref name="key"/>: of a key written twice, the last readable value counts.</summary>
    public void Take(string key, T value)
    {
        Count(key);
        Values[key] = value;
    }

    /// <summary>A value of <paramref name="key"/> that could not be used; an earlier readable one of the same key stays.</summary>
    public void Drop(string key, string problem)
    {
        Count(key);
        repairs.Add($"dropped {Quote(key)} ({problem})");
    }

    /// <summary>Damage that has no key of its own (an entry without a key, a section of the wrong kind).</summary>
    public void Note(string repair) => repairs.Add(repair);

    /// <summary>Adds the keys written more than once to the repairs; called once the whole file has been read.</summary>
    public void NoteKeysWrittenTwice()
    {
        foreach (var (key, count) in written)
            if (count > 1) repairs.Add($"{Quote(key)} written {count} times, the last readable one kept");
    }

    private void Count(string key) => written[key] = written.GetValueOrDefault(key) + 1;

    /// <summary>A key as JSON writes it, letters left as they are: one written with a line break in it cannot fake a log line.</summary>
    public static string Quote(string key) =>
        $"\"{System.Text.Json.JsonEncodedText.Encode(key, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping)}\"";
}

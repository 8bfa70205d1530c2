using System.Text.Json;

namespace Akuru.Engine;

/// <summary>
/// Reads the preference file entry by entry. Only a file that is not a JSON object, or whose sections are not
/// objects, is unreadable as a whole; a bad value (a text where a number belongs, null, 1.5, a number beyond the
/// integer range) drops that entry alone, and of a key written twice the last one counts.
/// </summary>
internal static class PreferenceFile
{
    internal sealed class Entries
    {
        public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

        /// <summary>Keys whose every value in the file was bad.</summary>
        public List<string> Dropped { get; } = new();

        /// <summary>What was dropped or settled, one phrase each, for the log.</summary>
        public List<string> Repairs { get; } = new();
    }

    /// <summary>Null contents with a null problem: there is no such file.</summary>
    internal readonly record struct Outcome(Entries? Contents, string? Problem);

    public static Outcome Read(string path)
    {
        if (!File.Exists(path)) return new(null, null);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return new(null, "not a JSON object");
            var entries = new Entries();
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            var sections = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                var isInts = section.NameEquals("ints");
                if (!isInts && !section.NameEquals("texts")) continue;
                if (section.Value.ValueKind == JsonValueKind.Null) continue;
                if (section.Value.ValueKind != JsonValueKind.Object) return new(null, $"the \"{section.Name}\" section is not an object");
                if (!sections.Add(section.Name)) entries.Repairs.Add($"the \"{section.Name}\" section written twice, read in turn");
                foreach (var entry in section.Value.EnumerateObject())
                    Take(entries, seen, entry, isInts);
            }
            foreach (var (key, count) in seen)
                if (count > 1) entries.Repairs.Add($"{Quote(key)} written {count} times, the last readable one kept");
            return new(entries, null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return new(null, e.Message);
        }
    }

    private static void Take(Entries entries, Dictionary<string, int> seen, JsonProperty entry, bool isInt)
    {
        var key = entry.Name;
        seen[key] = seen.GetValueOrDefault(key) + 1;
        var number = 0;
        string? text = null;
        var problem = isInt ? ReadInt(entry.Value, out number) : ReadText(entry.Value, out text);
        if (problem != null)
        {
            // An earlier good value of the key stays; the note is only for keys with nothing left.
            if (!entries.Ints.ContainsKey(key) && !entries.Texts.ContainsKey(key) && !entries.Dropped.Contains(key))
                entries.Dropped.Add(key);
            entries.Repairs.Add($"dropped {Quote(key)} ({problem})");
            return;
        }
        entries.Dropped.Remove(key);
        // As the store's setters do: a key holds a number or a text, never both.
        if (isInt)
        {
            entries.Texts.Remove(key);
            entries.Ints[key] = number;
        }
        else
        {
            entries.Ints.Remove(key);
            entries.Texts[key] = text!;
        }
    }

    /// <summary>A key as JSON writes it: one written with a line break in it cannot fake a log line.</summary>
    internal static string Quote(string key) => $"\"{JsonEncodedText.Encode(key)}\"";

    private static string? ReadInt(JsonElement value, out int number)
    {
        number = 0;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number when value.TryGetInt32(out number):
                return null;
            case JsonValueKind.Number:
                if (!value.TryGetDecimal(out var d)) return "a number out of range";
                if (decimal.Truncate(d) != d) return "not a whole number";
                if (d < int.MinValue || d > int.MaxValue) return "beyond the whole-number range";
                number = (int)d; // 2.0 is as whole as 2
                return null;
            case JsonValueKind.Null:
                return "null";
            case JsonValueKind.String:
                return "a text where a number belongs";
            default:
                return $"{value.ValueKind.ToString().ToLowerInvariant()} where a number belongs";
        }
    }

    private static string? ReadText(JsonElement value, out string? text)
    {
        text = null;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                text = value.GetString();
                return null;
            case JsonValueKind.Null:
                return "null";
            default:
                return $"{value.ValueKind.ToString().ToLowerInvariant()} where a text belongs";
        }
    }
}

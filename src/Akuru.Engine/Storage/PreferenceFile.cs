using System.Text.Json.Nodes;

namespace Akuru.Engine;

/// <summary>One stored preference: a number, or a text when <see cref="Text"/> is set.</summary>
internal readonly record struct PreferenceValue(int Number, string? Text);

/// <summary>
/// The preference file's format: {"version": 1, "ints": {key: number}, "texts": {key: text}}. Only a file that is
/// not a JSON object is no use as a whole; a bad value (a text where a number belongs, null, 1.5, a number beyond
/// the integer range, a key or text that is not valid text) drops that entry alone, a section of the wrong kind
/// drops that section, and of a key written twice the last readable value counts.
/// </summary>
internal static class PreferenceFile
{
    private const int FormatVersion = 1;

    public static FileEntries<PreferenceValue> Read(JsonPart root)
    {
        if (root.Kind != JsonPartKind.Object) return FileEntries<PreferenceValue>.NoUse("not a JSON object");
        var entries = new FileEntries<PreferenceValue>();
        var sections = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.Members)
        {
            var isInts = section.Name == "ints";
            if (!isInts && section.Name != "texts")
            {
                if (section.Name == null) entries.Note("dropped a section whose name is not valid text");
                continue;
            }
            if (section.Value.Kind == JsonPartKind.Null) continue;
            if (section.Value.Kind != JsonPartKind.Object)
            {
                entries.Note($"the \"{section.Name}\" section is unreadable ({section.Value.Describe()} where an object belongs), dropped");
                continue;
            }
            if (!sections.Add(section.Name!)) entries.Note($"the \"{section.Name}\" section written twice, read in turn");
            foreach (var entry in section.Value.Members)
            {
                if (entry.Name == null)
                {
                    entries.Note("dropped a key that is not valid text");
                    continue;
                }
                var number = 0;
                var problem = isInts ? entry.Value.ReadInt(out number) : entry.Value.ReadText(out _);
                if (problem != null) entries.Drop(entry.Name, problem);
                else entries.Take(entry.Name, isInts ? new PreferenceValue(number, null) : new PreferenceValue(0, entry.Value.Text));
            }
        }
        entries.NoteKeysWrittenTwice();
        return entries;
    }

    public static string Write(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        var sorted = values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        var root = new JsonObject
        {
            ["version"] = FormatVersion,
            ["ints"] = new JsonObject(sorted.Where(p => p.Value.Text == null).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value.Number))),
            ["texts"] = new JsonObject(sorted.Where(p => p.Value.Text != null).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value.Text))),
        };
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }
}

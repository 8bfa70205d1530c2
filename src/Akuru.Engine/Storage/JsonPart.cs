using System.Globalization;

namespace Akuru.Engine;

public enum JsonPartKind { Object, Array, String, Number, True, False, Null, Unreadable }

/// <summary>One member of an object as the file has it; <see cref="Name"/> is null when the name is not valid text.</summary>
public readonly record struct JsonMember(string? Name, JsonPart Value);

/// <summary>
/// A value of a JSON file as far as it could be read (see <see cref="TolerantJson"/>). Objects keep every member in
/// file order, a name written twice included, so whoever reads one decides which counts.
/// </summary>
public sealed class JsonPart
{
    private static readonly IReadOnlyList<JsonMember> NoMembers = [];
    private static readonly IReadOnlyList<JsonPart> NoItems = [];

    internal JsonPart(JsonPartKind kind) => Kind = kind;

    public JsonPartKind Kind { get; internal set; }

    /// <summary>False when the file broke off inside this object or list: what it holds is only what came before.</summary>
    public bool Complete { get; internal set; } = true;

    public IReadOnlyList<JsonMember> Members => members ?? NoMembers;
    public IReadOnlyList<JsonPart> Items => items ?? NoItems;
    internal List<JsonMember>? members;
    internal List<JsonPart>? items;

    /// <summary>A string's text; null for a string that is not valid text (a lone surrogate, bytes that are not UTF-8).</summary>
    public string? Text { get; internal set; }

    /// <summary>A number as written.</summary>
    public string? Number { get; internal set; }

    /// <summary>Why an <see cref="JsonPartKind.Unreadable"/> part, or a string without text, could not be read.</summary>
    public string? Problem { get; internal set; }

    /// <summary>The members named <paramref name="name"/>, in file order.</summary>
    public IEnumerable<JsonPart> All(string name)
    {
        foreach (var m in Members)
            if (string.Equals(m.Name, name, StringComparison.Ordinal)) yield return m.Value;
    }

    /// <summary>A whole number in the 32-bit range (2.0 counts as 2), or what is wrong with the value.</summary>
    public string? ReadInt(out int value)
    {
        value = 0;
        switch (Kind)
        {
            case JsonPartKind.Number:
                if (int.TryParse(Number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return null;
                if (!decimal.TryParse(Number, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return "a number out of range";
                if (decimal.Truncate(d) != d) return "not a whole number";
                if (d < int.MinValue || d > int.MaxValue) return "beyond the whole-number range";
                value = (int)d;
                return null;
            case JsonPartKind.String:
                return "a text where a number belongs";
            default:
                return $"{Describe()} where a number belongs";
        }
    }

    /// <summary>A string's text, or what is wrong with the value.</summary>
    public string? ReadText(out string text)
    {
        text = "";
        if (Kind == JsonPartKind.String)
        {
            if (Text == null) return Problem ?? "not valid text";
            text = Text;
            return null;
        }
        return $"{Describe()} where a text belongs";
    }

    /// <summary>The kind of value in a few words, for the log.</summary>
    public string Describe() => Kind switch
    {
        JsonPartKind.Object => "an object",
        JsonPartKind.Array => "a list",
        JsonPartKind.String => "a text",
        JsonPartKind.Number => "a number",
        JsonPartKind.True or JsonPartKind.False => "true or false",
        JsonPartKind.Null => "null",
        _ => Problem ?? "an unreadable value",
    };
}

using System.Text.Json;

namespace Akuru.Engine;

/// <summary>
/// Reads a JSON file as far as it goes and never throws: a file cut short or broken somewhere keeps every value
/// that was whole before the break (the objects and lists open there come back marked incomplete); a byte-order
/// mark is skipped; a string that is not valid text (a lone surrogate escape, bytes that are not UTF-8) and a
/// value nested deeper than any of our files nest come back as values of their own that say so, leaving the
/// rest of the file readable. A name written twice is kept twice; the reader of the content decides.
/// </summary>
public static class TolerantJson
{
    /// <summary>Deeper than any file of ours: a value below this is kept as one unreadable value.</summary>
    public const int DeepestKept = 32;

    /// <summary>Larger than any file of ours by far; a bigger one is not read at all.</summary>
    public const int LargestFile = 32 * 1024 * 1024;

    /// <param name="Root">The top value, or null when nothing could be read.</param>
    /// <param name="Damage">Where and why reading stopped early, or null when the whole file was read.</param>
    public readonly record struct Outcome(JsonPart? Root, string? Damage);

    /// <param name="lenient">Settings files: comments and trailing commas are allowed.</param>
    public static Outcome Read(ReadOnlySpan<byte> utf8, bool lenient = false)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            // Depth is ours to bound (below): the reader itself keeps no call stack.
            MaxDepth = int.MaxValue,
            CommentHandling = lenient ? JsonCommentHandling.Skip : JsonCommentHandling.Disallow,
            AllowTrailingCommas = lenient,
        });
        JsonPart? root = null;
        var open = new Stack<JsonPart>();
        string? pendingName = null;
        var pendingNameBad = false;
        // A number that ends where the bytes end may be the start of a longer one that was cut off.
        (JsonPart Part, JsonPart? Parent, long End)? lastNumber = null;
        try
        {
            while (reader.Read())
            {
                JsonPart part;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        pendingNameBad = !TryText(ref reader, out pendingName);
                        continue;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        open.Pop();
                        continue;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray when open.Count >= DeepestKept:
                        reader.Skip();
                        part = new JsonPart(JsonPartKind.Unreadable) { Problem = "a value nested too deep" };
                        break;
                    case JsonTokenType.StartObject:
                        part = new JsonPart(JsonPartKind.Object) { members = new() };
                        break;
                    case JsonTokenType.StartArray:
                        part = new JsonPart(JsonPartKind.Array) { items = new() };
                        break;
                    case JsonTokenType.String:
                        part = new JsonPart(JsonPartKind.String);
                        if (TryText(ref reader, out var text)) part.Text = text;
                        else part.Problem = "a text that is not valid text";
                        break;
                    case JsonTokenType.Number:
                        part = new JsonPart(JsonPartKind.Number) { Number = System.Text.Encoding.ASCII.GetString(reader.ValueSpan) };
                        break;
                    case JsonTokenType.True:
                        part = new JsonPart(JsonPartKind.True);
                        break;
                    case JsonTokenType.False:
                        part = new JsonPart(JsonPartKind.False);
                        break;
                    case JsonTokenType.Null:
                        part = new JsonPart(JsonPartKind.Null);
                        break;
                    default:
                        continue;
                }
                if (open.TryPeek(out var parent))
                {
                    if (parent.Kind == JsonPartKind.Object) parent.members!.Add(new JsonMember(pendingNameBad ? null : pendingName, part));
                    else parent.items!.Add(part);
                }
                else
                {
                    root = part;
                }
                if (part.Kind is JsonPartKind.Object or JsonPartKind.Array) open.Push(part);
                if (part.Kind == JsonPartKind.Number) lastNumber = (part, parent, reader.BytesConsumed);
            }
            return new(root, null);
        }
        catch (JsonException e)
        {
            foreach (var unfinished in open) unfinished.Complete = false;
            if (lastNumber is { Parent: { } parent } cut && cut.End == utf8.Length)
            {
                if (parent.Kind == JsonPartKind.Object) parent.members!.RemoveAll(m => ReferenceEquals(m.Value, cut.Part));
                else parent.items!.Remove(cut.Part);
            }
            var at = e.BytePositionInLine is { } column ? $"line {e.LineNumber + 1}, column {column + 1}" : "the end";
            var reason = e.Message.Split(" LineNumber:", 2)[0].TrimEnd('.', ' ');
            // The reader quotes what it met; a long run of garbage need not reach the log whole.
            if (reason.Length > 160) reason = reason[..160] + "…";
            return new(root, $"unreadable from {at} on ({reason})");
        }
    }

    private static bool TryText(ref Utf8JsonReader reader, out string? text)
    {
        try
        {
            text = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>
    /// The bytes of a file, or why they could not be had. Null bytes with a null problem: there is no such file.
    /// </summary>
    public static (byte[]? Bytes, string? Problem) ReadFile(string path)
    {
        try
        {
            if (Directory.Exists(path)) return (null, "a folder, not a file");
            if (!File.Exists(path)) return (null, null);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > LargestFile) return (null, $"{stream.Length} bytes, larger than any file of ours");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return (bytes, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return (null, e.Message);
        }
    }
}

using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Akuru.Game.Input;
using Akuru.Game.Practice;

namespace Akuru.Game.Progress;

/// <summary>Every letter's progress as a parent or teacher reads it: a table, or JSON for a program.</summary>
public static class LetterStats
{
    /// <summary>The records in course order (base letters first), letters outside the course after them.</summary>
    public static IReadOnlyList<LetterRecord> Ordered(IEnumerable<LetterRecord> records)
    {
        var place = PracticeCourse.Letters.Select((l, k) => (l, k)).ToDictionary(p => p.l, p => p.k, StringComparer.Ordinal);
        return records.OrderBy(r => place.TryGetValue(r.Letter, out var k) ? k : int.MaxValue).ThenBy(r => r.Letter, StringComparer.Ordinal).ToArray();
    }

    public static string Table(IEnumerable<LetterRecord> records)
    {
        var rows = Ordered(records);
        if (rows.Count == 0) return "No letters played yet.\n";
        var lines = new List<string[]> { new[] { "letter", "name", "pops", "escapes", "mistakes", "accuracy", "median ms", "known" } };
        foreach (var r in rows)
        {
            lines.Add(
            [
                r.Letter,
                LetterNames.Romanised(r.Letter),
                Number(r.Pops),
                Number(r.Escapes),
                Number(r.Mistakes),
                r.Accuracy is { } a ? Number((int)Math.Round(a * 100, MidpointRounding.ToEven)) + " %" : "-",
                r.MedianMs is { } m ? Number(m) : "-",
                r.Known ? "yes" : "no",
            ]);
        }
        var widths = Enumerable.Range(0, lines[0].Length).Select(c => lines.Max(l => Width(l[c]))).ToArray();
        var text = new StringBuilder();
        foreach (var line in lines)
        {
            for (var c = 0; c < line.Length; c++)
            {
                var pad = new string(' ', widths[c] - Width(line[c]));
                // Words to the left, numbers to the right.
                text.Append(c < 2 ? line[c] + pad : pad + line[c]);
                text.Append(c == line.Length - 1 ? "\n" : "  ");
            }
        }
        return text.ToString();
    }

    /// <summary>A JSON list of objects: letter, name, pops, escapes, mistakes, median_ms (null before a pop), known.</summary>
    public static string Json(IEnumerable<LetterRecord> records)
    {
        var list = new System.Text.Json.Nodes.JsonArray();
        foreach (var r in Ordered(records))
            list.Add((System.Text.Json.Nodes.JsonNode)new System.Text.Json.Nodes.JsonObject
        {
            ["letter"] = r.Letter,
            ["name"] = LetterNames.Romanised(r.Letter),
            ["pops"] = r.Pops,
            ["escapes"] = r.Escapes,
            ["mistakes"] = r.Mistakes,
            ["median_ms"] = r.MedianMs,
            ["known"] = r.Known,
        });
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.Create(UnicodeRanges.BasicLatin, UnicodeRanges.Sinhala, UnicodeRanges.LatinExtendedAdditional, UnicodeRanges.LatinExtendedA, UnicodeRanges.Latin1Supplement, UnicodeRanges.CombiningDiacriticalMarks) };
        return list.ToJsonString(options) + "\n";
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    // A Sinhala letter with its signs takes one column, as a terminal draws it.
    private static int Width(string s) => new StringInfo(s).LengthInTextElements;
}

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

    public static string Table(IEnumerable<LetterRecord> records, DateOnly? today = null)
    {
        var rows = Ordered(records);
        if (rows.Count == 0) return "No letters played yet.\n";
        var day = today ?? LetterProgress.Today();
        var lines = new List<string[]> { new[] { "letter", "name", "pops", "escapes", "mistakes", "accuracy", "median ms", "known", "review" } };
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
                r.Review is { } review ? ReviewSchedule.DueText(review, day) : "-",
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

    /// <summary>The columns of <see cref="Csv"/>, the first line it writes.</summary>
    public const string CsvHeader = "letter,name,traditional_name,status,review_due,day,pops,escapes,mistakes,accuracy,median_ms,heard_pops,heard_misses";

    /// <summary>
    /// For a teacher's spreadsheet: for every letter of the course, in its order, a row of its totals (day "all")
    /// and then a row for each day it was played, as "My letters" charts them.
    /// </summary>
    public static string Csv(IEnumerable<LetterRecord> records)
    {
        var found = records.ToDictionary(r => r.Letter, StringComparer.Ordinal);
        var letters = PracticeCourse.Letters.Concat(found.Keys.Except(PracticeCourse.Letters)).ToArray();
        var text = new StringBuilder(CsvHeader).Append('\n');
        foreach (var letter in letters)
        {
            var r = found.GetValueOrDefault(letter);
            var state = LetterOverview.StateOf(r);
            string[] totals =
            [
                letter, LetterNames.Romanised(letter), NameOf(letter), LetterOverview.StateName(state),
                r?.Review is { } review ? review.Due.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "", "all",
                Number(r?.Pops ?? 0), Number(r?.Escapes ?? 0), Number(r?.Mistakes ?? 0),
                r?.Accuracy is { } a ? a.ToString("0.###", CultureInfo.InvariantCulture) : "", r?.MedianMs is { } m ? Number(m) : "",
                Number(r?.HeardPops ?? 0), Number(r?.HeardMisses ?? 0),
            ];
            CsvLine(text, totals);
            foreach (var d in r?.Days ?? [])
            {
                CsvLine(text,
                [
                    letter, LetterNames.Romanised(letter), NameOf(letter), "", "", d.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                    Number(d.Pops), Number(d.Escapes), Number(d.Mistakes),
                    d.Tries == 0 ? "" : ((double)d.Pops / d.Tries).ToString("0.###", CultureInfo.InvariantCulture), d.MedianMs is { } dm ? Number(dm) : "",
                    "", "",
                ]);
            }
        }
        return text.ToString();
    }

    // A letter with a sign is named by its parts, as the lessons name it.
    private static string NameOf(string letter) =>
        LetterNames.TraditionalName(letter) ?? string.Join(" + ", letter.Select(c => LetterNames.TraditionalName(c.ToString())).OfType<string>());

    private static void CsvLine(StringBuilder text, string[] cells)
    {
        for (var c = 0; c < cells.Length; c++)
        {
            if (c > 0) text.Append(',');
            var cell = cells[c];
            text.Append(cell.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + cell.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : cell);
        }
        text.Append('\n');
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    // A Sinhala letter with its signs takes one column, as a terminal draws it.
    private static int Width(string s) => new StringInfo(s).LengthInTextElements;
}

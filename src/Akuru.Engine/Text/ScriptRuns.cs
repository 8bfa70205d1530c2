using System.Globalization;
using System.Text;

namespace Akuru.Engine;

/// <summary>A stretch of text drawn with one font family: Sinhala, Latin, or the symbols (arrows, shapes) neither has.</summary>
internal readonly record struct ScriptRun(int Start, int Length, bool Sinhala, bool Symbol = false);

/// <summary>
/// Cuts text where it changes between Sinhala and everything else. The Sinhala face has no Latin letters and the
/// Latin face no Sinhala ones, so each stretch must be shaped with its own face.
/// </summary>
internal static class ScriptRuns
{
    public static List<ScriptRun> Split(string text)
    {
        var runs = new List<ScriptRun>();
        var start = 0;
        Kind? current = null;
        var i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            // Joiners, marks and spaces stay with what they follow: a ZWJ belongs inside its conjunct, and
            // a space between two Sinhala words should not break the run.
            var kind = Classify(rune) ?? current ?? FirstKind(text);
            if (current.HasValue && kind != current.Value)
            {
                runs.Add(Run(start, i - start, current.Value));
                start = i;
            }
            current = kind;
            i += used;
        }
        if (current.HasValue) runs.Add(Run(start, text.Length - start, current.Value));
        return runs;
    }

    private enum Kind { Latin, Sinhala, Symbol }

    private static ScriptRun Run(int start, int length, Kind kind) => new(start, length, kind == Kind.Sinhala, kind == Kind.Symbol);

    // Leading spaces and marks take the script of the first letter; a text of only those uses the Sinhala face.
    private static Kind FirstKind(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (Classify(rune) is { } kind) return kind;
        return Kind.Sinhala;
    }

    /// <summary>The face a character needs, or null for characters that go with their neighbour.</summary>
    private static Kind? Classify(Rune rune)
    {
        var v = rune.Value;
        if (v is >= 0x0D80 and <= 0x0DFF) return Kind.Sinhala;
        if (v is 0x200C or 0x200D) return null;
        if (v is >= 0xFE00 and <= 0xFE0F) return null;
        // Arrows, technical signs and shapes: the Latin face has none of them.
        if (v is >= 0x2190 and <= 0x21FF or >= 0x2300 and <= 0x23FF or >= 0x25A0 and <= 0x27BF or >= 0x2B00 and <= 0x2BFF) return Kind.Symbol;
        if (Rune.IsWhiteSpace(rune)) return null;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark => null,
            _ => Kind.Latin,
        };
    }
}

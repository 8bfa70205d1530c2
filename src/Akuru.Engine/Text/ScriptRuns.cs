using System.Globalization;
using System.Text;

namespace Akuru.Engine;

/// <summary>A stretch of text drawn with one font family.</summary>
internal readonly record struct ScriptRun(int Start, int Length, bool Sinhala);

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
        bool? current = null;
        var i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            var kind = Classify(rune);
            // Joiners, marks and spaces stay with what they follow: a ZWJ belongs inside its conjunct, and
            // a space between two Sinhala words should not break the run.
            var sinhala = kind ?? current ?? FirstKind(text);
            if (current.HasValue && sinhala != current.Value)
            {
                runs.Add(new ScriptRun(start, i - start, current.Value));
                start = i;
            }
            current = sinhala;
            i += used;
        }
        if (current.HasValue) runs.Add(new ScriptRun(start, text.Length - start, current.Value));
        return runs;
    }

    // Leading spaces and marks take the script of the first letter; a text of only those uses the Sinhala face.
    private static bool FirstKind(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (Classify(rune) is { } kind) return kind;
        return true;
    }

    /// <summary>True for Sinhala, false for other scripts, null for characters that go with their neighbour.</summary>
    private static bool? Classify(Rune rune)
    {
        var v = rune.Value;
        if (v is >= 0x0D80 and <= 0x0DFF) return true;
        if (v is 0x200C or 0x200D) return null;
        if (v is >= 0xFE00 and <= 0xFE0F) return null;
        if (Rune.IsWhiteSpace(rune)) return null;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark => null,
            _ => false,
        };
    }
}

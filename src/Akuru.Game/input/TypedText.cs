using System.Collections.Concurrent;
using System.Text;

namespace Akuru.Game.Input;

/// <summary>
/// How typed Sinhala joins what is already in a field, whichever way it was typed: the two-key vowel sequences
/// make one letter (ෙ then ා is ො), a kombuva sign typed before its consonant (typewriter order) goes after it,
/// and text from an input method in decomposed form comes out composed, as NFC has it (ෙ ් is ේ).
/// </summary>
public static class TypedText
{
    private static readonly ConcurrentDictionary<string, HashSet<string>> waysIn = new(StringComparer.Ordinal);

    /// <summary>The text before the caret after <paramref name="typed"/> is typed at its end.</summary>
    public static string Compose(string before, string typed)
    {
        var text = new StringBuilder(before);
        foreach (var c in typed) Add(text, c);
        return text.ToString();
    }

    /// <summary>The whole text, composed as if typed a character at a time.</summary>
    public static string Compose(string text) => Compose("", text);

    private static void Add(StringBuilder text, char c)
    {
        var n = text.Length;
        if (n > 0 && VowelSequences.Combine(text[n - 1], c) is { } letter)
        {
            text[n - 1] = letter;
            return;
        }
        if (VowelSequences.IsConsonant(c) && n > 0 && Unattached(text, n - 1))
        {
            text.Insert(n - 1, c);
            return;
        }
        text.Append(c);
    }

    /// <summary>A kombuva sign at <paramref name="at"/> with no consonant before it yet.</summary>
    private static bool Unattached(StringBuilder text, int at) =>
        VowelSequences.BeginsWithKombuva(text[at]) && (at == 0 || !VowelSequences.IsConsonant(text[at - 1]));

    /// <summary>
    /// Whether <paramref name="text"/> is met on the way to typing <paramref name="glyph"/> (in either order), so
    /// more keys can still make it: ක and කෙ lead to කො, and so does a lone ෙ typed first.
    /// </summary>
    public static bool LeadsTo(string text, string glyph) =>
        text.Length > 0 && !string.Equals(text, glyph, StringComparison.Ordinal) && waysIn.GetOrAdd(glyph, WaysIn).Contains(text);

    private static HashSet<string> WaysIn(string glyph)
    {
        var ways = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < glyph.Length; i++)
        {
            var head = glyph[..i];
            if (i > 0) ways.Add(head);
            foreach (var part in FirstParts(glyph[i])) ways.Add(head + part);
            if (i == 0 || !VowelSequences.BeginsWithKombuva(glyph[i]) || !VowelSequences.IsConsonant(glyph[i - 1])) continue;
            // Typewriter order: the sign, or the start of it, before its consonant.
            var beforeConsonant = glyph[..(i - 1)];
            foreach (var part in FirstParts(glyph[i]).Append(glyph[i])) ways.Add(beforeConsonant + part);
        }
        ways.Remove("");
        return ways;
    }

    /// <summary>What a letter made of parts looks like before its last part: ෝ is ො, then ෙ, on the way.</summary>
    private static IEnumerable<char> FirstParts(char letter)
    {
        while (VowelSequences.Split(letter) is var (first, _))
        {
            yield return first;
            letter = first;
        }
    }
}

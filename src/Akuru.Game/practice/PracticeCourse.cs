using Akuru.Game.Core;

namespace Akuru.Game.Practice;

/// <summary>
/// The order in which practice brings in new letters: the 22 base letters as the levels teach them, then the
/// aspirated and nasal letters, then the letters with vowel signs.
/// </summary>
public static class PracticeCourse
{
    public static IReadOnlyList<string> Letters { get; } =
        LetterSets.GlyphsOf(LetterSets.FullTags()).Concat(LetterSets.AllGlyphs()).Distinct(StringComparer.Ordinal).ToArray();
}

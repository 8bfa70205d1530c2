using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>The glyph that pops a balloon or cloud, whichever way its family marks it.</summary>
public static class BalloonLetter
{
    /// <summary>Null for what carries no letter.</summary>
    public static string? GlyphOf(GameObject balloon)
    {
        // Combined letters are named after their glyph; their tag is only the template's.
        if (NewLevelsBaseClass.IsFamilyName(balloon.name)) return NewLevelsBaseClass.GlyphOf(balloon.name);
        if (LetterSets.BaseLetters.TryGetValue(balloon.tag, out var glyph)) return glyph;
        // Letters no romanised tag names are tagged with the glyph itself.
        return IsGlyph(balloon.tag) ? balloon.tag : null;
    }

    private static bool IsGlyph(string text) => text.Length > 0 && text.All(c => c is >= '\u0D80' and <= '\u0DFF' or '\u200D');
}

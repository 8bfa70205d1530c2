using System.Globalization;
using System.Text;

namespace Akuru.Server.Pages;

/// <summary>
/// A player's name as others see it. Names are stored as the player sent them; wherever one is shown to someone
/// else it passes through here first: direction overrides and isolates are dropped (they would turn the rest of
/// a row around), control characters become spaces, and a name with nothing visible left reads "A player".
/// Joiners stay, as Sinhala letters are written with them.
/// </summary>
public static class DisplayName
{
    public const string Nameless = "A player";

    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Nameless;
        var text = new StringBuilder(name.Length);
        var visible = false;
        foreach (var rune in name.EnumerateRunes())
        {
            if (IsDirection(rune.Value)) continue;
            if (Rune.IsControl(rune)) { text.Append(' '); continue; }
            text.Append(rune.ToString());
            visible |= IsVisible(rune);
        }
        if (!visible) return Nameless;
        return string.Join(' ', text.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>Embeddings, overrides, isolates and the marks that set a direction.</summary>
    private static bool IsDirection(int c) => c is >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069 or 0x200E or 0x200F or 0x061C;

    private static bool IsVisible(Rune rune)
    {
        if (Rune.IsWhiteSpace(rune)) return false;
        // Letters that draw nothing: the Hangul fillers and the blank Braille pattern.
        if (rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800) return false;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
                or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse
                or UnicodeCategory.Surrogate or UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator => false,
            _ => true,
        };
    }
}

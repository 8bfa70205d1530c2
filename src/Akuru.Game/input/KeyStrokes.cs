using Akuru.Engine;

namespace Akuru.Game.Input;

/// <summary>One press of a key, with the modifier held for it.</summary>
public readonly record struct KeyStroke(Key Key, KeyModifiers Modifiers);

/// <summary>
/// The presses that type a glyph on the built-in layout, read from its legend ("o", "⇧T", "y AltGr s"), and which
/// of them comes next once the field holds part of the glyph.
/// </summary>
public static class KeyStrokes
{
    /// <summary>The presses for <paramref name="glyph"/>, or empty when the built-in layout cannot type it.</summary>
    public static IReadOnlyList<KeyStroke> Of(string glyph) => KeyLegend.For(glyph) is { } legend ? Parse(legend) : [];

    /// <summary>Reads a legend; a part it cannot read ends the list there.</summary>
    public static IReadOnlyList<KeyStroke> Parse(string legend)
    {
        var strokes = new List<KeyStroke>();
        var parts = legend.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
        {
            var modifiers = KeyModifiers.None;
            var cap = parts[i];
            if (cap == "AltGr" && i + 1 < parts.Length)
            {
                modifiers = KeyModifiers.AltGr;
                cap = parts[++i];
            }
            else if (cap.Length > 1 && cap[0] == '\u21E7')
            {
                modifiers = KeyModifiers.Shift;
                cap = cap[1..];
            }
            var key = KeyOfCap(cap);
            if (key == Key.None) break;
            strokes.Add(new KeyStroke(key, modifiers));
        }
        return strokes;
    }

    /// <summary>
    /// The index of the press still to come when the field holds <paramref name="typed"/> on the way to the glyph:
    /// 0 for an empty field or one that holds something else.
    /// </summary>
    public static int Next(IReadOnlyList<KeyStroke> strokes, string typed, KeyboardLayout layout)
    {
        if (string.IsNullOrEmpty(typed)) return 0;
        var text = "";
        for (var i = 0; i < strokes.Count; i++)
        {
            text = Compose(text, layout.Map(strokes[i].Key, strokes[i].Modifiers) ?? "");
            if (text == typed) return Math.Min(i + 1, strokes.Count - 1);
        }
        return 0;
    }

    /// <summary>Adds what a key gave, joining a vowel sign to the one before it where the two make one sign.</summary>
    private static string Compose(string text, string added)
    {
        if (text.Length > 0 && added.Length == 1)
            foreach (var (first, second, letter) in VowelSequences.All)
                if (text[^1] == first && added[0] == second) return text[..^1] + letter;
        return text + added;
    }

    /// <summary>The key whose cap reads <paramref name="cap"/> ("a", "A", ";", "."), or <see cref="Key.None"/>.</summary>
    public static Key KeyOfCap(string cap)
    {
        if (cap.Length != 1) return Key.None;
        var c = char.ToLowerInvariant(cap[0]);
        return c switch
        {
            >= 'a' and <= 'z' => Key.A + (c - 'a'),
            >= '0' and <= '9' => Key.D0 + (c - '0'),
            '`' => Key.Grave,
            '-' => Key.Minus,
            '=' => Key.Equals,
            '[' => Key.LeftBracket,
            ']' => Key.RightBracket,
            '\\' => Key.Backslash,
            ';' => Key.Semicolon,
            '\'' => Key.Apostrophe,
            ',' => Key.Comma,
            '.' => Key.Period,
            '/' => Key.Slash,
            _ => Key.None,
        };
    }
}

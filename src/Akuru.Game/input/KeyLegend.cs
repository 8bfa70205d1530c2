using Akuru.Engine;

namespace Akuru.Game.Input;

/// <summary>
/// What is printed on the US key caps that type a glyph on the built-in Wijesekara layout, in typing order:
/// "o", "⇧T", "AltGr w", "n d" for කා. The shortest way wins; a modifier costs a little, AltGr more than Shift.
/// </summary>
public static class KeyLegend
{
    private static readonly Lazy<Dictionary<string, (string legend, double cost)>> ways = new(BuildWays);

    /// <summary>The legend of a glyph, or null when the built-in layout cannot type it.</summary>
    public static string? For(string glyph)
    {
        if (string.IsNullOrEmpty(glyph)) return null;
        var table = ways.Value;
        // Cheapest way to type each beginning of the glyph.
        var best = new (string? legend, double cost)[glyph.Length + 1];
        best[0] = ("", 0);
        for (var i = 1; i <= glyph.Length; i++)
        {
            best[i] = (null, double.MaxValue);
            for (var j = 0; j < i; j++)
            {
                if (best[j].legend == null || !table.TryGetValue(glyph[j..i], out var way)) continue;
                var cost = best[j].cost + way.cost;
                if (cost < best[i].cost) best[i] = (best[j].legend!.Length == 0 ? way.legend : best[j].legend + " " + way.legend, cost);
            }
        }
        return best[glyph.Length].legend;
    }

    private static Dictionary<string, (string legend, double cost)> BuildWays()
    {
        var table = new Dictionary<string, (string legend, double cost)>(StringComparer.Ordinal);
        void Offer(string text, string legend, double cost)
        {
            if (!table.TryGetValue(text, out var had) || cost < had.cost) table[text] = (legend, cost);
        }
        foreach (var (key, modifiers, text) in KeyboardLayout.Wijesekara.Entries)
            if (!KeyboardLayout.Wijesekara.IsSecondWay(key, modifiers))
                Offer(text, Cap(key, modifiers), modifiers switch { KeyModifiers.None => 1, KeyModifiers.Shift => 1.1, _ => 1.5 });
        // Sequences build on each other (ෝ is ො then ්), so go round until nothing gets cheaper.
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var (first, second, letter) in VowelSequences.All)
            {
                if (!table.TryGetValue(first.ToString(), out var a) || !table.TryGetValue(second.ToString(), out var b)) continue;
                var before = table.TryGetValue(letter.ToString(), out var had) ? had.cost : double.MaxValue;
                if (a.cost + b.cost >= before) continue;
                table[letter.ToString()] = (a.legend + " " + b.legend, a.cost + b.cost);
                changed = true;
            }
        }
        return table;
    }

    /// <summary>A key as its cap reads: the letter (capital with Shift, as printed) or the unshifted symbol.</summary>
    internal static string Cap(Key key, KeyModifiers modifiers)
    {
        var name = CapOf(key);
        return modifiers switch
        {
            KeyModifiers.Shift => "\u21E7" + name.ToUpperInvariant(),
            KeyModifiers.AltGr => "AltGr " + name,
            _ => name,
        };
    }

    private static string CapOf(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('a' + (key - Key.A))).ToString(),
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.Grave => "`",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        _ => key.ToString(),
    };
}

namespace Akuru.Game.Input;

/// <summary>
/// Says whether a text is a proper beginning of a longer glyph of a scene's letter sets (ක before ා), so the
/// field waits a moment for the rest before telling the letter handlers.
/// </summary>
public static class GlyphPrefixes
{
    public static Func<string, bool> Of(IEnumerable<string> glyphs)
    {
        var prefixes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var g in glyphs)
            for (var n = 1; n < g.Length; n++) prefixes.Add(g[..n]);
        return text => text.Length > 0 && prefixes.Contains(text);
    }
}

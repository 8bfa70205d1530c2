using System.Globalization;
using Akuru.Engine;

namespace Akuru.Game.Input;

/// <summary>
/// A Sinhala layout over the physical keys of a US keyboard: plain, Shift and AltGr columns.
/// A key may give several code points at once (්‍ර); two-part vowel signs come as one precomposed code point.
/// </summary>
public sealed class KeyboardLayout
{
    private readonly Dictionary<(Key key, int level), string> map = new();
    private readonly HashSet<(Key key, int level)> secondWays = new();

    private KeyboardLayout(string name) => Name = name;

    public string Name { get; }

    /// <summary>What a key gives with these modifiers, or null when the layout leaves it alone.</summary>
    public string? Map(Key key, KeyModifiers modifiers)
    {
        var level = LevelOf(modifiers);
        if ((modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != 0) return null;
        return map.TryGetValue((key, level), out var text) ? text : null;
    }

    public IEnumerable<(Key key, KeyModifiers modifiers, string text)> Entries =>
        map.Select(e => (e.Key.key, ModifiersOf(e.Key.level), e.Value));

    /// <summary>The keys that type what the layout's usual way types too; legends name the usual way.</summary>
    public bool IsSecondWay(Key key, KeyModifiers modifiers) => secondWays.Contains((key, LevelOf(modifiers)));

    private static KeyModifiers ModifiersOf(int level) => level switch { 1 => KeyModifiers.Shift, 2 => KeyModifiers.AltGr, _ => KeyModifiers.None };

    private static int LevelOf(KeyModifiers modifiers) =>
        (modifiers & KeyModifiers.AltGr) != 0 ? 2 : (modifiers & KeyModifiers.Shift) != 0 ? 1 : 0;

    private static readonly Lazy<KeyboardLayout> wijesekara = new(LoadWijesekara);

    public static KeyboardLayout Wijesekara => wijesekara.Value;

    private static KeyboardLayout LoadWijesekara()
    {
        using var stream = typeof(KeyboardLayout).Assembly.GetManifestResourceStream("Akuru.Game.input.wijesekara.tsv")
            ?? throw new InvalidOperationException("the Wijesekara layout table is missing from the build");
        using var reader = new StreamReader(stream);
        var layout = Parse("Wijesekara", reader.ReadToEnd());
        // The table has no key for ෲ (long ෘ): the usual way is ෘ twice (Shift+D, Shift+D); AltGr+D, beside it,
        // types it at once as well.
        if (layout.map.TryAdd((Key.D, 2), "\u0DF2")) layout.secondWays.Add((Key.D, 2));
        return layout;
    }

    /// <summary>Reads the table: us_key, shifted key, then the plain, shifted and AltGr outputs as code points.</summary>
    internal static KeyboardLayout Parse(string name, string table)
    {
        var layout = new KeyboardLayout(name);
        string[]? header = null;
        foreach (var raw in table.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cols = line.Split('\t');
            if (header == null)
            {
                header = cols;
                continue;
            }
            int Col(string n) => Array.IndexOf(header, n);
            var key = KeyOf(cols[0]);
            if (key == Key.None) continue;
            layout.Add(key, 0, At(cols, Col("unshifted_cp")));
            layout.Add(key, 1, At(cols, Col("shifted_cp")));
            layout.Add(key, 2, At(cols, Col("altgr_msWij9")));
        }
        return layout;
    }

    private static string At(string[] cols, int i) => i >= 0 && i < cols.Length ? cols[i] : "";

    private void Add(Key key, int level, string cell)
    {
        var text = CodePoints(cell);
        // Only Sinhala output and the joiners count; US symbols stay with the OS.
        if (text.Length > 0 && text.Any(c => c is >= '\u0D80' and <= '\u0DFF')) map[(key, level)] = text;
    }

    /// <summary>Turns "U+0DCA U+200D U+0DBB" (possibly after a glyph and a note) into the code points.</summary>
    internal static string CodePoints(string cell)
    {
        var chars = new List<char>();
        foreach (var part in cell.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!part.StartsWith("U+", StringComparison.Ordinal)) continue;
            if (int.TryParse(part.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var cp))
                chars.AddRange(char.ConvertFromUtf32(cp));
        }
        return new string(chars.ToArray());
    }

    internal static Key KeyOf(string usKey) => usKey switch
    {
        "`" => Key.Grave,
        "-" => Key.Minus,
        "=" => Key.Equals,
        "[" => Key.LeftBracket,
        "]" => Key.RightBracket,
        "\\" => Key.Backslash,
        ";" => Key.Semicolon,
        "'" => Key.Apostrophe,
        "," => Key.Comma,
        "." => Key.Period,
        "/" => Key.Slash,
        { Length: 1 } s when s[0] is >= 'a' and <= 'z' => Key.A + (s[0] - 'a'),
        { Length: 1 } s when s[0] is >= '0' and <= '9' => Key.D0 + (s[0] - '0'),
        _ => Key.None,
    };
}

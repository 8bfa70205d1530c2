namespace Akuru.Game.Input;

/// <summary>
/// A legend ("y AltGr s", "⇧W", ".") taken apart the ways a learner reads it: the presses in order, each with the
/// caps held together ("AltGr" and "s"), the lines a small on-screen key prints, and the words that say it
/// ("y, then AltGr + s"; "full stop key").
/// </summary>
public static class KeyCapText
{
    public const string Shift = "\u21E7", AltGr = "AltGr";

    /// <summary>The presses of a legend, in order: "⇧T a" is ⇧T then a, "l AltGr w" is l then AltGr w.</summary>
    public static IReadOnlyList<string> Presses(string legend)
    {
        var presses = new List<string>();
        var parts = legend.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
            presses.Add(parts[i] == AltGr && i + 1 < parts.Length ? AltGr + " " + parts[++i] : parts[i]);
        return presses;
    }

    /// <summary>The caps held down together for one press: "⇧W" is ⇧ and W, "AltGr s" is AltGr and s.</summary>
    public static IReadOnlyList<string> Caps(string press)
    {
        if (press.StartsWith(AltGr + " ", StringComparison.Ordinal)) return [AltGr, press[(AltGr.Length + 1)..]];
        if (press.Length > 1 && press.StartsWith(Shift, StringComparison.Ordinal)) return [Shift, press[Shift.Length..]];
        return [press];
    }

    /// <summary>What a small key prints: the legend on one line, or a press a line when that is too wide.</summary>
    public static string Lines(string legend, int widest) =>
        legend.Length <= widest ? legend : string.Join("\n", Presses(legend));

    /// <summary>The widest line a small key prints, in characters.</summary>
    public static int Widest(string legend, int widest) => Lines(legend, widest).Split('\n').Max(l => l.Length);

    /// <summary>
    /// The legend in words, each punctuation key named: "⇧ + W", "y, then AltGr + s", "full stop key",
    /// "⇧ + comma key, then AltGr + r".
    /// </summary>
    public static string Words(string legend) =>
        string.Join(", then ", Presses(legend).Select(p => string.Join(" + ", Caps(p).Select(Named))));

    /// <summary>A punctuation cap by its name ("full stop key"); any other cap as it is printed.</summary>
    public static string Named(string cap) => cap switch
    {
        "." => "full stop key",
        "," => "comma key",
        ";" => "semicolon key",
        "'" => "apostrophe key",
        "/" => "slash key",
        "[" => "left bracket key",
        "]" => "right bracket key",
        "\\" => "backslash key",
        "-" => "minus key",
        "=" => "equals key",
        "`" => "backtick key",
        _ => cap,
    };

    /// <summary>Whether a cap is a punctuation key, which a learner finds better by its name.</summary>
    public static bool IsPunctuation(string cap) => Named(cap) != cap;
}

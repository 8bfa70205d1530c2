namespace Akuru.Game.Core;

/// <summary>
/// The letters the spawners put on balloons. Each call builds fresh arrays: a spawner owns the set it holds.
/// Glyphs are compared ordinally; two-part vowel signs are single precomposed code points.
/// </summary>
public static class LetterSets
{
    /// <summary>The 22 base letters by tag.</summary>
    public static readonly IReadOnlyDictionary<string, string> BaseLetters = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["DA"] = "\u0DAF", ["WA"] = "\u0DC0", ["EE"] = "\u0D91", ["RA"] = "\u0DBB", ["TA"] = "\u0DA7",
        ["YA"] = "\u0DBA", ["U"] = "\u0D8B", ["I"] = "\u0D89", ["O"] = "\u0D94", ["PA"] = "\u0DB4",
        ["AA"] = "\u0D85", ["SA"] = "\u0DC3", ["DAA"] = "\u0DA9", ["FA"] = "\u0DC6", ["GA"] = "\u0D9C",
        ["HA"] = "\u0DC4", ["JA"] = "\u0DA2", ["KA"] = "\u0D9A", ["LA"] = "\u0DBD", ["BA"] = "\u0DB6",
        ["NA"] = "\u0DB1", ["MA"] = "\u0DB8",
    };

    private static readonly string[] set1 = { "DA", "WA", "EE", "RA", "TA", "YA", "U", "I", "O", "PA" };
    private static readonly string[] set2 = { "AA", "SA", "DAA", "FA", "GA", "HA", "JA", "KA", "LA" };
    private static readonly string[] set3 = { "BA", "NA", "MA" };

    public static string[] Set1Tags() => (string[])set1.Clone();
    public static string[] Set2Tags() => (string[])set2.Clone();
    public static string[] Set2bTags() => [.. set2, "AA"];
    public static string[] Set3Tags() => (string[])set3.Clone();
    public static string[] Set3bTags() => ["KA", "WA", "BA", "NA", "MA"];
    public static string[] BonusTags() => ["DA", "AA", "MA", "KA", "FA", "RA", "TA", "I", "O", "NA"];
    public static string[] Set1And2Tags() => [.. set1, .. set2];
    public static string[] Set2W3Tags() => [.. set2, "WA", .. set3];
    public static string[] FullTags() => [.. set1, .. set2, .. set3];

    /// <summary>The glyphs for a list of tags, in the same order.</summary>
    public static string[] GlyphsOf(string[] tags) => tags.Select(t => BaseLetters[t]).ToArray();

    public static string[] MhapranaLetters() =>
        ["\u0DB7", "\u0DA1", "\u0DAA", "\u0D9D", "\u0D9B", "\u0DB5", "\u0DAE"];

    public static string[] SanLetters() =>
        ["\u0DB9", "\u0DAC", "\u0DB3", "\u0D9F", "\u0DA5", "\u0DA6", "\u0DA4"];

    public static string[] PiliAkuru_Easy() =>
    [
        "\u0DB6\u0DD3", "\u0DA9\u0DD2", "\u0DA9\u0DD4", "\u0DC6\u0DD2", "\u0D9C\u0DCF", "\u0DC4\u0DCF",
        "\u0DC4\u0DDD", "\u0DA2\u0DD2", "\u0DA2\u0DD4", "\u0D9A\u0DCF", "\u0DBD\u0DD2", "\u0DB8\u0DDD",
        "\u0DB1\u0DDA", "\u0DB1\u0DDA", "\u0DB4\u0DCF", "\u0DBB\u0DD2", "\u0DBB\u0DDD", "\u0DC3\u0DD2",
        "\u0DC3\u0DD4", "\u0DA7\u0DD3", "\u0DA7\u0DDD", "\u0DC0\u0DD9", "\u0DBA\u0DDC", "\u0DBA\u0DD4",
    ];

    public static string[] PiliAkuruHard() =>
    [
        "\u0DB6\u0DF2", "\u0DA0\u0DD1", "\u0DA0\u0DDC", "\u0DAF\u0DD9", "\u0DAF\u0DD4", "\u0DC6\u0DD0",
        "\u0D9C\u0DD0", "\u0D9A\u0DDB", "\u0DBD\u0DD0", "\u0DBD\u0DDE", "\u0DC5\u0DDA", "\u0DC5\u0DD4",
        "\u0DB8\u0DDB", "\u0DAB", "\u0DAB\u0DD4", "\u0DB4\u0DD8", "\u0DC1\u0DD3", "\u0DC2\u0DD6",
        "\u0DC1\u0DD6", "\u0DAD\u0DDD", "\u0DAD\u0DD6",
    ];

    /// <summary>Every glyph of every table, each once: what the keyboards must be able to type.</summary>
    public static IReadOnlyList<string> AllGlyphs() =>
        BaseLetters.Values.Concat(MhapranaLetters()).Concat(SanLetters()).Concat(PiliAkuru_Easy()).Concat(PiliAkuruHard())
            .Distinct(StringComparer.Ordinal).ToArray();
}

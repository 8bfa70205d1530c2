namespace Akuru.Game.Scenes;

/// <summary>
/// How a level-name card lays out the level's letters: rows of even length, a smaller size when there are many,
/// and a card tall enough that the rows sit clear of the ribbon above and the goal line below.
/// </summary>
internal sealed record CardLetters(string Text, float FontSize, int Rows, int CardHeight)
{
    public const float GoalSize = 26;
    /// <summary>The card height that holds three rows at the large size; a card never gets shorter.</summary>
    private const int BaseHeight = 300;
    /// <summary>What the ribbon covers of the card's top, and the goal line of its bottom.</summary>
    private const float RibbonReach = 55, GoalReach = 60 + GoalSize * 0.8f;
    /// <summary>Room kept free above and below the rows.</summary>
    private const float Gap = 8;
    /// <summary>A row of Sinhala glyphs is about this many times the font size tall.</summary>
    private const float LineFactor = 1.42f;

    /// <summary>Sizes from large to small, each with the glyphs a row holds and the rows it may take.</summary>
    private static readonly (float Size, int PerRow, int MaxRows)[] Sizes = [(34, 9, 3), (28, 9, 4), (24, 10, 5)];

    public float RibbonY => -CardHeight / 2f;
    public float GoalY => CardHeight / 2f - 60;
    public float LettersHeight => Rows * FontSize * LineFactor;
    /// <summary>Midway between the ribbon's lower edge and the goal line's upper edge.</summary>
    public float LettersY => (RibbonY + RibbonReach + CardHeight / 2f - GoalReach) / 2;

    public static CardLetters For(IEnumerable<string> glyphs)
    {
        var distinct = glyphs.Distinct(StringComparer.Ordinal).ToArray();
        // The largest size whose rows hold them all; the smallest takes whatever is left.
        var (size, perRow, _) = Sizes.FirstOrDefault(s => distinct.Length <= s.MaxRows * s.PerRow, Sizes[^1]);
        var rows = Math.Max(1, (distinct.Length + perRow - 1) / perRow);
        // The first rows take one more where the glyphs do not share out evenly.
        var lines = new List<string>(rows);
        for (int k = 0, start = 0; k < rows; k++)
        {
            var length = distinct.Length / rows + (k < distinct.Length % rows ? 1 : 0);
            lines.Add(string.Join(" ", distinct.Skip(start).Take(length)));
            start += length;
        }
        var text = string.Join("\n", lines);
        var needed = rows * size * LineFactor + 2 * Gap + RibbonReach + GoalReach;
        var height = Math.Max(BaseHeight, (int)MathF.Ceiling(needed));
        return new CardLetters(text, size, rows, height);
    }
}

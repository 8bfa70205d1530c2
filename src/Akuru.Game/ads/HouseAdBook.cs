using Akuru.Game.Core;
using Akuru.Game.Input;
using Akuru.Platform.Ads;

namespace Akuru.Game.Ads;

/// <summary>The game's own ads: what it tells players about itself where a phone would show a network's ads.</summary>
public static class HouseAdBook
{
    public const string FreeMode = "freemode";
    public const string KeyboardTip = "keyboard";
    public const string Stars = "stars";
    public const string LevelSelect = "levels";
    /// <summary>A lesson's id is this and the letter's tag: "lesson:KA".</summary>
    public const string LessonPrefix = "lesson:";

    public static readonly IReadOnlyList<HouseAd> Banners =
    [
        new(FreeMode, "Free mode: how long can you last?", "Balloons without end. Let ten get away and the game is over."),
        new(KeyboardTip, "Sinhala keyboard tip", "Wijesekara keys: l types ක, ⇧L types ඛ, as each key on screen shows. F2 turns them off."),
        new(Stars, "Three stars on every level?", "Beat your best to open the next level, and come back for the stars."),
    ];

    /// <summary>The vowel signs the game's letters carry, each taught with the first letter that shows it.</summary>
    public static readonly IReadOnlyList<string> VowelSigns =
        ["\u0DCF", "\u0DD0", "\u0DD1", "\u0DD2", "\u0DD3", "\u0DD4", "\u0DD6", "\u0DD8", "\u0DF2", "\u0DD9", "\u0DDA", "\u0DDB", "\u0DDC", "\u0DDD", "\u0DDE"];

    /// <summary>
    /// The rewarded videos, one letter lesson each, in the order the levels bring the letters: the 22 base letters
    /// (their ids end in the letter's tag, "lesson:KA"), then the vowel signs, then the aspirated, nasal and
    /// combined letters (their ids end in the glyph).
    /// </summary>
    public static readonly IReadOnlyList<HouseAd> Lessons = LessonGlyphs()
        .Select(g => new HouseAd(LessonPrefix + (TagOf(g) ?? g), "Learn " + g, LetterNames.Romanised(g))).ToArray();

    /// <summary>Every glyph a lesson can teach, in the order the levels bring them.</summary>
    public static IReadOnlyList<string> LessonCourse { get; } = LessonGlyphs().ToArray();

    private static IEnumerable<string> LessonGlyphs() =>
        LetterSets.GlyphsOf(LetterSets.FullTags()).Concat(VowelSigns).Concat(LetterSets.MhapranaLetters()).Concat(LetterSets.SanLetters())
            .Concat(LetterSets.PiliAkuru_Easy()).Concat(LetterSets.PiliAkuruHard()).Distinct(StringComparer.Ordinal);

    private static string? TagOf(string glyph) => LetterSets.BaseLetters.FirstOrDefault(p => p.Value == glyph).Key;

    public static readonly IReadOnlyList<HouseAd> Interstitials =
    [
        new(FreeMode, "Free mode", "Balloons without end. How long can you keep ten from getting away?"),
        new(LevelSelect, "Twenty levels", "Open every level with your best scores and win three stars on each."),
    ];

    public static readonly HouseAdInventory Inventory = new(Banners, Lessons, Interstitials);

    /// <summary>What a lesson teaches, or null for an ad that is not a lesson.</summary>
    public static LetterLesson? LessonOf(HouseAd ad)
    {
        if (!ad.Id.StartsWith(LessonPrefix, StringComparison.Ordinal)) return null;
        var rest = ad.Id[LessonPrefix.Length..];
        var glyph = LetterSets.BaseLetters.TryGetValue(rest, out var g) ? g : rest;
        return LessonFor(glyph);
    }

    /// <summary>The lesson of one glyph, or null for what is not Sinhala.</summary>
    public static LetterLesson? LessonFor(string glyph)
    {
        if (glyph.Length == 0 || !glyph.All(c => c is >= '\u0D80' and <= '\u0DFF')) return null;
        return new LetterLesson(glyph, LetterNames.Romanised(glyph), KeyLegend.For(glyph) ?? "")
        {
            Traditional = LetterNames.TraditionalName(glyph),
            Parts = PartsOf(glyph),
        };
    }

    /// <summary>
    /// How a letter is put together, for the lesson to show: a vowel sign with the first letter that carries it
    /// ("ක + ා = කා"), a letter with a sign as its parts ("ක + ා"); null for a letter that is one piece.
    /// </summary>
    internal static string? PartsOf(string glyph)
    {
        if (VowelSigns.Contains(glyph))
        {
            var example = LessonGlyphs().FirstOrDefault(g => g.Length == 2 && g[1] == glyph[0]);
            return example == null ? null : example[..1] + " + " + glyph + " = " + example;
        }
        return glyph.Length == 2 && !VowelSequences.IsConsonant(glyph[1]) ? glyph[..1] + " + " + glyph[1..] : null;
    }
}

/// <summary>
/// One letter lesson: the letter, its romanised name, the keys that type it on the built-in layout ("l d"),
/// its traditional name when it has one, and its parts when it is made of more than one.
/// </summary>
public sealed record LetterLesson(string Glyph, string Name, string Key)
{
    public string? Traditional { get; init; }
    public string? Parts { get; init; }

    /// <summary>The line under the name: "ayanna"; "ælapilla   ක + ා = කා"; "ක + ා   kayanna + ælapilla".</summary>
    public string? About
    {
        get
        {
            if (Parts == null) return Traditional;
            if (Traditional != null) return Traditional + "   " + Parts;
            var names = Parts.Split(" + ").Select(LetterNames.TraditionalName).ToList();
            return names.All(n => n != null) ? Parts + "   " + string.Join(" + ", names) : Parts;
        }
    }
}

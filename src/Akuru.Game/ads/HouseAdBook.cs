using Akuru.Engine;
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
        new(KeyboardTip, "Sinhala keyboard tip", "With the Wijesekara keys L types ක and Shift+L types ඛ. F2 turns them off."),
        new(Stars, "Three stars on every level?", "Beat your best to open the next level, and come back for the stars."),
    ];

    /// <summary>The rewarded videos: one letter lesson for each of the 22 base letters, in the order the levels bring them.</summary>
    public static readonly IReadOnlyList<HouseAd> Lessons =
        LetterSets.FullTags().Select(tag => new HouseAd(LessonPrefix + tag, "Learn " + LetterSets.BaseLetters[tag], tag)).ToArray();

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
        var tag = ad.Id[LessonPrefix.Length..];
        if (!LetterSets.BaseLetters.TryGetValue(tag, out var glyph)) return null;
        return new LetterLesson(glyph, tag, KeyOf(glyph));
    }

    /// <summary>The Wijesekara key that types a letter, "L" or "Shift+L"; empty when no single key does.</summary>
    public static string KeyOf(string glyph)
    {
        string? best = null;
        foreach (var (key, modifiers, text) in KeyboardLayout.Wijesekara.Entries)
        {
            if (!string.Equals(text, glyph, StringComparison.Ordinal)) continue;
            var name = modifiers switch
            {
                KeyModifiers.None => KeyName(key),
                KeyModifiers.Shift => "Shift+" + KeyName(key),
                _ => "AltGr+" + KeyName(key),
            };
            // A plain key beats a shifted one, and a shifted one beats AltGr.
            if (best == null || Rank(name) < Rank(best)) best = name;
        }
        return best ?? "";
    }

    private static int Rank(string name) => name.StartsWith("AltGr+", StringComparison.Ordinal) ? 2 : name.StartsWith("Shift+", StringComparison.Ordinal) ? 1 : 0;

    private static string KeyName(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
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

/// <summary>One letter lesson: the letter, its romanised name and the key that types it.</summary>
public sealed record LetterLesson(string Glyph, string Name, string Key);

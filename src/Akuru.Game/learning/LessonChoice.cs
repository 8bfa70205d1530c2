using Akuru.Game.Ads;
using Akuru.Game.Progress;

namespace Akuru.Game.Learning;

/// <summary>
/// Which letter or vowel sign a lesson teaches: one the player is still learning. First the letters this game
/// went wrong with, the weakest first, then the book's letters tried and not yet known; a letter that carries a
/// vowel sign still being learned brings the sign in after it. Never the lesson just shown, while there is another.
/// With nothing being learned, the first letter of the course not yet tried.
/// </summary>
public static class LessonChoice
{
    /// <summary>The glyph to teach, or null when the course has nothing at all.</summary>
    public static string? Pick(IReadOnlyList<string> course, IReadOnlyList<string> vowelSigns, IEnumerable<LetterRecord> book,
        IEnumerable<string> thisGame, string? shownLast)
    {
        var records = book.ToDictionary(r => r.Letter, StringComparer.Ordinal);
        bool Learning(LetterRecord r) => r.Tries > 0 && !r.Known;
        var weak = thisGame.Where(l => records.TryGetValue(l, out var r) ? Learning(r) : true)
            .Concat(records.Values.Where(Learning).OrderBy(r => r.RecentAccuracy).ThenByDescending(r => r.Tries).Select(r => r.Letter))
            .Distinct(StringComparer.Ordinal)
            .ToList();
        var candidates = new List<string>();
        foreach (var letter in weak)
        {
            if (course.Contains(letter)) candidates.Add(letter);
            if (SignOf(letter, vowelSigns) is { } sign && SignStillLearned(sign, records.Values, vowelSigns)) candidates.Add(sign);
        }
        candidates = candidates.Distinct(StringComparer.Ordinal).ToList();
        if (candidates.Count == 0) candidates = course.Where(l => !records.ContainsKey(l) && !vowelSigns.Contains(l)).Take(2).ToList();
        return candidates.FirstOrDefault(c => c != shownLast) ?? candidates.FirstOrDefault() ?? course.FirstOrDefault();
    }

    /// <summary>The vowel sign a letter carries after its consonant (කා carries ා), or null.</summary>
    public static string? SignOf(string letter, IReadOnlyList<string> vowelSigns) =>
        letter.Length >= 2 && vowelSigns.Contains(letter[1..]) ? letter[1..] : null;

    /// <summary>A sign is still being learned while some letter carrying it has been tried and is not known.</summary>
    private static bool SignStillLearned(string sign, IEnumerable<LetterRecord> records, IReadOnlyList<string> vowelSigns) =>
        records.Any(r => SignOf(r.Letter, vowelSigns) == sign && r.Tries > 0 && !r.Known);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.GameEngine, string> lastShown = new();

    /// <summary>The lesson to show now, from the letter progress: this game's letters to practise, then the book's.</summary>
    public static LetterLesson? Now(Engine.GameEngine engine)
    {
        var glyph = Pick(HouseAdBook.LessonCourse, HouseAdBook.VowelSigns, LetterProgress.Book.All,
            LetterProgress.ToPractise(int.MaxValue).Select(r => r.Letter), lastShown.TryGetValue(engine, out var last) ? last : null);
        if (glyph == null) return null;
        lastShown.AddOrUpdate(engine, glyph);
        engine.Log.Info($"lesson of {glyph}, a letter still being learned");
        return HouseAdBook.LessonFor(glyph);
    }
}

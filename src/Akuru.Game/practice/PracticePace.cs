using Akuru.Game.Progress;

namespace Akuru.Game.Practice;

/// <summary>
/// When practice takes in its next letter, the way typing tutors pace new keys: as soon as every letter it holds
/// is shown known on a short window of its latest tries, most of them popped and popped quickly. A letter met for
/// a while is judged on its longer window with a lower bar, so one unlucky miss on an old letter does not hold
/// the next one back; a new letter has to show itself on its short window first.
/// Being shown known here is not yet mastery (<see cref="LetterRecord.Known"/>): it only says the learner is
/// ready for one more letter, while the keys stay on a balloon until its letter is mastered.
/// </summary>
public static class PracticePace
{
    /// <summary>The short window of a letter still new: <see cref="ShortPops"/> of these latest tries popped.</summary>
    public const int ShortWindow = 10, ShortPops = 8;
    /// <summary>A letter with a full long window: at least <see cref="LongPops"/> of its latest 20 popped.</summary>
    public const int LongWindow = LetterRecord.RecentTries, LongPops = 12;
    /// <summary>Of all the held letters' latest tries together, the share popped: steadier than any one letter's.</summary>
    public const double AllAccuracy = 0.8;
    /// <summary>The median time from sight to pop of the window's pops may be at most this.</summary>
    public const int QuickMs = 4000;

    /// <summary>
    /// What a letter still lacks to be shown known, or null when it is. A letter never tried lacks all of its
    /// short window.
    /// </summary>
    public static PaceNeed? Need(string letter, LetterRecord? record)
    {
        var recent = record?.Recent ?? "";
        var (window, pops) = recent.Length >= LongWindow ? (LongWindow, LongPops) : (ShortWindow, ShortPops);
        var latest = recent.Length > window ? recent[^window..] : recent;
        var popped = latest.Count(c => c == LetterRecord.Pop);
        if (popped < pops) return new PaceNeed(letter, pops, window, false);
        // The window's pops are the latest pop times: a pop's time is noted with its try.
        var times = record!.PopTimesMs.Count >= popped ? record.PopTimesMs.Skip(record.PopTimesMs.Count - popped) : record.PopTimesMs;
        return Median(times) > QuickMs ? new PaceNeed(letter, pops, window, true) : null;
    }

    /// <summary>The first held letter that is not yet shown known, with what it lacks; null when all are.</summary>
    public static PaceNeed? Waiting(IReadOnlyCollection<string> held, Func<string, LetterRecord?> progress)
    {
        foreach (var letter in held)
            if (Need(letter, progress(letter)) is { } need) return need;
        var recent = held.Select(l => progress(l)?.Recent ?? "").ToArray();
        var tries = recent.Sum(r => r.Length);
        var pops = recent.Sum(r => r.Count(c => c == LetterRecord.Pop));
        return tries == 0 || pops >= AllAccuracy * tries ? null : new PaceNeed(null, pops, tries, false);
    }

    /// <summary>The header's line: what the next letter waits for ("ප joins when උ reaches 8/10").</summary>
    public static string Line(string? next, PaceNeed? waiting)
    {
        if (next == null) return "Every letter is in your practice";
        if (waiting is not { } need) return $"{next} joins now";
        if (need.Letter == null) return $"{next} joins when your letters reach {Percent(AllAccuracy)} (now {Percent((double)need.Pops / need.Of)})";
        return need.TooSlow
            ? $"{next} joins when {need.Letter} pops within {QuickMs / 1000} s"
            : $"{next} joins when {need.Letter} reaches {need.Pops}/{need.Of}";
    }

    private static string Percent(double share) => Math.Floor(share * 100).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    private static double Median(IEnumerable<int> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + (double)sorted[mid]) / 2;
    }
}

/// <summary>
/// What a letter lacks to be shown known: <see cref="Pops"/> pops in its latest <see cref="Of"/> tries, or, with
/// those, quicker pops. With no letter, the held letters together: <see cref="Pops"/> of <see cref="Of"/> latest
/// tries popped, too few.
/// </summary>
public readonly record struct PaceNeed(string? Letter, int Pops, int Of, bool TooSlow);

using Akuru.Engine;
using Akuru.Game.Input;
using Akuru.Game.Practice;

namespace Akuru.Game.Progress;

/// <summary>Where a letter stands: never tried, being learned, or known.</summary>
public enum LetterState { New, Learning, Known }

/// <summary>One day of the whole history: how many letters were known at its end, and the middle time to pop that day.</summary>
public readonly record struct DayPoint(DateOnly Day, int Known, int? MedianMs, int Tries);

/// <summary>How the letters a key types are going: their pops of their tries, and their middle time to pop.</summary>
public readonly record struct KeyHeat(Key Key, int Pops, int Tries, int? MedianMs)
{
    public double? Accuracy => Tries == 0 ? null : (double)Pops / Tries;
}

/// <summary>
/// What "My letters" and the teacher's spreadsheet show, worked out from the letter records alone: every letter and
/// vowel sign in course order with where it stands, each key's accuracy and speed, and the history by day.
/// </summary>
public static class LetterOverview
{
    public static string StateName(LetterState state) => state switch
    {
        LetterState.Known => "known",
        LetterState.Learning => "learning",
        _ => "new",
    };

    public static LetterState StateOf(LetterRecord? record) =>
        record is not { Tries: > 0 } ? LetterState.New : record.Known ? LetterState.Known : LetterState.Learning;

    /// <summary>Every letter of the course in its order, with where it stands.</summary>
    public static IReadOnlyList<(string Glyph, LetterState State)> Letters(Func<string, LetterRecord?> find) =>
        PracticeCourse.Letters.Select(l => (l, StateOf(find(l)))).ToArray();

    /// <summary>
    /// Every vowel sign, in the order the course first brings it: known once a letter carrying it is known, learning
    /// once one has been tried.
    /// </summary>
    public static IReadOnlyList<(string Sign, LetterState State)> Signs(Func<string, LetterRecord?> find)
    {
        var order = new List<string>();
        foreach (var letter in PracticeCourse.Letters)
            foreach (var c in letter)
                if (c is >= '\u0DCF' and <= '\u0DF3' && !order.Contains(c.ToString()))
                    order.Add(c.ToString());
        return order.Select(sign =>
        {
            var states = PracticeCourse.Letters.Where(l => l.Contains(sign, StringComparison.Ordinal)).Select(l => StateOf(find(l))).ToArray();
            var state = states.Contains(LetterState.Known) ? LetterState.Known : states.Contains(LetterState.Learning) ? LetterState.Learning : LetterState.New;
            return (sign, state);
        }).ToArray();
    }

    /// <summary>Each key of the built-in layout that types a tried letter: the tries of every letter it is pressed for.</summary>
    public static IReadOnlyDictionary<Key, KeyHeat> Heat(IEnumerable<LetterRecord> records)
    {
        var tallies = new Dictionary<Key, (int pops, int tries, List<int> times)>();
        foreach (var record in records.Where(r => r.Tries > 0))
        {
            foreach (var key in KeyStrokes.Of(record.Letter).Select(s => s.Key).Distinct())
            {
                var t = tallies.TryGetValue(key, out var had) ? had : (pops: 0, tries: 0, times: new List<int>());
                t.pops += record.Pops;
                t.tries += record.Tries;
                t.times.AddRange(record.PopTimesMs);
                tallies[key] = t;
            }
        }
        return tallies.ToDictionary(t => t.Key, t => new KeyHeat(t.Key, t.Value.pops, t.Value.tries, Median(t.Value.times)));
    }

    /// <summary>
    /// Every day anything was tried, oldest first: the letters known at the day's end (each letter judged, as
    /// everywhere, on its latest twenty tries up to that day) and the middle time to pop across that day's pops.
    /// </summary>
    public static IReadOnlyList<DayPoint> History(IEnumerable<LetterRecord> records)
    {
        var all = records.ToArray();
        var days = all.SelectMany(r => r.Days.Select(d => d.Day)).Distinct().Order().ToArray();
        var points = new List<DayPoint>();
        foreach (var day in days)
        {
            var known = all.Count(r => KnownBy(r, day));
            var today = all.SelectMany(r => r.Days.Where(d => d.Day == day)).ToArray();
            // Each letter's middle time stands for all of its pops that day.
            var times = today.Where(d => d.MedianMs != null).SelectMany(d => Enumerable.Repeat(d.MedianMs!.Value, d.Pops)).ToList();
            points.Add(new DayPoint(day, known, Median(times), today.Sum(d => d.Tries)));
        }
        return points;
    }

    /// <summary>Whether a letter's latest twenty tries up to the end of <paramref name="day"/> make it known.</summary>
    public static bool KnownBy(LetterRecord record, DateOnly day)
    {
        int pops = 0, tries = 0;
        foreach (var d in record.Days.Where(d => d.Day <= day).Reverse())
        {
            // The oldest day counted gives only what is needed to fill the window, its pops in proportion.
            var take = Math.Min(d.Tries, LetterRecord.RecentTries - tries);
            pops += d.Tries == 0 ? 0 : (int)Math.Round((double)d.Pops * take / d.Tries, MidpointRounding.ToEven);
            tries += take;
            if (tries >= LetterRecord.RecentTries) break;
        }
        return tries >= LetterRecord.RecentTries && pops >= LetterRecord.KnownAccuracy * LetterRecord.RecentTries;
    }

    private static int? Median(List<int> values)
    {
        if (values.Count == 0) return null;
        values.Sort();
        var mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (int)Math.Round((values[mid - 1] + (long)values[mid]) / 2.0, MidpointRounding.ToEven);
    }
}

/// <summary>What the keyboard heat map colours keys by.</summary>
public enum HeatMode { Accuracy, Speed }

/// <summary>The heat map's colours: green for keys whose letters go well, through yellow and orange to red; grey for keys not tried.</summary>
public static class HeatColours
{
    public static readonly Color Untried = Color.FromRgb(0xD9DDE3);
    public static readonly Color Good = Color.FromRgb(0x52B788), Fair = Color.FromRgb(0xB7E4A7), Slow = Color.FromRgb(0xFFC86B), Poor = Color.FromRgb(0xF28482);

    /// <summary>
    /// Accuracy: 90 % and more good (the bar for a known letter), 75 % fair, 50 % slow, less poor. Speed, by the
    /// middle time to pop: within 1.5 s good, 2.5 s fair, 4 s slow, longer poor.
    /// </summary>
    public static Color Of(KeyHeat? heat, HeatMode mode)
    {
        if (heat is not { Tries: > 0 } h) return Untried;
        if (mode == HeatMode.Accuracy)
            return h.Accuracy switch { >= 0.9 => Good, >= 0.75 => Fair, >= 0.5 => Slow, _ => Poor };
        return h.MedianMs switch { null => Untried, <= 1500 => Good, <= 2500 => Fair, <= 4000 => Slow, _ => Poor };
    }
}

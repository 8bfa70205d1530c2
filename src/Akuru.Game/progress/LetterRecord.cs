namespace Akuru.Game.Progress;

/// <summary>
/// What one letter has come to over every run: pops, escapes, mistakes, pop times and the latest tries; what each
/// day of play brought; and, once it is known, when it is due for review.
/// </summary>
public sealed class LetterRecord
{
    /// <summary>How many of the latest tries decide whether a letter is known.</summary>
    public const int RecentTries = 20;
    /// <summary>The share of the latest tries popped at which a letter counts as known.</summary>
    public const double KnownAccuracy = 0.9;
    /// <summary>Pop times kept for the median: enough to be steady, few enough to keep the file small.</summary>
    public const int KeptPopTimes = 200;
    /// <summary>Days of history kept: more than a school year.</summary>
    public const int KeptDays = 400;

    public const char Pop = 'P', Escape = 'E', Mistake = 'M';

    public LetterRecord(string letter) => Letter = letter;

    public string Letter { get; }
    public int Pops { get; set; }
    public int Escapes { get; set; }
    public int Mistakes { get; set; }
    /// <summary>Milliseconds from appearing to being popped, the latest last.</summary>
    public List<int> PopTimesMs { get; } = new();
    /// <summary>The latest tries, oldest first, one of <see cref="Pop"/>, <see cref="Escape"/> or <see cref="Mistake"/> each.</summary>
    public string Recent { get; set; } = "";

    public int Tries => Pops + Escapes + Mistakes;

    /// <summary>Each day this letter was tried on, oldest first.</summary>
    public List<DayTally> Days { get; } = new();

    /// <summary>When this known letter comes back for review; null while it is being learned.</summary>
    public Review? Review { get; set; }

    /// <summary>Rounds of the listening game that asked for this letter: found at the first try, or not. Kept apart from typed tries.</summary>
    public int HeardPops { get; set; }
    public int HeardMisses { get; set; }
    public int HeardTries => HeardPops + HeardMisses;

    /// <summary>The share of listening rounds found, or null before the first.</summary>
    public double? HeardAccuracy => HeardTries == 0 ? null : (double)HeardPops / HeardTries;

    /// <summary>The share of every try that popped, or null before the first.</summary>
    public double? Accuracy => Tries == 0 ? null : (double)Pops / Tries;

    /// <summary>The share of the latest tries that popped, or null before the first.</summary>
    public double? RecentAccuracy => Recent.Length == 0 ? null : (double)Recent.Count(c => c == Pop) / Recent.Length;

    /// <summary>A full window of latest tries, popped often enough.</summary>
    public bool Known => Recent.Length >= RecentTries && RecentAccuracy >= KnownAccuracy;

    /// <summary>The middle pop time (the mean of the middle two for an even count), or null before the first pop.</summary>
    public int? MedianMs
    {
        get
        {
            if (PopTimesMs.Count == 0) return null;
            var sorted = PopTimesMs.Order().ToArray();
            var mid = sorted.Length / 2;
            return sorted.Length % 2 == 1 ? sorted[mid] : (int)Math.Round((sorted[mid - 1] + (long)sorted[mid]) / 2.0, MidpointRounding.ToEven);
        }
    }

    /// <summary>A pop <paramref name="ms"/> after the balloon came into sight; on <paramref name="day"/>, it counts into that day and the review.</summary>
    public void AddPop(int ms, DateOnly? day = null)
    {
        Pops++;
        PopTimesMs.Add(Math.Max(0, ms));
        if (PopTimesMs.Count > KeptPopTimes) PopTimesMs.RemoveRange(0, PopTimesMs.Count - KeptPopTimes);
        Note(Pop, day, Math.Max(0, ms));
    }

    public void AddEscape(DateOnly? day = null)
    {
        Escapes++;
        Note(Escape, day);
    }

    public void AddMistake(DateOnly? day = null)
    {
        Mistakes++;
        Note(Mistake, day);
    }

    /// <summary>A listening round asked for this letter: found, or a wrong balloon chosen first.</summary>
    public void AddHeard(bool found)
    {
        if (found) HeardPops++;
        else HeardMisses++;
    }

    private void Note(char outcome, DateOnly? day = null, int ms = 0)
    {
        Recent += outcome;
        if (Recent.Length > RecentTries) Recent = Recent[^RecentTries..];
        if (day is not { } today) return;
        TallyOf(today).Add(outcome, ms);
        Reviewed(today, outcome == Pop);
    }

    private DayTally TallyOf(DateOnly day)
    {
        if (Days.Count > 0 && Days[^1].Day == day) return Days[^1];
        var tally = new DayTally(day);
        // A clock set back still finds its day, wherever it is.
        var at = Days.FindLastIndex(d => d.Day <= day);
        if (at >= 0 && Days[at].Day == day) return Days[at];
        Days.Insert(at + 1, tally);
        if (Days.Count > KeptDays) Days.RemoveRange(0, Days.Count - KeptDays);
        return tally;
    }

    /// <summary>
    /// The first try on the day a known letter is due is its review: popped, it comes back later; missed, it goes back
    /// to learning, its latest tries starting again from this one. A letter that slips from known leaves review.
    /// </summary>
    private void Reviewed(DateOnly today, bool popped)
    {
        if (Review is { } review)
        {
            if (ReviewSchedule.IsDue(review, today))
            {
                Review = ReviewSchedule.Answer(review, popped, today);
                if (Review == null) Recent = Recent[^1..];
            }
            else if (!Known)
            {
                Review = null;
            }
        }
        else if (Known)
        {
            Review = ReviewSchedule.Start(today);
        }
    }
}

/// <summary>What one day brought a letter: pops, escapes and mistakes, and the middle time to pop.</summary>
public sealed class DayTally(DateOnly day)
{
    // Only this run's times are kept; a day read back from the file stands for its earlier pops with its median.
    private readonly List<int> times = new();

    public DateOnly Day { get; } = day;
    public int Pops { get; set; }
    public int Escapes { get; set; }
    public int Mistakes { get; set; }
    /// <summary>The middle time to pop of the day, or null before its first pop.</summary>
    public int? MedianMs { get; set; }

    public int Tries => Pops + Escapes + Mistakes;

    internal void Add(char outcome, int ms)
    {
        switch (outcome)
        {
            case LetterRecord.Pop:
                var earlier = Pops - times.Count;
                Pops++;
                times.Add(ms);
                var all = times.Concat(MedianMs is { } m ? Enumerable.Repeat(m, Math.Max(0, earlier)) : []).Order().ToArray();
                var mid = all.Length / 2;
                MedianMs = all.Length % 2 == 1 ? all[mid] : (int)Math.Round((all[mid - 1] + (long)all[mid]) / 2.0, MidpointRounding.ToEven);
                break;
            case LetterRecord.Escape:
                Escapes++;
                break;
            default:
                Mistakes++;
                break;
        }
    }
}

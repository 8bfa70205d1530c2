namespace Akuru.Game.Progress;

/// <summary>What one letter has come to over every run: pops, escapes, mistakes, pop times and the latest tries.</summary>
public sealed class LetterRecord
{
    /// <summary>How many of the latest tries decide whether a letter is known.</summary>
    public const int RecentTries = 20;
    /// <summary>The share of the latest tries popped at which a letter counts as known.</summary>
    public const double KnownAccuracy = 0.9;
    /// <summary>Pop times kept for the median: enough to be steady, few enough to keep the file small.</summary>
    public const int KeptPopTimes = 200;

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

    public void AddPop(int ms)
    {
        Pops++;
        PopTimesMs.Add(Math.Max(0, ms));
        if (PopTimesMs.Count > KeptPopTimes) PopTimesMs.RemoveRange(0, PopTimesMs.Count - KeptPopTimes);
        Note(Pop);
    }

    public void AddEscape()
    {
        Escapes++;
        Note(Escape);
    }

    public void AddMistake()
    {
        Mistakes++;
        Note(Mistake);
    }

    /// <summary>A listening round asked for this letter: found, or a wrong balloon chosen first.</summary>
    public void AddHeard(bool found)
    {
        if (found) HeardPops++;
        else HeardMisses++;
    }

    private void Note(char outcome)
    {
        Recent += outcome;
        if (Recent.Length > RecentTries) Recent = Recent[^RecentTries..];
    }
}

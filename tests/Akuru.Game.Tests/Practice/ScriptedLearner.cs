using Akuru.Engine;
using Akuru.Game.Practice;
using Akuru.Game.Progress;

namespace Akuru.Game.Tests.Practice;

/// <summary>
/// A learner who types a practice by script: balloons come as the practice sends them (one every 2.6 s, about
/// 7.5 s in sight); the learner goes for the oldest balloon, takes 1.2 to 2.8 s per attempt, gets an attempt
/// right with the given accuracy (a wrong one is a mistake for that balloon's letter, and the learner tries
/// again), and a balloon not popped in time escapes. Time is simulated, so half an hour takes a moment.
/// </summary>
internal sealed class ScriptedLearner
{
    public const double Interval = 2.6, InSight = 7.5, Step = 0.05;

    private readonly Dictionary<string, LetterRecord> book = new(StringComparer.Ordinal);
    private readonly double accuracy;
    private readonly Random random;

    public ScriptedLearner(double accuracy, int seed)
    {
        this.accuracy = accuracy;
        random = new Random(seed);
        Plan = new PracticePlan(PracticeCourse.Letters, l => book.GetValueOrDefault(l));
    }

    public PracticePlan Plan { get; }

    /// <summary>Minutes of practice at which the plan came to hold each count of letters (index: count).</summary>
    public SortedDictionary<int, double> Reached { get; } = new();

    public LetterRecord Record(string letter) => book.TryGetValue(letter, out var r) ? r : book[letter] = new LetterRecord(letter);

    public ScriptedLearner Practise(double minutes)
    {
        var rand = new Rand(random.Next());
        var live = new List<(string letter, double born)>();
        var nextBalloon = 0.5;
        double? attemptAt = null;
        Reached[Plan.Letters.Count] = 0;
        for (var now = 0.0; now < minutes * 60; now += Step)
        {
            if (now >= nextBalloon)
            {
                live.Add((Plan.NextBalloon(rand), now));
                nextBalloon += Interval;
            }
            foreach (var gone in live.Where(b => now - b.born >= InSight).ToArray())
            {
                live.Remove(gone);
                Record(gone.letter).AddEscape();
                AfterTry(now);
            }
            if (live.Count == 0)
            {
                attemptAt = null;
                continue;
            }
            attemptAt ??= now + 1.2 + 1.6 * random.NextDouble();
            if (now < attemptAt) continue;
            attemptAt = null;
            var target = live[0];
            if (random.NextDouble() < accuracy)
            {
                foreach (var popped in live.Where(b => b.letter == target.letter).ToArray())
                {
                    live.Remove(popped);
                    Record(popped.letter).AddPop((int)Math.Round((now - popped.born) * 1000));
                }
                AfterTry(now);
            }
            else Record(target.letter).AddMistake();
        }
        return this;
    }

    private void AfterTry(double now)
    {
        if (Plan.AfterTry() != null) Reached.TryAdd(Plan.Letters.Count, now / 60);
    }

    /// <summary>Minutes to reach <paramref name="letters"/> letters, or null when never reached.</summary>
    public double? MinutesTo(int letters) => Reached.TryGetValue(letters, out var m) ? m : null;
}

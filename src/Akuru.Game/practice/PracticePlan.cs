using Akuru.Engine;
using Akuru.Game.Progress;

namespace Akuru.Game.Practice;

/// <summary>
/// Which letters a practice holds and which comes on the next balloon. It opens with the known letters due for
/// review (the longest due first), then the player's weakest letters (those tried before and not yet known, the
/// weakest first), topped up with new letters in course order, and takes in one more letter as soon as every
/// letter it holds is shown known (<see cref="PracticePace"/>). Weak letters come up more often.
/// </summary>
public sealed class PracticePlan
{
    /// <summary>How many letters a practice opens with.</summary>
    public const int StartLetters = 3;

    private readonly IReadOnlyList<string> course;
    private readonly Func<string, LetterRecord?> progress;
    private readonly List<string> letters = new();
    private readonly Queue<string> firstUp = new();

    public PracticePlan(IReadOnlyList<string> course, Func<string, LetterRecord?> progress, DateOnly? today = null)
    {
        this.course = course;
        this.progress = progress;
        if (today is { } day)
        {
            var due = course.Select(l => (letter: l, review: progress(l)?.Review))
                .Where(p => p.review is { } r && ReviewSchedule.IsDue(r, day))
                .OrderBy(p => p.review!.Value.Due)
                .Take(StartLetters);
            foreach (var (letter, _) in due) Join(letter);
        }
        for (var k = letters.Count; k < StartLetters && NextToJoin() is { } next; k++) Join(next);
        // A player who knows every letter goes over the ones least sure of.
        foreach (var review in course.Except(letters).OrderBy(l => progress(l)?.RecentAccuracy).Take(StartLetters - letters.Count).ToArray())
            Join(review);
    }

    /// <summary>The letters held, in the order they joined.</summary>
    public IReadOnlyList<string> Letters => letters;

    public bool IsKnown(string letter) => progress(letter)?.Known == true;

    /// <summary>After a try: when every letter held is shown known, the next one joins. Returns the letter that joined.</summary>
    public string? AfterTry()
    {
        if (Waiting != null || NextToJoin() is not { } next) return null;
        Join(next);
        return next;
    }

    /// <summary>The letter that joins next, or null when the course has none left.</summary>
    public string? Next => NextToJoin();

    /// <summary>The held letter the next one waits for and what it lacks, or null when none is waited for.</summary>
    public PaceNeed? Waiting => PracticePace.Waiting(letters, progress);

    /// <summary>What the next letter waits for, as the header says it.</summary>
    public string PaceLine => PracticePace.Line(Next, Waiting);

    /// <summary>
    /// The letter of the next balloon: each letter once as it joins, the weakest first; then a draw in which a
    /// letter never popped weighs four times a known one, and the letter the next one waits for eight times.
    /// </summary>
    public string NextBalloon(Rand random)
    {
        if (firstUp.Count > 0) return firstUp.Dequeue();
        // The letter the next one waits for comes up most, so it can show itself known soon.
        var focus = Waiting?.Letter;
        var weights = letters.Select(l => l == focus ? FocusWeight : Weight(l)).ToArray();
        var draw = random.Range(0f, weights.Sum());
        for (var k = 0; k < letters.Count; k++)
        {
            draw -= weights[k];
            if (draw <= 0) return letters[k];
        }
        return letters[^1];
    }

    /// <summary>The weight of the letter the next one waits for: as much as two letters never popped.</summary>
    public const float FocusWeight = 8f;

    private float Weight(string letter) => 1f + 3f * (1f - (float)(progress(letter)?.RecentAccuracy ?? 0));

    private void Join(string letter)
    {
        letters.Add(letter);
        firstUp.Enqueue(letter);
    }

    /// <summary>The weakest letter tried before and not known, else the first new letter of the course.</summary>
    private string? NextToJoin()
    {
        var open = course.Where(l => !letters.Contains(l) && !IsKnown(l)).ToArray();
        var weak = open.Select(l => (letter: l, record: progress(l)))
            .Where(p => p.record is { Tries: > 0 })
            .OrderBy(p => p.record!.RecentAccuracy)
            .Select(p => p.letter)
            .FirstOrDefault();
        return weak ?? open.FirstOrDefault();
    }
}

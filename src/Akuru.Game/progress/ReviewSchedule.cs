namespace Akuru.Game.Progress;

/// <summary>When a known letter comes back: on <see cref="Due"/>, after the <see cref="Step"/>th interval.</summary>
public readonly record struct Review(int Step, DateOnly Due);

/// <summary>
/// Spaced review of known letters. A letter that becomes known comes back a day later; each review it passes sends
/// it further away (3, 7, 21, 60, then 180 days); a miss at review sends it back to learning, and once it is known
/// again it starts over at a day. A review done late counts from the day it was done.
/// </summary>
public static class ReviewSchedule
{
    public static readonly IReadOnlyList<int> IntervalDays = [1, 3, 7, 21, 60, 180];

    /// <summary>The first review of a letter that has just become known.</summary>
    public static Review Start(DateOnly today) => new(0, today.AddDays(IntervalDays[0]));

    public static bool IsDue(Review review, DateOnly today) => today >= review.Due;

    /// <summary>The next review after a review try, or null when the miss sends the letter back to learning.</summary>
    public static Review? Answer(Review review, bool popped, DateOnly today)
    {
        if (!popped) return null;
        var step = Math.Min(review.Step + 1, IntervalDays.Count - 1);
        return new Review(step, today.AddDays(IntervalDays[step]));
    }

    /// <summary>How the due day reads to a player or a teacher: "today", "tomorrow", "in 5 days", "3 days ago".</summary>
    public static string DueText(Review review, DateOnly today)
    {
        var days = review.Due.DayNumber - today.DayNumber;
        return days switch
        {
            0 => "today",
            1 => "tomorrow",
            -1 => "yesterday",
            > 1 => $"in {days} days",
            _ => $"{-days} days ago",
        };
    }
}

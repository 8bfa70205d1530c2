namespace Akuru.Shared.Leaderboard;

/// <summary>
/// The most a flawless player can score in free mode in a given time: every balloon the all-letters spawner can
/// send, and every bonus cloud, popped for 100 points each. Free mode runs until balloons escape, so time is the
/// only bound: the server measures it from the previous accepted free-mode save (or the sign-in), and caps it at
/// the longest game it believes in. Misses cost nothing in free mode, so no score is below 0. Every guess here
/// leans high: a real game must never be refused.
/// </summary>
public static class FreeModeBound
{
    /// <summary>The free-mode scene's balloon pace: the first after, the wait between two at the start, and how it shortens.</summary>
    public const float BalloonStart = 0.5f;
    public const float FirstWait = 2.0f;
    public const float WaitStep = 0.2f;
    public const float ShortestWait = 0.2f;
    /// <summary>Seconds of play at which the wait shortens by <see cref="WaitStep"/>, each once a game.</summary>
    public static readonly IReadOnlyList<float> SpeedUpTimes = [15f, 30f, 45f, 60f, 75f, 90f, 100f];
    /// <summary>The bonus clouds: the first after half a minute, then at least every 50 s; each pops for a letter's points.</summary>
    public static readonly SpawnPace CloudPace = new(30f, 50f);

    /// <summary>The longest free-mode game the server believes in when its operator sets none.</summary>
    public const double DefaultLongestGameMinutes = 60;

    /// <summary>The most balloons free mode can send in <paramref name="seconds"/> of play.</summary>
    public static long MostBalloons(double seconds)
    {
        if (seconds < BalloonStart) return 0;
        double at = BalloonStart, wait = FirstWait;
        long balloons = 0;
        var steps = 0;
        while (at <= seconds)
        {
            balloons++;
            while (steps < SpeedUpTimes.Count && SpeedUpTimes[steps] <= at)
            {
                steps++;
                wait = Math.Max(ShortestWait, wait - WaitStep);
            }
            if (steps == SpeedUpTimes.Count)
                // The pace holds from here on: count the rest at once rather than one by one.
                return balloons + (long)Math.Floor((seconds - at) / wait);
            at += wait;
        }
        return balloons;
    }

    /// <summary>The highest score a flawless player can reach in <paramref name="seconds"/>, with room for frame edges.</summary>
    public static long Highest(double seconds)
    {
        var play = Math.Max(0, seconds) + ScoreBounds.SlackSeconds;
        return (MostBalloons(play) + CloudPace.MostIn(play)) * ScoreBounds.LetterPoints;
    }

    /// <summary>The highest score of one game of at most <paramref name="longestGameMinutes"/>.</summary>
    public static long HighestOfAGame(double longestGameMinutes = DefaultLongestGameMinutes) => Highest(longestGameMinutes * 60);

    /// <summary>
    /// The highest score a save may claim when <paramref name="secondsSeen"/> have passed since the previous accepted
    /// free-mode save or sign-in, with a game no longer than <paramref name="longestGameMinutes"/>.
    /// </summary>
    public static long HighestAfter(double secondsSeen, double longestGameMinutes = DefaultLongestGameMinutes) =>
        Highest(Math.Min(secondsSeen, longestGameMinutes * 60));
}

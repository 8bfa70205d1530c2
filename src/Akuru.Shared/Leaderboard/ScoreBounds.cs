namespace Akuru.Shared.Leaderboard;

/// <summary>How often one balloon spawner of a level can send a balloon: its first after, then at least every.</summary>
public readonly record struct SpawnPace(float FirstAfter, float MinWait)
{
    /// <summary>The most balloons it can send in <paramref name="seconds"/> of play.</summary>
    public int MostIn(double seconds) => seconds < FirstAfter ? 0 : 1 + (int)Math.Floor((seconds - FirstAfter) / MinWait);
}

/// <summary>What bounds one level's score: its clock, how its balloons come, and its bonuses.</summary>
public sealed record LevelBound
{
    public required int Level { get; init; }
    /// <summary>Seconds on the clock at the start.</summary>
    public required float Time { get; init; }
    /// <summary>The pop count that ends the level (one-balloon levels), which then pays the time left as points.</summary>
    public int? BalloonGoal { get; init; }
    /// <summary>One balloon at a time, the next made the frame after a pop: only the frame rate bounds pops.</summary>
    public bool OneAtATime { get; init; }
    /// <summary>The rising-balloon spawners.</summary>
    public IReadOnlyList<SpawnPace> Spawners { get; init; } = [];
    /// <summary>The largest stream of extra balloons a visit can have (level 8's per-letter stream).</summary>
    public int StreamCap { get; init; }
    /// <summary>Bonus balloons that each add <see cref="ScoreBounds.BonusSeconds"/> to the clock.</summary>
    public bool BonusBalloons { get; init; }
}

/// <summary>
/// The highest (and lowest) score a level can give, from the game's own numbers: a pop pays 100, an escape costs
/// 25, a one-balloon level that reaches its goal pays 50 a second left, a rewarded video adds its reward once,
/// and every bonus balloon adds 10 seconds (and can itself be popped). A score outside is made up; one inside
/// must never be refused, so every guess here leans high.
/// </summary>
public static class ScoreBounds
{
    public const int LetterPoints = 100;
    public const int MissPoints = 25;
    public const int TimeBonusPointsPerSecond = 50;
    /// <summary>The level-complete rewarded video's points as the game ships them; the server's bound takes its own setting.</summary>
    public const double DefaultVideoReward = 500;
    public const float BonusSeconds = 10;
    public static readonly SpawnPace BonusPace = new(6f, 25f);
    /// <summary>The game draws at most this many frames a second, and takes at most one balloon a frame in the one-at-a-time levels.</summary>
    public const int MostFramesPerSecond = 60;
    /// <summary>Room for a clock that ticks once a second and for spawns that land on frame edges.</summary>
    public const double SlackSeconds = 2;

    private static readonly SpawnPace[] Combined11And12 = [new(0f, 0.45f), new(0.4f, 0.9f)];
    private static readonly SpawnPace[] Combined13To20 = [new(0f, 0.9f), new(0.4f, 1.8f)];

    private static readonly LevelBound[] rows =
    [
        new() { Level = 1, Time = 45, BalloonGoal = 15 },
        new() { Level = 2, Time = 60, BalloonGoal = 15 },
        new() { Level = 3, Time = 30, Spawners = [new(0f, 1.2f), new(0.6f, 1.2f)] },
        new() { Level = 4, Time = 60, Spawners = [new(0f, 0.8f)] },
        new() { Level = 5, Time = 60, Spawners = [new(0f, 0.7f)] },
        new() { Level = 6, Time = 60, OneAtATime = true },
        new() { Level = 7, Time = 60, OneAtATime = true },
        new() { Level = 8, Time = 120, Spawners = [new(0.8f, 2.2f), new(1.6f, 2.2f), new(2.4f, 3f)], StreamCap = 80, BonusBalloons = true },
        new() { Level = 9, Time = 180, Spawners = [new(0f, 1.3f), new(0.5f, 1.3f), new(1f, 1.6f)], BonusBalloons = true },
        new() { Level = 10, Time = 180, Spawners = [new(0f, 1.3f), new(0.5f, 1.3f), new(1f, 1.6f)], BonusBalloons = true },
        new() { Level = 11, Time = 120, Spawners = Combined11And12, BonusBalloons = true },
        new() { Level = 12, Time = 120, Spawners = Combined11And12, BonusBalloons = true },
        .. Enumerable.Range(13, 8).Select(level => new LevelBound { Level = level, Time = 120, Spawners = Combined13To20, BonusBalloons = true }),
    ];

    public static IReadOnlyList<LevelBound> All => rows;

    public static LevelBound Row(int level) =>
        level is >= 1 and <= LeaderboardProtocol.LastLevel ? rows[level - 1] : throw new ArgumentOutOfRangeException(nameof(level), level, "levels run from 1 to 20");

    /// <summary>The longest a level can be played: its clock plus every bonus balloon that can come in that time.</summary>
    public static double LongestPlay(LevelBound row)
    {
        double seconds = row.Time;
        if (row.BonusBalloons)
        {
            // Each bonus adds 10 s and they come at most every 25 s, so this settles after a few rounds.
            for (var round = 0; round < 100; round++)
            {
                var longer = row.Time + BonusSeconds * BonusPace.MostIn(seconds + SlackSeconds);
                if (longer <= seconds) break;
                seconds = longer;
            }
        }
        return seconds + SlackSeconds;
    }

    /// <summary>The most balloons a level can offer to pop.</summary>
    public static long MostBalloons(LevelBound row)
    {
        var seconds = LongestPlay(row);
        if (row.BalloonGoal is { } goal) return goal;
        if (row.OneAtATime) return (long)Math.Ceiling(seconds * MostFramesPerSecond);
        long balloons = row.StreamCap + row.Spawners.Sum(s => (long)s.MostIn(seconds));
        if (row.BonusBalloons) balloons += BonusPace.MostIn(seconds);
        return balloons;
    }

    /// <summary>The highest score of a level, with a rewarded video worth <paramref name="videoReward"/> points.</summary>
    public static long Highest(int level, double videoReward)
    {
        // Free mode runs until balloons escape: one game's most, the server narrows it by the time it has seen pass.
        if (level == LeaderboardProtocol.FreeModeLevel) return FreeModeBound.HighestOfAGame();
        var row = Row(level);
        var points = MostBalloons(row) * LetterPoints + (long)Math.Floor(Math.Max(0, videoReward));
        if (row.BalloonGoal != null) points += (long)Math.Ceiling(row.Time) * TimeBonusPointsPerSecond;
        return points;
    }

    /// <summary>The lowest score of a level: every balloon it could send has escaped.</summary>
    public static long Lowest(int level)
    {
        if (level == LeaderboardProtocol.FreeModeLevel) return 0; // a miss costs nothing in free mode
        var row = Row(level);
        return -(long)Math.Ceiling(LongestPlay(row) * MostFramesPerSecond) * MissPoints;
    }

    public static bool IsPlausible(int level, long points, double videoReward) =>
        LeaderboardProtocol.IsKnownLevel(level) && points >= Lowest(level) && points <= Highest(level, videoReward);
}

using Akuru.Game.Core;

namespace Akuru.Game.Control;

/// <summary>What one level's controller plays by: its numbers, texts and keys.</summary>
public sealed record LevelRules
{
    public required int Level { get; init; }
    /// <summary>Seconds on the clock when play starts.</summary>
    public float Time { get; init; } = 45f;
    public int PassScore { get; init; } = 1000;
    public int OneStar { get; init; } = 1000;
    public int TwoStars { get; init; } = 1600;
    public int ThreeStars { get; init; } = 2200;
    public int Milestone { get; init; } = 600;
    /// <summary>The balloon count that ends the level early (one-balloon levels), read each frame; null: no such end.</summary>
    public Func<int>? BalloonCount { get; init; }
    public int BalloonGoal { get; init; } = 15;
    /// <summary>Seconds the level-name panel shows.</summary>
    public float NameWait { get; init; } = 2f;
    /// <summary>Whether this level has the one-time character tutorial.</summary>
    public bool Tutorial { get; init; }

    public string BestKey => Progress.PreferenceKeys.Level(Level);
    public string LostPrefix => $"LEVEL {Level:00} SCORE   ";

    public static readonly LevelRules Level1 = new()
    {
        Level = 1,
        Time = 45f,
        BalloonCount = () => BalloonFall_01.ballooncount,
        Tutorial = true,
    };
}

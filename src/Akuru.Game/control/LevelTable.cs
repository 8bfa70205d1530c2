using Akuru.Game.Core;
using Akuru.Game.Scenes;

namespace Akuru.Game.Control;

/// <summary>
/// Every level's numbers in one place. Levels 11 to 20 set their stars here too; their one-star value is what the
/// level-select screen asks of that level to open the next, and the same values draw the level-select stars.
/// </summary>
public static class LevelTable
{
    private static readonly LevelRules[] rows =
    [
        new() { Level = 1, Time = 45, OneStar = 1000, TwoStars = 1600, ThreeStars = 2200, Milestone = 600, Next = SceneNames.Level(2),
            BalloonCount = () => BalloonFall_01.ballooncount, Tutorial = true, EscapeAnyFocus = false, BellSilentWhenStopped = true, StarSounds = true },
        new() { Level = 2, Time = 60, OneStar = 1000, TwoStars = 1500, ThreeStars = 2100, Milestone = 600, Next = SceneNames.Level(3),
            BalloonCount = () => balloonFsll_02.ballooncount, NameWait = 3, BellSilentWhenStopped = true, VideoBonusKeepsCount = true },
        // From 3000 to 3499 a level-3 score counts three stars, as on the level-select screen.
        new() { Level = 3, Time = 30, OneStar = 1200, TwoStars = 2200, ThreeStars = 3000, Milestone = 600, Next = SceneNames.Level(4) },
        new() { Level = 4, Time = 60, OneStar = 2250, TwoStars = 3750, ThreeStars = 4100, Milestone = 1000, Next = SceneNames.Level(5) },
        new() { Level = 5, Time = 60, OneStar = 2600, TwoStars = 3750, ThreeStars = 4100, Milestone = 600, Next = SceneNames.Level(6) },
        new() { Level = 6, Time = 60, OneStar = 2800, TwoStars = 3500, ThreeStars = 4700, Milestone = 1000, Next = SceneNames.Level(7) },
        new() { Level = 7, Time = 60, OneStar = 3000, TwoStars = 3400, ThreeStars = 5000, Milestone = 1500, Next = SceneNames.Level(8) },
        Timed(8, 120, 6000, 10000, 15000, 1500),
        Timed(9, 180, 7000, 15000, 20000, 2000),
        Timed(10, 180, 7500, 10000, 15000, 2500),
        Combined(11, 10000, 13000, 16000),
        Combined(12, 7000, 9500, 12000),
        Combined(13, 3000, 4500, 6000),
        Combined(14, 3500, 5000, 6500),
        Combined(15, 3000, 4500, 6000),
        Combined(16, 3250, 4750, 6250),
        Combined(17, 3000, 4500, 6000),
        Combined(18, 3500, 5000, 6500),
        Combined(19, 4000, 5500, 7000),
        Combined(20, 4000, 5500, 7000) with { Next = SceneNames.LevelSelect },
    ];

    private static LevelRules Timed(int level, float time, int one, int two, int three, int milestone) => new()
    {
        Level = level, Time = time, OneStar = one, TwoStars = two, ThreeStars = three, Milestone = milestone,
        Next = SceneNames.Level(level + 1), TimeBonus = true, CountUpFromZero = true,
    };

    private static LevelRules Combined(int level, int one, int two, int three) =>
        Timed(level, 120, one, two, three, one);

    public static IReadOnlyList<LevelRules> All => rows;

    /// <summary>The row of a level, 1 to 20.</summary>
    public static LevelRules Row(int level) =>
        level is >= 1 and <= 20 ? rows[level - 1] : throw new ArgumentOutOfRangeException(nameof(level), level, "levels run from 1 to 20");
}

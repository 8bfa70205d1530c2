using Akuru.Game.Core;
using Akuru.Game.Levels;
using Akuru.Game.Scenes;

namespace Akuru.Game.Control;

/// <summary>
/// One level's row: its numbers, texts and keys, the few ways levels behave differently (how Escape pauses,
/// whether the bell hushes in a pause, star sounds, bonus time, the count-up), and what its scene holds: the
/// controller, the spawners with their rates and rise speeds, the per-letter controller, the miss area.
/// </summary>
public sealed record LevelRules
{
    public required int Level { get; init; }
    /// <summary>The level's controller, one class per level.</summary>
    public required Func<LevelController> Controller { get; init; }
    /// <summary>The rising-balloon spawners, in the order the field tells them of a letter.</summary>
    public IReadOnlyList<SpawnerRow> Spawners { get; init; } = [];
    /// <summary>Levels 6 to 8: the balloon controller with one live list per letter, told of a letter after the spawners.</summary>
    public PerLetterRow? PerLetter { get; init; }
    /// <summary>The slow bonus balloons, in the levels that pay their time.</summary>
    public BonusRow? Bonus => TimeBonus ? BonusRow.Standard : null;
    /// <summary>Which detector catches the escaping balloons.</summary>
    public MissArea Miss { get; init; } = MissArea.Objects;
    /// <summary>Plain red balloons drifting behind the letters.</summary>
    public bool RedBalloons { get; init; }
    /// <summary>Seconds on the clock when play starts (a scene may set another).</summary>
    public float Time { get; init; } = 60f;
    public required int OneStar { get; init; }
    public required int TwoStars { get; init; }
    public required int ThreeStars { get; init; }
    public required int Milestone { get; init; }
    public int PassScore => OneStar;
    /// <summary>Seconds the level-name panel shows.</summary>
    public float NameWait { get; init; } = 2f;
    /// <summary>The balloon count that ends the level early (one-balloon levels); null: time-out only.</summary>
    public Func<int>? BalloonCount { get; init; }
    public int BalloonGoal { get; init; } = 15;
    /// <summary>The one-time character tutorial before play.</summary>
    public bool Tutorial { get; init; }
    /// <summary>Escape pauses whatever the field's focus (and hides the hint); otherwise only an unfocused field pauses on Escape.</summary>
    public bool EscapeAnyFocus { get; init; } = true;
    /// <summary>The bell goes silent whenever time stands still (in a pause too).</summary>
    public bool BellSilentWhenStopped { get; init; }
    public bool StarSounds { get; init; }
    /// <summary>Bonus balloons can buy time: the bell then stops above 10 s.</summary>
    public bool TimeBonus { get; init; }
    /// <summary>The count-up starts from 0 every time instead of from what it showed last.</summary>
    public bool CountUpFromZero { get; init; }
    /// <summary>A video bonus continues the count-up where the last one stopped, at its usual pace.</summary>
    public bool VideoBonusKeepsCount { get; init; }
    /// <summary>The level's text for the leaderboard and shares ("1" … "20").</summary>
    public string Id => Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>The scene the next-level button opens.</summary>
    public required string Next { get; init; }

    public string BestKey => Progress.PreferenceKeys.Level(Level);
    public string LostPrefix => $"LEVEL {Level:00} SCORE   ";

    public int StarsFor(int points) => points >= ThreeStars ? 3 : points >= TwoStars ? 2 : points >= OneStar ? 1 : 0;

    public static LevelRules Level1 => LevelTable.Row(1);
}

/// <summary>The detector of a level's miss area.</summary>
public enum MissArea { Objects, OneBalloon, Combined, Level5, Level6, Level7, Level8 }

/// <summary>One rising-balloon spawner of a level: its kind, the glyphs of its pictures, its name for balloons and its pace.</summary>
public sealed record SpawnerRow(Func<LetterSpawner> Make, string[] Glyphs, string ObjectName = "obj")
{
    /// <summary>Seconds before the first balloon.</summary>
    public float CreateTime { get; init; }
    /// <summary>The range of the wait between two balloons, in seconds.</summary>
    public float MinSeconds { get; init; } = 1f;
    public float MaxSeconds { get; init; } = 2f;
    public Rise Rise { get; init; } = Rise.Default;
    /// <summary>The largest letter index; the set's last entry when null.</summary>
    public float? MaxLetter { get; init; }
    /// <summary>Where balloons start, below the screen's bottom edge (-5).</summary>
    public float SpawnY { get; init; } = LevelKit.SpawnY;
}

/// <summary>The per-letter controller of a level (6 to 8) and its numbers, which its class reads as its defaults.</summary>
public sealed record PerLetterRow(Func<PerLetterController> Make)
{
    public Rise Rise { get; init; } = Rise.Default;
    /// <summary>Where balloons start; below the screen's bottom edge (-5) unless a level wants them in sight at once.</summary>
    public float SpawnY { get; init; } = LevelKit.SpawnY;
    /// <summary>A stream's wait between two balloons, in seconds (levels 6 and 7 make one balloon at a time).</summary>
    public float MinSeconds { get; init; } = 1.5f;
    public float MaxSeconds { get; init; } = 2f;
    /// <summary>The most balloons a stream makes in a visit; 0 for no cap.</summary>
    public int Cap { get; init; }

    /// <summary>The glyphs the controller's balloons carry, for the keyboards.</summary>
    public string[] Glyphs() => Make().Glyphs;
}

/// <summary>
/// The bonus balloons of the levels that pay their ten seconds: one now and then. Every 25 to 35 s, a player who
/// pops each one plays about half as long again as the clock says; more often, a quick player could keep a level
/// going for ever.
/// </summary>
public sealed record BonusRow(float FirstAfter, float MinWait, float MaxWait)
{
    public static readonly BonusRow Standard = new(6f, 25f, 35f);
}

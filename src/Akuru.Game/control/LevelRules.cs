using Akuru.Game.Core;

namespace Akuru.Game.Control;

/// <summary>
/// What one level's controller plays by: its numbers, texts and keys, and the few ways levels behave
/// differently (how Escape pauses, whether the bell hushes in a pause, star sounds, bonus time, the count-up).
/// </summary>
public sealed record LevelRules
{
    public required int Level { get; init; }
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

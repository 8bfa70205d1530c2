/*
 * Gives levels 1 to 20 the concrete controllers that the shared LevelController flow runs on.
 * Levels 1 to 10 answer Rules straight from their LevelTable row and keep the video flag in a
 * field of their own class. Levels 11 to 20 share one base that lays scene-set star limits and the
 * next scene over the row, keeps one flag for the whole group and looks the best score up by name.
 * Their scene fields must be filled, by hand or through UseTableRow, before Rules is first read,
 * because that result is kept.
 */
using Akuru.Game.Progress;

namespace Akuru.Game.Control;

// One controller per level; each only names its row of the level table.

public sealed class TimeCount : LevelController
{
    /// <summary>
    /// Held per instance, so each new controller starts with it false. The flags of levels 2 to 10
    /// are static and keep their value from one controller to the next until something sets them.
    /// </summary>
    public bool gotbonusPoint1;
    /// <summary>
    /// Asked of the table again at each read, and Update reads it every frame; levels 11 to 20 keep
    /// their row instead.
    /// </summary>
    protected override LevelRules Rules => LevelTable.Row(1);
    protected override bool GotBonusPoint { get => gotbonusPoint1; set => gotbonusPoint1 = value; }
}
public sealed class TimeCount_level02 : LevelController
{
    public static bool gotbonusPoint2;
    protected override LevelRules Rules => LevelTable.Row(2);
    protected override bool GotBonusPoint { get => gotbonusPoint2; set => gotbonusPoint2 = value; }
}
public sealed class level03_timecont : LevelController
{
    public static bool gotbonusPoint3;
    protected override LevelRules Rules => LevelTable.Row(3);
    protected override bool GotBonusPoint { get => gotbonusPoint3; set => gotbonusPoint3 = value; }
}
public sealed class Level04_timeCount : LevelController
{
    public static bool gotbonusPoint4;
    protected override LevelRules Rules => LevelTable.Row(4);
    protected override bool GotBonusPoint { get => gotbonusPoint4; set => gotbonusPoint4 = value; }
}
public sealed class level_05TimeCount : LevelController
{
    public static bool gotbonusPoint5;
    protected override LevelRules Rules => LevelTable.Row(5);
    protected override bool GotBonusPoint { get => gotbonusPoint5; set => gotbonusPoint5 = value; }
}
public sealed class TimeCount_Level06 : LevelController
{
    public static bool gotbonusPoint6;
    protected override LevelRules Rules => LevelTable.Row(6);
    protected override bool GotBonusPoint { get => gotbonusPoint6; set => gotbonusPoint6 = value; }
}
public sealed class level07_timecount : LevelController
{
    public static bool gotbonusPoint7;
    protected override LevelRules Rules => LevelTable.Row(7);
    protected override bool GotBonusPoint { get => gotbonusPoint7; set => gotbonusPoint7 = value; }
}
public sealed class Level08_timecount : LevelController
{
    public static bool gotbonusPoint8;
    protected override LevelRules Rules => LevelTable.Row(8);
    protected override bool GotBonusPoint { get => gotbonusPoint8; set => gotbonusPoint8 = value; }
}
public sealed class level09_timecount : LevelController
{
    public static bool gotbonusPoint9;
    protected override LevelRules Rules => LevelTable.Row(9);
    protected override bool GotBonusPoint { get => gotbonusPoint9; set => gotbonusPoint9 = value; }
}
public sealed class level10_timecount : LevelController
{
    public static bool gotbonusPoint10;
    protected override LevelRules Rules => LevelTable.Row(10);
    protected override bool GotBonusPoint { get => gotbonusPoint10; set => gotbonusPoint10 = value; }
}

/// <summary>
/// Levels 11 to 20: the scene sets the name, stars and next scene; each subclass only names its best-score key.
/// </summary>
public abstract class newLevelsTimecount : LevelController
{
    /// <summary>
    /// Picks the stored best in StoredBest. It is not copied into Rules, so sharing and the score
    /// upload go by the row's Id instead.
    /// </summary>
    public string levelname = "";
    /// <summary>
    /// Also the pass mark and the milestone: with 50 here, 49 points bring up the lost panel, while
    /// 50 pass with one star.
    /// </summary>
    public int starlevelmin;
    public int starlevelmediuam;
    public int starlevelmax;
    /// <summary>
    /// Replaces the row's Next whatever it holds, so the table's scene counts only after
    /// UseTableRow.
    /// </summary>
    public string nextlevelname = "";
    public string savinglevelname = "";
    /// <summary>Shared by levels 11 to 20: the video was shown; the bonus button goes on the next frame.</summary>
    public static bool gotbonusPoint8;

    /// <summary>
    /// Level08_timecount has a static of the same name, but the two are separate fields.
    /// </summary>
    protected override bool GotBonusPoint { get => gotbonusPoint8; set => gotbonusPoint8 = value; }

    protected abstract int LevelNumber { get; }

    public override void Start()
    {
        base.Start();
        // The same key as Rules.BestKey; it is set only after the base start has run.
        savinglevelname = PreferenceKeys.Level(LevelNumber);
    }

    /// <summary>
    /// Changes to the star or next-scene fields after the first read of Rules have no effect on
    /// this controller.
    /// </summary>
    private LevelRules? rules;

    // Made once: the scene has set the fields before the first frame reads them.
    protected override LevelRules Rules => rules ??= LevelTable.Row(LevelNumber) with
    {
        OneStar = starlevelmin,
        TwoStars = starlevelmediuam,
        ThreeStars = starlevelmax,
        Milestone = starlevelmin,
        Next = nextlevelname,
    };

    /// <summary>Sets the scene values from the level table.</summary>
    public void UseTableRow()
    {
        // Copies rather than links: level 11 gets the name "11" and its row's three limits. The
        // row's own Milestone is not taken over, since Rules uses starlevelmin for it.
        var row = LevelTable.Row(LevelNumber);
        levelname = row.Id;
        starlevelmin = row.OneStar;
        starlevelmediuam = row.TwoStars;
        starlevelmax = row.ThreeStars;
        nextlevelname = row.Next;
    }

    /// <summary>
    /// Read by name, while the save goes by the number's key, so levelname must mean the same level
    /// as LevelNumber.
    /// </summary>
    protected override int StoredBest() => DecriptData.getBestScore(levelname);

    // The best-score save keeps the cache of these levels current.
    protected override void RememberBest(int best) { }
}

/// <summary>
/// The number alone selects both the table row and the best-score key, so it must differ in each
/// class.
/// </summary>
public sealed class level11_timeCount : newLevelsTimecount { protected override int LevelNumber => 11; }
public sealed class level_12Timeount : newLevelsTimecount { protected override int LevelNumber => 12; }
public sealed class level_13Timecount : newLevelsTimecount { protected override int LevelNumber => 13; }
public sealed class level14_timecount : newLevelsTimecount { protected override int LevelNumber => 14; }
public sealed class level_15_timecount : newLevelsTimecount { protected override int LevelNumber => 15; }
public sealed class level_16_timecount : newLevelsTimecount { protected override int LevelNumber => 16; }
public sealed class level_17_timecount : newLevelsTimecount { protected override int LevelNumber => 17; }
public sealed class level_18_timecount : newLevelsTimecount { protected override int LevelNumber => 18; }
public sealed class level_19_timecount : newLevelsTimecount { protected override int LevelNumber => 19; }
public sealed class level_20_timecount : newLevelsTimecount { protected override int LevelNumber => 20; }

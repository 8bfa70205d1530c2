using Akuru.Game.Core;
using Akuru.Game.Levels;
using Akuru.Game.Scenes;

namespace Akuru.Game.Control;

/// <summary>
/// Every level's row in one place: its clock, stars and pass score, and its scene's spawners with their rates and
/// rise speeds (<see cref="Rise"/> says what the numbers mean on screen), caps and miss area. Rates are chosen so
/// that every level's stars can be reached in its time by a quick player; the headless scripted plays check it.
/// Levels 11 to 20 set their stars here too; their one-star value is what the level-select screen asks of that
/// level to open the next, and the same values draw the level-select stars.
/// </summary>
public static class LevelTable
{
    private static string[] Glyphs(string[] tags) => LetterSets.GlyphsOf(tags);

    /// <summary>
    /// Just above the field (two key rows high): the balloon's lower part and string are behind it, its letter in
    /// view, so the next balloon can be read at once.
    /// </summary>
    private const float OneAtATimeSpawnY = -2.2f;

    // One balloon at a time: it starts just below the edge and rises briskly, so waiting for it is short.
    private static readonly Rise OneBalloonRise = new(-0.09f, -0.07f);
    private const float OneBalloonSpawnY = -5.7f;

    private static readonly LevelRules[] rows =
    [
        new()
        {
            Level = 1, Time = 45, OneStar = 1000, TwoStars = 1600, ThreeStars = 2200, Milestone = 600, Next = SceneNames.Level(2),
            Controller = () => new TimeCount(),
            BalloonCount = () => BalloonFall_01.ballooncount, Tutorial = true, EscapeAnyFocus = false, BellSilentWhenStopped = true, StarSounds = true,
            Spawners = [new(() => new BalloonFall_01(), Glyphs(LetterSets.Set1Tags()), BalloonFall_01.BalloonName) { SpawnY = OneBalloonSpawnY, Rise = OneBalloonRise }],
            Miss = MissArea.OneBalloon,
        },
        new()
        {
            Level = 2, Time = 60, OneStar = 1000, TwoStars = 1500, ThreeStars = 2100, Milestone = 600, Next = SceneNames.Level(3),
            Controller = () => new TimeCount_level02(),
            BalloonCount = () => balloonFsll_02.ballooncount, NameWait = 3, BellSilentWhenStopped = true, VideoBonusKeepsCount = true,
            Spawners = [new(() => new balloonFsll_02(), Glyphs(LetterSets.Set2bTags()), balloonFsll_02.BalloonName) { SpawnY = OneBalloonSpawnY, Rise = OneBalloonRise }],
            Miss = MissArea.OneBalloon,
        },
        // From 3000 to 3499 a level-3 score counts three stars, as on the level-select screen.
        new()
        {
            Level = 3, Time = 30, OneStar = 1200, TwoStars = 2200, ThreeStars = 3000, Milestone = 600, Next = SceneNames.Level(4),
            Controller = () => new level03_timecont(),
            Spawners =
            [
                new(() => new RandomLevelObject3(), Glyphs(LetterSets.Set3Tags()), "ran") { MinSeconds = 1.2f, MaxSeconds = 2f },
                new(() => new Level3Balloon(), Glyphs(LetterSets.Set3bTags()), "ran2") { CreateTime = 0.6f, MinSeconds = 1.2f, MaxSeconds = 2f },
            ],
        },
        new()
        {
            Level = 4, Time = 60, OneStar = 2250, TwoStars = 3750, ThreeStars = 4100, Milestone = 1000, Next = SceneNames.Level(5),
            Controller = () => new Level04_timeCount(),
            Spawners = [new(() => new Level_04_ObjectControll(), Glyphs(LetterSets.Set1Tags()), "ran") { MinSeconds = 0.8f, MaxSeconds = 1.4f }],
        },
        new()
        {
            Level = 5, Time = 60, OneStar = 2600, TwoStars = 3750, ThreeStars = 4100, Milestone = 600, Next = SceneNames.Level(6),
            Controller = () => new level_05TimeCount(),
            Spawners = [new(() => new Level05_objectControll(), Glyphs(LetterSets.Set2bTags()), "ran") { MinSeconds = 0.7f, MaxSeconds = 1.3f }],
            Miss = MissArea.Level5,
        },
        // One balloon at a time, rising from behind the field: the next one is in sight as soon as it is made.
        new()
        {
            Level = 6, Time = 60, OneStar = 2800, TwoStars = 3500, ThreeStars = 4700, Milestone = 1000, Next = SceneNames.Level(7),
            Controller = () => new TimeCount_Level06(),
            PerLetter = new(() => new Level_06_controll()) { Rise = new(-0.07f, -0.06f), SpawnY = OneAtATimeSpawnY },
            Miss = MissArea.Level6,
        },
        new()
        {
            Level = 7, Time = 60, OneStar = 3000, TwoStars = 3400, ThreeStars = 5000, Milestone = 1500, Next = SceneNames.Level(8),
            Controller = () => new level07_timecount(),
            PerLetter = new(() => new Level_07_controll()) { Rise = new(-0.09f, -0.08f), SpawnY = OneAtATimeSpawnY },
            Miss = MissArea.Level7,
        },
        // The per-letter stream stops at 80 balloons, so rising-balloon spawners keep the sky full to the end.
        Timed(8, 120, 6000, 10000, 15000, 1500, () => new Level08_timecount()) with
        {
            Spawners =
            [
                new(() => new randomLevelObject1(), Glyphs(LetterSets.Set1Tags()), "ran1") { CreateTime = 0.8f, MinSeconds = 2.2f, MaxSeconds = 3.2f },
                new(() => new RandomLevelObject2(), Glyphs(LetterSets.Set2Tags()), "ran2") { CreateTime = 1.6f, MinSeconds = 2.2f, MaxSeconds = 3.2f },
                new(() => new RandomLevelObject3(), Glyphs(LetterSets.Set3Tags()), "obj3") { CreateTime = 2.4f, MinSeconds = 3f, MaxSeconds = 4.5f },
            ],
            PerLetter = new(() => new Level_08_controll()) { Rise = new(-0.05f, -0.1f), MinSeconds = 1.5f, MaxSeconds = 2f, Cap = 80 },
            Miss = MissArea.Level8,
        },
        Timed(9, 180, 7000, 15000, 20000, 2000, () => new level09_timecount()) with { Spawners = ThreeSets, RedBalloons = true },
        Timed(10, 180, 7500, 10000, 15000, 2500, () => new level10_timecount()) with { Spawners = ThreeSets },
        Combined(11, 10000, 13000, 16000, () => new level11_timeCount()),
        Combined(12, 7000, 9500, 12000, () => new level_12Timeount()),
        Combined(13, 3000, 4500, 6000, () => new level_13Timecount()),
        Combined(14, 3500, 5000, 6500, () => new level14_timecount()),
        Combined(15, 3000, 4500, 6000, () => new level_15_timecount()),
        Combined(16, 3250, 4750, 6250, () => new level_16_timecount()),
        Combined(17, 3000, 4500, 6000, () => new level_17_timecount()),
        Combined(18, 3500, 5000, 6500, () => new level_18_timecount()),
        Combined(19, 4000, 5500, 7000, () => new level_19_timecount()),
        Combined(20, 4000, 5500, 7000, () => new level_20_timecount()) with { Next = SceneNames.LevelSelect },
    ];

    private static SpawnerRow[] ThreeSets =>
    [
        new(() => new randomLevelObject1(), Glyphs(LetterSets.Set1Tags()), "ran") { MinSeconds = 1.3f, MaxSeconds = 2.1f },
        new(() => new RandomLevelObject2(), Glyphs(LetterSets.Set2Tags()), "ran2") { CreateTime = 0.5f, MinSeconds = 1.3f, MaxSeconds = 2.1f },
        new(() => new RandomLevelObject3(), Glyphs(LetterSets.Set3Tags()), "obj3") { CreateTime = 1f, MinSeconds = 1.6f, MaxSeconds = 2.6f },
    ];

    private static LevelRules Timed(int level, float time, int one, int two, int three, int milestone, Func<LevelController> controller) => new()
    {
        Level = level, Time = time, OneStar = one, TwoStars = two, ThreeStars = three, Milestone = milestone,
        Next = SceneNames.Level(level + 1), TimeBonus = true, CountUpFromZero = true, Controller = controller,
    };

    /// <summary>Levels 11 to 20: aspirated (11, 12), nasal (13, 14), easy vowel signs (15 to 17), harder ones (18 to 20).</summary>
    private static LevelRules Combined(int level, int one, int two, int three, Func<newLevelsTimecount> controller)
    {
        var (make, glyphs) = level switch
        {
            11 or 12 => ((Func<LetterSpawner>)(() => new MhapranaLetters()), LetterSets.MhapranaLetters()),
            13 or 14 => (() => new SanLetters(), LetterSets.SanLetters()),
            15 or 16 or 17 => (() => new PiliAkuru_Easy(), LetterSets.PiliAkuru_Easy()),
            _ => (() => new PiliAkuruHard(), LetterSets.PiliAkuruHard()),
        };
        // The big first levels of a family ask the most points, so their balloons come quickest.
        var (min, max) = level is 11 or 12 ? (0.45f, 0.8f) : (0.9f, 1.5f);
        return Timed(level, 120, one, two, three, one, () =>
        {
            var c = controller();
            c.UseTableRow();
            return c;
        }) with
        {
            Spawners =
            [
                new(make, glyphs) { MinSeconds = min, MaxSeconds = max },
                new(make, glyphs) { CreateTime = 0.4f, MinSeconds = min * 2, MaxSeconds = max * 2 },
            ],
            Miss = MissArea.Combined,
            RedBalloons = level % 2 == 0,
        };
    }

    public static IReadOnlyList<LevelRules> All => rows;

    /// <summary>The row of a level, 1 to 20.</summary>
    public static LevelRules Row(int level) =>
        level is >= 1 and <= 20 ? rows[level - 1] : throw new ArgumentOutOfRangeException(nameof(level), level, "levels run from 1 to 20");
}

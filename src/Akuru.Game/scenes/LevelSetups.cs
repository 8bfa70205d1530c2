using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Levels;

namespace Akuru.Game.Scenes;

/// <summary>
/// Which spawners each level holds and how fast they go. Rates are chosen so that every level's stars can be
/// reached in its time by a quick player; the headless scripted plays check it.
/// </summary>
internal static class LevelSetups
{
    private static string[] Glyphs(string[] tags) => LetterSets.GlyphsOf(tags);

    /// <summary>
    /// Just above the field (two key rows high): the balloon's lower part and string are behind it, its letter in
    /// view, so the next balloon can be read at once.
    /// </summary>
    private const float OneAtATimeSpawnY = -2.2f;

    public static LevelSetup For(int level) => level switch
    {
        // One balloon at a time: it starts just below the edge and rises briskly, so waiting for it is short.
        1 => new(1, () => new TimeCount(), [new(() => new BalloonFall_01(), Glyphs(LetterSets.Set1Tags()), BalloonFall_01.BalloonName) { SpawnY = -5.7f, MinGravity = -0.09f, MaxGravity = -0.07f }])
            { MissArea = LevelScene.OneBalloonMissArea },
        2 => new(2, () => new TimeCount_level02(), [new(() => new balloonFsll_02(), Glyphs(LetterSets.Set2bTags()), balloonFsll_02.BalloonName) { SpawnY = -5.7f, MinGravity = -0.09f, MaxGravity = -0.07f }])
            { MissArea = LevelScene.OneBalloonMissArea },
        3 => new(3, () => new level03_timecont(),
        [
            new(() => new RandomLevelObject3(), Glyphs(LetterSets.Set3Tags()), "ran") { MinSeconds = 1.2f, MaxSeconds = 2f },
            new(() => new Level3Balloon(), Glyphs(LetterSets.Set3bTags()), "ran2") { CreateTime = 0.6f, MinSeconds = 1.2f, MaxSeconds = 2f },
        ]),
        4 => new(4, () => new Level04_timeCount(),
            [new(() => new Level_04_ObjectControll(), Glyphs(LetterSets.Set1Tags()), "ran") { MinSeconds = 0.8f, MaxSeconds = 1.4f }]),
        5 => new(5, () => new level_05TimeCount(),
            [new(() => new Level05_objectControll(), Glyphs(LetterSets.Set2bTags()), "ran") { MinSeconds = 0.7f, MaxSeconds = 1.3f }])
            { MissArea = PerLetterWiring.MissArea<Level05_hit> },
        // One balloon at a time, rising from behind the field: the next one is in sight as soon as it is made.
        6 => new(6, () => new TimeCount_Level06(), [])
            { PerLetter = [new(() => new Level_06_controll()) { SpawnY = OneAtATimeSpawnY }], MissArea = PerLetterWiring.MissArea<Level_06_hit> },
        7 => new(7, () => new level07_timecount(), [])
            { PerLetter = [new(() => new Level_07_controll()) { SpawnY = OneAtATimeSpawnY }], MissArea = PerLetterWiring.MissArea<Level_07_hit> },
        // The per-letter stream stops at 80 balloons, so rising-balloon spawners keep the sky full to the end.
        8 => new(8, () => new Level08_timecount(),
        [
            new(() => new randomLevelObject1(), Glyphs(LetterSets.Set1Tags()), "ran1") { CreateTime = 0.8f, MinSeconds = 2.2f, MaxSeconds = 3.2f },
            new(() => new RandomLevelObject2(), Glyphs(LetterSets.Set2Tags()), "ran2") { CreateTime = 1.6f, MinSeconds = 2.2f, MaxSeconds = 3.2f },
            new(() => new RandomLevelObject3(), Glyphs(LetterSets.Set3Tags()), "obj3") { CreateTime = 2.4f, MinSeconds = 3f, MaxSeconds = 4.5f },
        ]) { Bonus = true, PerLetter = [new(() => new Level_08_controll())], MissArea = PerLetterWiring.MissArea<level_08_hit> },
        9 or 10 => new(level, level == 9 ? () => new level09_timecount() : () => new level10_timecount(),
        [
            new(() => new randomLevelObject1(), Glyphs(LetterSets.Set1Tags()), "ran") { MinSeconds = 1.3f, MaxSeconds = 2.1f },
            new(() => new RandomLevelObject2(), Glyphs(LetterSets.Set2Tags()), "ran2") { CreateTime = 0.5f, MinSeconds = 1.3f, MaxSeconds = 2.1f },
            new(() => new RandomLevelObject3(), Glyphs(LetterSets.Set3Tags()), "obj3") { CreateTime = 1f, MinSeconds = 1.6f, MaxSeconds = 2.6f },
        ]) { Bonus = true, RedBalloons = level == 9 },
        >= 11 and <= 20 => Combined(level),
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "levels run from 1 to 20"),
    };

    /// <summary>Levels 11 to 20: aspirated (11, 12), nasal (13, 14), easy vowel signs (15 to 17), harder ones (18 to 20).</summary>
    private static LevelSetup Combined(int level)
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
        return new LevelSetup(level, () => NewLevelsController(level),
            [
                new(make, glyphs) { MinSeconds = min, MaxSeconds = max },
                new(make, glyphs) { CreateTime = 0.4f, MinSeconds = min * 2, MaxSeconds = max * 2 },
            ])
        { Bonus = true, MissArea = LevelScene.CombinedMissArea, RedBalloons = level % 2 == 0 };
    }

    private static LevelController NewLevelsController(int level)
    {
        newLevelsTimecount c = level switch
        {
            11 => new level11_timeCount(), 12 => new level_12Timeount(), 13 => new level_13Timecount(), 14 => new level14_timecount(),
            15 => new level_15_timecount(), 16 => new level_16_timecount(), 17 => new level_17_timecount(), 18 => new level_18_timecount(),
            19 => new level_19_timecount(), _ => new level_20_timecount(),
        };
        c.UseTableRow();
        return c;
    }
}

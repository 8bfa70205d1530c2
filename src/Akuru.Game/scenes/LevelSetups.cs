using Akuru.Game.Control;
using Akuru.Game.Core;

namespace Akuru.Game.Scenes;

/// <summary>
/// Which spawners each level holds and how fast they go. Rates are chosen so that every level's stars can be
/// reached in its time by a quick player; the headless scripted plays check it.
/// </summary>
internal static class LevelSetups
{
    private static string[] Glyphs(string[] tags) => LetterSets.GlyphsOf(tags);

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
            [new(() => new Level05_objectControll(), Glyphs(LetterSets.Set2bTags()), "ran") { MinSeconds = 0.7f, MaxSeconds = 1.3f }]),
        6 => new(6, () => new TimeCount_Level06(),
        [
            new(() => new randomLevelObject1(), Glyphs(LetterSets.Set1Tags()), "ran") { MinSeconds = 1.4f, MaxSeconds = 2.2f },
            new(() => new RandomLevelObject2(), Glyphs(LetterSets.Set2Tags()), "ran2") { CreateTime = 0.7f, MinSeconds = 1.4f, MaxSeconds = 2.2f },
        ]),
        7 => new(7, () => new level07_timecount(),
        [
            new(() => new RandomLevelObject2(), Glyphs(LetterSets.Set2Tags()), "ran") { MinSeconds = 1.2f, MaxSeconds = 2f },
            new(() => new Level3Balloon(), Glyphs(LetterSets.Set3bTags()), "ran2") { CreateTime = 0.6f, MinSeconds = 1.2f, MaxSeconds = 2f },
        ]),
        8 or 9 or 10 => new(level, level switch { 8 => () => new Level08_timecount(), 9 => () => new level09_timecount(), _ => () => new level10_timecount() },
        [
            new(() => new randomLevelObject1(), Glyphs(LetterSets.Set1Tags()), "ran") { MinSeconds = 1.3f, MaxSeconds = 2.1f },
            new(() => new RandomLevelObject2(), Glyphs(LetterSets.Set2Tags()), "ran2") { CreateTime = 0.5f, MinSeconds = 1.3f, MaxSeconds = 2.1f },
            new(() => new RandomLevelObject3(), Glyphs(LetterSets.Set3Tags()), "obj3") { CreateTime = 1f, MinSeconds = 1.6f, MaxSeconds = 2.6f },
        ]),
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "no setup for this level yet"),
    };
}

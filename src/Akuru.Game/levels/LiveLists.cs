using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Levels;

/// <summary>
/// Every class-level live list of balloons and clouds. Whatever leaves play (a miss, a screen edge) leaves all of
/// them: a list that kept it would hand a later pop, payment or count an object the engine has already destroyed.
/// </summary>
public static class LiveLists
{
    /// <summary>The per-letter lists of the three per-letter controllers.</summary>
    public static IEnumerable<List<GameObject>> PerLetter() =>
        Level_06_controll.LetterLists.Concat(Level_07_controll.LetterLists).Concat(Level_08_controll.LetterLists);

    /// <summary>Every family's live list.</summary>
    public static IEnumerable<List<GameObject>> All() =>
        new[] { baseClass.gamelist, NewLevelsBaseClass.gamelist, BalloonFall_01.gamelist, balloonFsll_02.gamelist, BonusBalloon.gamelist, BonusCloudMovement.gamelist }
            .Concat(PerLetter()).Concat(FreeMode.FreeModeBalloonControll.Lists);

    /// <summary>
    /// Every live letter of a scene with its glyph, each object once; <c>Rising</c> is false for the drifting
    /// clouds, which never escape upwards. A bonus balloon already bursting is no longer in play.
    /// </summary>
    public static IEnumerable<LiveLetter> Letters(Scene scene)
    {
        var seen = new HashSet<GameObject>();
        foreach (var list in All())
        {
            foreach (var obj in list.ToArray())
            {
                if (obj.IsDestroyed || obj.Scene != scene || !seen.Add(obj) || BonusBalloon.IsBursting(obj)) continue;
                var lingers = ReferenceEquals(list, BonusBalloon.gamelist) ? BonusBalloon.PopSeconds : 0f;
                if (BalloonLetter.GlyphOf(obj) is { } glyph) yield return new LiveLetter(obj, glyph, !ReferenceEquals(list, BonusCloudMovement.gamelist), lingers);
            }
        }
    }

    /// <summary>Takes the object out of every live list it is in, as often as it is there.</summary>
    public static void Forget(GameObject obj)
    {
        foreach (var list in All()) list.RemoveAll(b => b == obj);
    }
}

/// <summary>
/// A letter in play: the balloon (or cloud), the glyph that pops it, and how long its glyph stays in the field after
/// the pop (a bonus balloon pays a moment later).
/// </summary>
public readonly record struct LiveLetter(GameObject Balloon, string Glyph, bool Rising, float Lingers = 0);

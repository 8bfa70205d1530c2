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

    /// <summary>Takes the object out of every live list it is in, as often as it is there.</summary>
    public static void Forget(GameObject obj)
    {
        foreach (var list in All()) list.RemoveAll(b => b == obj);
    }
}

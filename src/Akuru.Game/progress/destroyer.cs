/*
 * Handles the buttons that restart a level, move on to the next one, or leave for the menus, free
 * mode and leaderboard pages. Paths that start play call reset before loading the scene, so time
 * runs and PlayState is fresh when it opens. The way to the next level out of levels 1 to 9 is
 * also gated by the cached best in DecriptData, checked against NextLevelThresholds. Numbered
 * methods and the handlers built by RestartOf, NextOf, NextWithAdOf and BoardOf lead to the same
 * few shared steps.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Scenes;

namespace Akuru.Game.Progress;

/// <summary>
/// The one reset of the play state, and the buttons of the result and pause panels that lead out of a level.
/// </summary>
public sealed class destroyer : Behaviour
{
    /// <summary>Puts the play state back before a level or free mode starts. Best scores and preferences stay.</summary>
    public static void reset(Time time)
    {
        // The time scale lives on the engine's Time object, not in PlayState, so it needs its own
        // line; a level entered with it at 0 would stand still.
        time.timeScale = 1;
        PlayState.Reset();
    }

    /// <summary>
    /// Takes a scene name, not a level number; the numbered handlers and RestartOf get it from
    /// SceneNames.Level.
    /// </summary>
    public void Restartlevel(string level)
    {
        reset(Time);
        Game.Scenes.LoadScene(level);
        levelUnlock.DestroyBanner();
    }

    public void restartlevel_01() => Restartlevel(SceneNames.Level(1));
    public void restartlevel_02() => Restartlevel(SceneNames.Level(2));
    public void restartlevel_03() => Restartlevel(SceneNames.Level(3));
    public void restartlevel_04() => Restartlevel(SceneNames.Level(4));
    public void restartlevel_05() => Restartlevel(SceneNames.Level(5));
    public void restartlevel_06() => Restartlevel(SceneNames.Level(6));
    public void restartlevel_07() => Restartlevel(SceneNames.Level(7));
    public void restartlevel_08() => Restartlevel(SceneNames.Level(8));
    public void restartlevel_09() => Restartlevel(SceneNames.Level(9));
    public void restartlevel_10() => Restartlevel(SceneNames.Level(10));
    public void restartlevel_11() => Restartlevel(SceneNames.Level(11));
    public void restartlevel_12() => Restartlevel(SceneNames.Level(12));
    public void restartlevel_13() => Restartlevel(SceneNames.Level(13));
    public void restartlevel_14() => Restartlevel(SceneNames.Level(14));
    public void restartlevel_15() => Restartlevel(SceneNames.Level(15));
    public void restartlevel_16() => Restartlevel(SceneNames.Level(16));
    public void restartlevel_17() => Restartlevel(SceneNames.Level(17));
    public void restartlevel_18() => Restartlevel(SceneNames.Level(18));
    public void restartlevel_19() => Restartlevel(SceneNames.Level(19));
    public void restartlevel_20() => Restartlevel(SceneNames.Level(20));

    /// <summary>The restart handler of a level, 1 to 20, as a scene binds it.</summary>
    public Action RestartOf(int level) => () => Restartlevel(SceneNames.Level(level));

    /// <summary>
    /// Checks no score itself: the gate is in ToLevel and NextWithAdOf, and NextOf comes straight
    /// here from level 10 on.
    /// </summary>
    public void nextlevel(string level)
    {
        reset(Time);
        Game.Scenes.LoadScene(level);
    }

    /// <summary>The best a level needs before the next-level button leads on (levels 1 to 9).</summary>
    public static readonly IReadOnlyDictionary<int, int> NextLevelThresholds = new Dictionary<int, int>
    {
        [1] = 700, [2] = 700, [3] = 700, [4] = 1500, [5] = 1500, [6] = 1500, [7] = 1500, [8] = 2500, [9] = 3000,
    };

    /// <summary>
    /// Takes the level to enter and tests the one before it: ToLevel(5) needs a best of at least
    /// 1500 on level 4. Below that the press does nothing. Valid for 2 to 10 only, as the threshold
    /// table has keys 1 to 9 and a missing key throws. NextOf comes here for levels 1 to 9 and then
    /// ignores its own scene name.
    /// </summary>
    private void ToLevel(int level)
    {
        if (DecriptData.Level(level - 1) >= NextLevelThresholds[level - 1]) nextlevel(SceneNames.Level(level));
    }

    public void ToLevel_02() => ToLevel(2);
    public void ToLevel_03() => ToLevel(3);
    public void ToLevel_04() => ToLevel(4);
    public void ToLevel_05() => ToLevel(5);
    public void ToLevel_06() => ToLevel(6);
    public void ToLevel_07() => ToLevel(7);
    public void ToLevel_08() => ToLevel(8);
    public void ToLevel_09() => ToLevel(9);
    public void ToLevel_10() => ToLevel(10);

    /// <summary>The next-level handler after <paramref name="level"/>: thresholds up to level 10, then straight on.</summary>
    public Action NextOf(int level, string next) =>
        level <= 9 ? () => ToLevel(level + 1) : () => nextlevel(next);

    /// <summary>The level-complete panel's next-level button: the same thresholds, then an interstitial first when one has loaded.</summary>
    public Action NextWithAdOf(int level, string next) => () =>
    {
        // Here the number is the level being left, unlike in ToLevel. The level <= 9 test must
        // come first, because the table has no entry from 10 on. It runs at the press, not when
        // the handler is built, so a best cached in between counts: on level 1, 699 stops here and
        // 700 goes on.
        if (level <= 9 && DecriptData.Level(level) < NextLevelThresholds[level]) return;
        Ads.IntastianalAds.playAdsonnextlevel(Game, next);
    };

    public void restartfreemode()
    {
        reset(Time);
        // Zeroed before the load, so the new round does not start from the last round's count.
        FreeMode.FreeModeHit.balloonhitcount = 0;
        Game.Scenes.LoadScene(SceneNames.FreeMode);
    }

    /// <summary>The leaderboard page of level 1; the others follow.</summary>
    public void weburl() => Online.LeaderboardPages.Open(Game, "1");
    /// <summary>
    /// The page is named by the plain level number without a leading zero, the same text BoardOf
    /// builds.
    /// </summary>
    public void weburllvl02() => Online.LeaderboardPages.Open(Game, "2");
    public void weburllvl03() => Online.LeaderboardPages.Open(Game, "3");
    public void weburllvl04() => Online.LeaderboardPages.Open(Game, "4");
    public void weburllvl05() => Online.LeaderboardPages.Open(Game, "5");
    public void weburllvl06() => Online.LeaderboardPages.Open(Game, "6");
    public void weburllvl07() => Online.LeaderboardPages.Open(Game, "7");
    public void weburllvl08() => Online.LeaderboardPages.Open(Game, "8");
    public void weburllvl09() => Online.LeaderboardPages.Open(Game, "9");
    public void weburllvl10() => Online.LeaderboardPages.Open(Game, "10");
    public void weburllvl11() => Online.LeaderboardPages.Open(Game, "11");
    public void weburllvl12() => Online.LeaderboardPages.Open(Game, "12");
    public void weburllvl13() => Online.LeaderboardPages.Open(Game, "13");
    public void weburllvl14() => Online.LeaderboardPages.Open(Game, "14");
    public void weburllvl15() => Online.LeaderboardPages.Open(Game, "15");
    public void weburllvl16() => Online.LeaderboardPages.Open(Game, "16");
    public void weburllvl17() => Online.LeaderboardPages.Open(Game, "17");
    public void weburllvl18() => Online.LeaderboardPages.Open(Game, "18");
    public void weburllvl19() => Online.LeaderboardPages.Open(Game, "19");
    public void weburllvl20() => Online.LeaderboardPages.Open(Game, "20");

    /// <summary>The board button of a level's panel.</summary>
    public Action BoardOf(int level) => () => Online.LeaderboardPages.Open(Game, level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void FBShare() => Game.Scenes.LoadScene(SceneNames.Facebook);
    public void Googleplay() => Game.Scenes.LoadScene(SceneNames.GooglePlayGames);
    public void Destroy_object() { }
    public void Level02_Destroy_object() { }
    public void Level03_Destroy_object() { }

    /// <summary>
    /// Restores the time scale but does not call reset, so PlayState keeps its values until a path
    /// that starts play clears them.
    /// </summary>
    public void levelselectScene()
    {
        Time.timeScale = 1;
        Game.Scenes.LoadScene(SceneNames.LevelSelect);
    }

    public void MainMenuLoad()
    {
        // Set directly for the same reason as in levelselectScene: a menu needs running time, not
        // a fresh play state.
        Time.timeScale = 1;
        Game.Scenes.LoadScene(SceneNames.StartScreen);
        levelUnlock.DestroyBanner();
    }
}

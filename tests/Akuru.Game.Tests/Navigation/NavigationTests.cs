/*
 * Checks the ways out of a level: the next-level buttons with their thresholds, restarting, and
 * the main menu. The tests call the destroyer component in a running level 1, step one frame so
 * that the scene change takes effect, and then read the current scene's name. Best scores, the
 * running score, the banner and the hit flags are static and outlive a scene, so the tests also
 * check which of them a change of scene resets. The last test covers a button whose handler
 * throws.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.FreeMode;
using Akuru.Game.Levels;
using Akuru.Game.Progress;
using Akuru.Game.Tests.Control;

namespace Akuru.Game.Tests.Navigation;

[Collection(PlayStateCollection.Name)]
public class NavigationTests
{
    /// <summary>
    /// The component belongs to the level's scene, so it is fetched from there by the name of its
    /// object.
    /// </summary>
    private static destroyer Exits(LevelOne level) => level.Scene.Find("destroyer")!.GetComponent<destroyer>()!;

    [Theory]
    [InlineData(1499, "level_1")]
    [InlineData(1500, "level_5")]
    public void The_next_level_button_leads_on_only_from_its_threshold(int bestOfLevel4, string sceneAfter)
    {
        using var level = new LevelOne();
        // The best score of level 4 opens level 5, not the running score. The 300 set below shows
        // which way it went: it is reset to 0 when the level opens and kept when the button
        // refuses.
        DecriptData.HighScoreLevel04 = bestOfLevel4;
        score.gamescore = 300;
        score.gamescoreExt = new IntExt(300);
        Exits(level).ToLevel_05();
        level.Host.Frame();
        level.Engine.Scenes.Current!.name.ShouldBe(sceneAfter);
        if (sceneAfter == "level_5") score.gamescore.ShouldBe(0);
        else score.gamescore.ShouldBe(300);
    }

    /// <summary>
    /// Turns the number from the test data into a call, since each target level has a method of its
    /// own.
    /// </summary>
    private static void NextLevelButton(destroyer exits, int to)
    {
        switch (to)
        {
            case 2: exits.ToLevel_02(); break;
            case 3: exits.ToLevel_03(); break;
            case 4: exits.ToLevel_04(); break;
            case 5: exits.ToLevel_05(); break;
            case 6: exits.ToLevel_06(); break;
            case 7: exits.ToLevel_07(); break;
            case 8: exits.ToLevel_08(); break;
            case 9: exits.ToLevel_09(); break;
            case 10: exits.ToLevel_10(); break;
            default: throw new ArgumentOutOfRangeException(nameof(to));
        }
    }

    [Theory]
    [InlineData(2, 700)]
    [InlineData(3, 700)]
    [InlineData(4, 700)]
    [InlineData(5, 1500)]
    [InlineData(6, 1500)]
    [InlineData(7, 1500)]
    [InlineData(8, 1500)]
    [InlineData(9, 2500)]
    [InlineData(10, 3000)]
    public void Each_next_level_button_opens_its_level_from_the_best_of_the_one_before_and_not_one_point_below(int to, int needed)
    {
        using var level = new LevelOne();
        // The threshold is read from the level before the target: for level 9, a best of 2499 on
        // level 8 is refused and 2500 is enough.
        DecriptData.Level(to - 1) = needed - 1;
        NextLevelButton(Exits(level), to);
        level.Host.Frame();
        level.Engine.Scenes.Current!.name.ShouldBe("level_1");

        // The refused call left level 1 running, so the same scene can be used for the second try.
        DecriptData.Level(to - 1) = needed;
        NextLevelButton(Exits(level), to);
        level.Host.Frame();
        level.Engine.Scenes.Current!.name.ShouldBe($"level_{to}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(20)]
    public void Restarting_a_level_resets_the_play_state_loads_it_and_takes_the_banner_away(int n)
    {
        using var level = new LevelOne();
        var banner = new LevelSelect.FakeBanner("unit", levelUnlock.BannerSize, levelUnlock.BannerPosition);
        // The banner is held in a static field and would outlive the scene, so a restart has to
        // destroy it once and clear the field.
        levelUnlock.nativeExpressAdView = banner;
        level.Controller.Pause();
        score.gamescore = 450;
        score.gamescoreExt = new IntExt(450);
        var exits = Exits(level);
        // The method is only chosen here, on level 1's destroyer; it runs below, after the paused
        // state, banner and score are in place.
        Action restart = n switch { 1 => exits.restartlevel_01, 12 => exits.restartlevel_12, _ => exits.restartlevel_20 };

        restart();
        level.Host.Frame();

        level.Engine.Scenes.Current!.name.ShouldBe($"level_{n}");
        banner.Destroys.ShouldBe(1);
        levelUnlock.nativeExpressAdView.ShouldBeNull();
        (score.gamescore, score.gamescoreExt.get()).ShouldBe((0, 0));
    }

    [Fact]
    public void The_reset_puts_back_every_row_of_the_play_state_and_a_second_reset_changes_nothing()
    {
        // Every value set below differs from what the reset leaves, so a row that was skipped
        // would be noticed.
        using var level = new LevelOne().UntilPlay();
        var stray = level.Scene.Add(new GameObject("stray"));
        level.Engine.Time.timeScale = 0;
        score.gamescore = 700;
        score.gamescoreExt = new IntExt(700);
        FreeModeHit.balloonhitcountExt = new IntExt(4);
        FreeModeHit.balloonhitcount = 4;
        // The reset puts this one back to 10, not to 0, so 6 tells a missing reset from a wrong
        // one.
        FreeModeHit.startballooncount = 6;
        Hit.balloonhit = true;
        BalloonFall_01.ballooncount = 7;
        balloonFsll_02.ballooncount = 3;
        BonusBalloon.timebonus = true;
        Level_06_hit.hit = true;
        Level_07_hit.hit = true;
        FreeModeTimeCount.videoAdsControlplay = true;
        // The array keeps hold of the very lists that were filled, so the check after the reset
        // looks at those and not at a new enumeration.
        var lists = LiveLists.All().ToArray();
        foreach (var list in lists) list.Add(stray);

        // The second pass resets a state that is already clean and has to give the same values,
        // which shows that nothing is toggled or counted on.
        for (var round = 0; round < 2; round++)
        {
            destroyer.reset(level.Engine.Time);
            level.Engine.Time.timeScale.ShouldBe(1f);
            (score.gamescore, score.gamescoreExt.get(), FreeModeHit.balloonhitcountExt.get()).ShouldBe((0, 0, 0));
            (FreeModeHit.balloonhitcount, FreeModeHit.startballooncount).ShouldBe((0, 10));
            (Hit.balloonhit, BalloonFall_01.ballooncount, balloonFsll_02.ballooncount).ShouldBe((false, 0, 0));
            (BonusBalloon.timebonus, Level_06_hit.hit, Level_07_hit.hit, FreeModeTimeCount.videoAdsControlplay).ShouldBe((false, false, false, false));
            lists.Where(list => list.Count > 0).ShouldBeEmpty();
        }
        // The lists of every family, the cloud's and the 22 of free mode among them.
        lists.ShouldContain(BonusCloudMovement.gamelist);
        lists.ShouldContain(FreeModeBalloonControll.MA_gamelist);
        lists.ShouldContain(Level_06_controll.LA_gamelist);
        lists.ShouldContain(NewLevelsBaseClass.gamelist);
    }

    [Fact]
    public void The_main_menu_from_a_paused_level_opens_unpaused_and_keeps_the_score_until_the_next_start()
    {
        using var level = new LevelOne().UntilPlay();
        // One pop gives the 100 points that must still be there in the menu.
        level.PopNext();
        level.Controller.Pause();
        Exits(level).MainMenuLoad();
        level.Host.Frame();
        level.Engine.Scenes.Current!.name.ShouldBe("StartScreen");
        // The pause set the time scale to 0; left that way, the start screen would open frozen.
        level.Engine.Time.timeScale.ShouldBe(1);
        score.gamescore.ShouldBe(100);
    }

    [Fact]
    public void A_button_whose_handler_fails_is_logged_and_the_game_goes_on()
    {
        using var level = new LevelOne();
        var button = level.Scene.FindAll("next").Single().GetComponent<Akuru.Engine.Button>()!;
        // The usual listener is removed first, so the click runs the failing handler and does not
        // also change the scene.
        button.RemoveAllListeners();
        button.AddListener(() => throw new InvalidOperationException("broken button"));
        // The button's parent is shown before the click, so that the button is there to be hit.
        button.gameObject.Parent!.Show();
        // The button's position is already in canvas pixels, so it needs no conversion from world
        // units.
        level.Host.Click(new System.Numerics.Vector2(button.gameObject.Position.X, button.gameObject.Position.Y));
        level.Log.Recent.ShouldContain(l => l.Contains("broken button"));
        // Passes if another frame runs without an exception coming out.
        level.Host.Frame();
    }
}

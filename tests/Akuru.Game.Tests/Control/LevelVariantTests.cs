/*
 * Checks the level table and the play that depends on it. LevelTableTests compares rows of
 * LevelTable with the level-select panels, the unlock thresholds and literal numbers, without
 * running a scene. LevelVariantTests starts whole levels through LevelOne, waits until gamestart,
 * then forces a situation by writing the clock, the score or a static balloon counter, and
 * advances frames until the controller has acted on it. The score lives in gamescore and
 * gamescoreExt, so tests that force a score set both before the frame that reads them.
 */
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Levels;
using Akuru.Game.Progress;

namespace Akuru.Game.Tests.Control;

public class LevelTableTests
{
    /// <summary>
    /// Pairs each panel with its level number, since the panel types carry their star limits
    /// separately from the table.
    /// </summary>
    public static TheoryData<StarPanel, int> FixedPanels() => new()
    {
        { new level01select(), 1 }, { new leveSelect_02(), 2 }, { new levelSelect_03(), 3 }, { new LevelSelect_04(), 4 },
        { new level05_select(), 5 }, { new level06_select(), 6 }, { new level07_select(), 7 }, { new Level08_select(), 8 },
        { new Level09_select(), 9 }, { new level10_select(), 10 },
    };

    [Theory]
    [MemberData(nameof(FixedPanels))]
    public void The_level_select_stars_are_the_results_panel_stars(StarPanel panel, int level)
    {
        var row = LevelTable.Row(level);
        (panel.OneStar, panel.TwoStars, panel.ThreeStars).ShouldBe((row.OneStar, row.TwoStars, row.ThreeStars));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    public void A_combined_level_s_one_star_is_what_opens_the_next_level(int level)
    {
        // Runs from level 12's threshold to level 20's, as the argument is one above the row; a
        // change to either table alone breaks the match.
        LevelTable.Row(level).OneStar.ShouldBe(levelUnlock.Threshold(level + 1));
        LevelTable.Row(level).TwoStars.ShouldBeGreaterThan(LevelTable.Row(level).OneStar);
        LevelTable.Row(level).ThreeStars.ShouldBeGreaterThan(LevelTable.Row(level).TwoStars);
    }

    [Theory]
    [InlineData(2, 10)]
    [InlineData(3, 11)]
    [InlineData(4, 12)]
    [InlineData(5, 13)]
    [InlineData(6, 14)]
    [InlineData(7, 15)]
    [InlineData(8, 16)]
    [InlineData(9, 17)]
    [InlineData(10, 18)]
    [InlineData(11, 19)]
    public void Up_to_level_11_a_level_opens_at_the_pass_score_of_the_one_before(int level, int _)
    {
        // Level 2, for example, opens at level 1's pass score of 1000, and level 11 at level 10's
        // 7500.
        levelUnlock.Threshold(level).ShouldBe(LevelTable.Row(level - 1).PassScore);
    }

    [Theory]
    [InlineData(1, 45, 2, 1000, 1600, 2200, 600)]
    [InlineData(2, 60, 3, 1000, 1500, 2100, 600)]
    [InlineData(3, 30, 2, 1200, 2200, 3500, 600)]
    [InlineData(4, 60, 2, 2250, 3750, 4100, 1000)]
    [InlineData(5, 60, 2, 2600, 3750, 4100, 600)]
    [InlineData(6, 60, 2, 2800, 3500, 4700, 1000)]
    [InlineData(7, 60, 2, 3000, 3400, 5000, 1500)]
    [InlineData(8, 120, 2, 6000, 10000, 15000, 1500)]
    [InlineData(9, 180, 2, 7000, 15000, 20000, 2000)]
    [InlineData(10, 180, 2, 7500, 10000, 15000, 2500)]
    public void The_first_ten_levels_play_by_their_times_thresholds_milestones_texts_and_keys(
        int level, float time, float nameWait, int one, int two, int three, int milestone)
    {
        // The pass score is compared with the one-star limit, so passing a level and earning its
        // first star are the same condition.
        var row = LevelTable.Row(level);
        (row.Time, row.NameWait, row.Milestone, row.PassScore).ShouldBe((time, nameWait, milestone, one));
        // Probes both sides of the limits. For level 1 the scores 999, 1000, 1599, 1600 and 2200
        // give 0, 1, 1, 2 and 3 stars, so each limit is inclusive.
        new[] { one - 1, one, two - 1, two, three }.Select(row.StarsFor).ShouldBe([0, 1, 1, 2, 3]);
        // Level 3 leaves 3000 to 3499 open; it counts three stars there.
        if (level != 3) row.StarsFor(three - 1).ShouldBe(2);
        row.LostPrefix.ShouldBe($"LEVEL {level:00} SCORE   ");
        // The key for the best score pads the number to two digits, while Id and Next below do
        // not: level 3 has level_03, 3 and level_4. Saved scores are found by this exact text.
        row.BestKey.ShouldBe($"level_{level:00}");
        row.Id.ShouldBe(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        row.Next.ShouldBe($"level_{level + 1}");
        // Bonus time and the count-up from 0 belong to levels 8 and up.
        (row.TimeBonus, row.CountUpFromZero).ShouldBe((level >= 8, level >= 8));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(15)]
    [InlineData(20)]
    public void The_combined_levels_run_120_seconds_with_bonus_time_and_a_milestone_at_their_pass_score(int level)
    {
        var row = LevelTable.Row(level);
        (row.Time, row.NameWait, row.TimeBonus, row.CountUpFromZero).ShouldBe((120f, 2f, true, true));
        // Unlike the first ten levels, where the milestone has its own value, here it has to move
        // together with the one-star limit.
        row.Milestone.ShouldBe(row.OneStar);
        row.LostPrefix.ShouldBe($"LEVEL {level} SCORE   ");
        row.BestKey.ShouldBe($"level_{level}");
    }

    [Theory]
    [InlineData(9, 14999, 1)]
    [InlineData(9, 15000, 2)]
    [InlineData(9, 20000, 3)]
    [InlineData(3, 2999, 2)]
    [InlineData(3, 3000, 3)]
    [InlineData(7, 3399, 1)]
    [InlineData(7, 3400, 2)]
    public void Stars_follow_the_table(int level, int points, int stars)
    {
        LevelTable.Row(level).StarsFor(points).ShouldBe(stars);
    }
}

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters because scores,
/// balloon counts and lists are static.
/// </summary>
[Collection(PlayStateCollection.Name)]
public class LevelVariantTests
{
    [Fact]
    public void Level_2_counts_the_time_bonus_in_its_pass_test()
    {
        using var level = new LevelOne(level: 2);
        level.Host.RunUntil(() => level.AnyController.gamestart, 20);
        // 800 alone is below the pass score of 1000. The 5 whole seconds left pay 5 x 50 = 250,
        // giving 1050, so the level is complete only if the bonus is added before the pass test.
        score.gamescore = 800;
        score.gamescoreExt = new IntExt(800);
        // The extra 0.2 seconds keep the whole-second count at 5 while the frame below takes its
        // time off the clock.
        level.AnyController.timeLift = 5.2f;
        balloonFsll_02.ballooncount = 15;
        level.Host.Frame();
        score.gamescoreExt.get().ShouldBe(1050);
        level.Shown("levelcomplete").ShouldBeTrue();
        level.Label("score").ShouldBe("1050");
    }

    private static Animator Bell(LevelOne level) => level.Scene.Find("bellrigs")!.GetComponent<Animator>()!;

    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(15)]
    [InlineData(20)]
    public void A_bonus_balloon_at_8_seconds_adds_10_stops_the_bell_swinging_and_hides_the_final_count(int n)
    {
        using var level = new LevelOne(level: n);
        var c = level.AnyController;
        level.Host.RunUntil(() => c.gamestart, 20);
        // Taken before the last seconds begin, while the bell still has its resting animation, to
        // compare with after the bonus.
        var still = Bell(level).runtimeAnimatorController;
        // The full length of the level has to grow with the time left, so it is remembered here
        // and expected to be 10 higher.
        var full = c.spendtime;
        c.timeLift = 8f;
        level.Host.Frame();
        level.Shown("finalcount").ShouldBeTrue();
        Bell(level).runtimeAnimatorController.ShouldBe(c.bellriginanim);
        level.Scene.Find("bellrigs")!.GetComponent<AudioSource>()!.volume.ShouldBe(0.05f);

        BonusBalloon.timebonus = true;
        level.Host.Frame();

        // 8 + 10 gives 18; the tolerance covers the time of the two frames run since the clock was
        // set.
        c.timeLift.ShouldBe(18f, 0.1f);
        c.spendtime.ShouldBe(full + 10);
        level.Shown("finalcount").ShouldBeFalse();
        level.Scene.Find("bellrigs")!.GetComponent<AudioSource>()!.volume.ShouldBe(0);
        Bell(level).runtimeAnimatorController.ShouldNotBe(c.bellriginanim);
        Bell(level).runtimeAnimatorController.ShouldBe(still);
        // The controller consumes the static flag. If it stayed raised, later frames would add
        // another 10 seconds.
        BonusBalloon.timebonus.ShouldBeFalse();
    }

    [Fact]
    public void A_bell_with_no_still_animation_goes_back_to_its_first_pose_and_the_log_says_so()
    {
        using var level = new LevelOne(level: 9);
        var c = level.AnyController;
        // Cleared before play starts, so the controller has to fall back on the animation the bell
        // had at first.
        c.emptyanim = null;
        level.Host.RunUntil(() => c.gamestart, 20);
        var first = Bell(level).runtimeAnimatorController;
        c.timeLift = 8f;
        level.Host.Frame();
        BonusBalloon.timebonus = true;
        level.Host.Frame();
        Bell(level).runtimeAnimatorController.ShouldBe(first);
        Bell(level).runtimeAnimatorController.ShouldNotBe(c.bellriginanim);
        // More frames pass before the count, so a message repeated on each frame would show up as
        // more than one.
        level.Host.Frame(3);
        level.Log.Recent.Count(l => l.Contains("no still animation", StringComparison.Ordinal)).ShouldBe(1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_balloon_count_that_jumps_past_15_ends_the_level_by_goal_once(int n)
    {
        using var level = new LevelOne(level: n);
        var c = level.AnyController;
        level.Host.RunUntil(() => c.gamestart, 20);
        score.gamescore = 1200;
        score.gamescoreExt = new IntExt(1200);
        c.timeLift = 10.2f;
        // Writes the counter that the level under test reads: level 1 and level 2 keep separate
        // static ones.
        void Count(int value)
        {
            if (n == 1) BalloonFall_01.ballooncount = value;
            else balloonFsll_02.ballooncount = value;
        }
        Count(14);
        level.Host.Frame();
        c.HasEnded.ShouldBeFalse();

        // Going from 14 to 16 skips 15, so a goal test for exact equality would miss it; reaching
        // or passing 15 must end the level.
        Count(16);
        level.Host.Frame();
        c.HasEnded.ShouldBeTrue();
        c.ballooncountok.ShouldBeTrue();
        level.Engine.Time.timeScale.ShouldBe(0);
        // 10 whole seconds left pay 10 x 50 on top.
        score.gamescoreExt.get().ShouldBe(1700);
        // A still higher count must not pay again: 1200 + 500 = 1700 has to stand, where a second
        // payment would give 2200.
        Count(17);
        level.Host.Frame(3);
        score.gamescore.ShouldBe(1700);
        score.gamescoreExt.get().ShouldBe(1700);
        level.Shown("levelcomplete").ShouldBeTrue();
    }

    [Fact]
    public void In_level_3_a_pause_in_the_last_ten_seconds_leaves_the_bell_ringing_and_the_time_out_silences_it_and_fills_the_stars()
    {
        using var level = new LevelOne(level: 3);
        var c = level.AnyController;
        level.Host.RunUntil(() => c.gamestart, 20);
        var bell = level.Scene.Find("bellrigs")!.GetComponent<AudioSource>()!;
        c.timeLift = 5f;
        level.Host.Frame();
        bell.volume.ShouldBe(0.05f);
        c.Pause();
        level.Host.Frame(3);
        bell.volume.ShouldBe(0.05f);

        // The clock stands still while paused, so the time-out below can only happen after
        // resuming.
        c.ResumeGame();
        // 2200 to 2999 is two stars in level 3.
        score.gamescore = 2300;
        score.gamescoreExt = new IntExt(2300);
        c.timeLift = 0.01f;
        level.Host.Frame(2);
        c.HasEnded.ShouldBeTrue();
        bell.volume.ShouldBe(0);
        // Single also fails when a star name occurs twice in the scene. The list gives the lit
        // stars in order from the left name to the last.
        new[] { "star1", "star2", "star3" }.Select(n => level.Scene.FindAll(n).Single().GetComponent<RawImage>()!.enabled)
            .ShouldBe([true, true, false]);
    }

    [Fact]
    public void A_time_bonus_raised_after_the_level_has_ended_adds_no_time()
    {
        using var level = new LevelOne(level: 9);
        var c = level.AnyController;
        level.Host.RunUntil(() => c.gamestart, 20);
        c.timeLift = 0.01f;
        level.Host.Frame(2);
        c.HasEnded.ShouldBeTrue();
        // Both values are read after the end, so the comparison covers only what the late bonus
        // could change.
        var (left, full) = (c.timeLift, c.spendtime);
        BonusBalloon.timebonus = true;
        level.Host.Frame(2);
        (c.timeLift, c.spendtime).ShouldBe((left, full));
    }

    [Fact]
    public void Level_5_pauses_on_Escape_and_hides_the_hint()
    {
        using var level = new LevelOne(level: 5);
        level.Host.RunUntil(() => level.AnyController.gamestart, 20);
        level.Host.Frame(2);
        level.Shown("taptext").ShouldBeTrue();
        level.Host.Press(Key.Escape);
        level.Shown("paused").ShouldBeTrue();
        level.Shown("taptext").ShouldBeFalse();
    }

    [Fact]
    public void In_a_bonus_level_a_shared_glyph_pops_the_bonus_balloon_and_the_letter_balloon()
    {
        using var level = new LevelOne(level: 8);
        level.Host.RunUntil(() => level.AnyController.gamestart, 20);
        // Both kinds of balloon appear during play, so the test waits until each list has one to
        // work with.
        level.Host.RunUntil(() => BonusBalloon.gamelist.Count > 0 && baseClass.gamelist.Count > 0, 30);
        var bonus = BonusBalloon.gamelist[0];
        var letterBalloon = baseClass.gamelist[0];
        // Sharing the tag makes one typed glyph match both balloons; the test then shows that the
        // first match does not use up the input.
        letterBalloon.tag = bonus.tag;
        level.Field.Insert(LetterSets.BaseLetters[bonus.tag]);
        level.Host.Run(0.5);
        BonusBalloon.gamelist.ShouldNotContain(bonus);
        baseClass.gamelist.ShouldNotContain(letterBalloon);
    }

    [Fact]
    public void A_combined_level_shows_its_stored_best_and_opens_with_its_own_letters()
    {
        // The best score has to be stored before the level starts. SaveHighScore is given only the
        // key, so the score is placed in gamescoreExt first.
        using var level = new LevelOne(level: 15, beforeStart: _ =>
        {
            score.gamescoreExt = new IntExt(5200);
            SavingData.SaveHighScore("level_15");
        });
        level.Host.RunUntil(() => level.AnyController.gamestart, 20);
        // The record saved under level_15 is read back by the bare number 15.
        DecriptData.getBestScore("15").ShouldBe(5200);
        level.Host.RunUntil(() => NewLevelsBaseClass.gamelist.Count > 0, 10);
        var balloon = NewLevelsBaseClass.gamelist[0];
        LetterSets.PiliAkuru_Easy().ShouldContain(NewLevelsBaseClass.GlyphOf(balloon.name));
        // The glyph comes from the balloon's own name, so the input matches whichever letter was
        // spawned.
        level.Field.Insert(NewLevelsBaseClass.GlyphOf(balloon.name));
        level.Host.Run(0.6);
        score.gamescore.ShouldBeGreaterThanOrEqualTo(100);

        // A pass (3000 and up) below the stored best: the best label keeps the stored 5200.
        score.gamescore = 3100;
        score.gamescoreExt = new IntExt(3100);
        level.AnyController.timeLift = 0.01f;
        level.Host.RunUntil(() => level.AnyController.HasEnded, 2);
        // The panel gets four seconds before its labels are read, because in this level the shown
        // score counts up from 0 and an early read could find less than 3100.
        level.Host.Run(4);
        level.Label("over").ShouldBe("SCORE  3100");
        level.Label("bestScore").ShouldBe("BEST SCORE  5200");
        DecriptData.getBestScore("15").ShouldBe(5200);
    }
}

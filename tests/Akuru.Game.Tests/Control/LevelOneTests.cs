/*
 * Plays level 1 without a window, from the intro through popping, pausing and running out of time
 * to the results panels, and checks labels, sounds, scores and saved values. Each test boots a
 * level through LevelOne, usually runs it to the start of play, then steps frames or seconds and
 * types, clicks or sets fields to reach a case quickly. Scores, balloons and best scores are
 * static, so the class shares a collection with other tests of play state, which keeps them from
 * running at the same time. Values must be set after the boot, which resets the best scores.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Progress;

namespace Akuru.Game.Tests.Control;

[Collection(PlayStateCollection.Name)]
public class LevelOneTests
{
    [Fact]
    public void The_intro_holds_time_still_then_play_starts_after_four_and_a_half_seconds()
    {
        using var level = new LevelOne();
        level.Engine.Time.timeScale.ShouldBe(0);
        level.Shown("levelNamepanel").ShouldBeTrue();
        // The checks at 2.1 s and at 4.6 s in all fall just after the name panel goes and just
        // after the 4.5 s at which play starts.
        level.Host.Run(2.1);
        level.Shown("levelNamepanel").ShouldBeFalse();
        level.Shown("count").ShouldBeTrue();
        level.Field.isFocused.ShouldBeTrue();
        level.Host.Run(2.5);
        level.Engine.Time.timeScale.ShouldBe(1);
        level.Controller.gamestart.ShouldBeTrue();
        level.Shown("count").ShouldBeFalse();
    }

    [Fact]
    public void Fifteen_popped_balloons_end_the_level_with_the_time_bonus_counted_in_the_pass_and_the_stars()
    {
        using var level = new LevelOne().UntilPlay();
        // PopNext waits for the single live balloon to come into view before typing its letter, so
        // none escapes and each pop earns its full 100 points.
        for (var k = 0; k < 15; k++) level.PopNext();
        level.Host.Frame();
        level.Engine.Time.timeScale.ShouldBe(0);
        var left = level.Controller.timeLift;
        // The seconds left are rounded to a whole number before they are paid at 50 points each. A
        // half goes to the even neighbour: 10.5 gives 10 and 11.5 gives 12.
        var bonus = (int)Math.Round(left, MidpointRounding.ToEven) * 50;
        score.gamescore.ShouldBe(1500 + bonus);
        score.gamescoreExt.get().ShouldBe(1500 + bonus);
        level.Shown("levelcomplete").ShouldBeTrue();
        level.Shown("lost").ShouldBeFalse();
        level.Log.Recent.ShouldContain($"score gameExt=  {1500 + bonus}");
        DecriptData.HighScoreLevel01.ShouldBe(1500 + bonus);

        level.Host.Run(4);
        level.Label("over").ShouldBe($"SCORE  {1500 + bonus}");
        level.Label("bestScore").ShouldBe($"BEST SCORE  {1500 + bonus}");
    }

    [Fact]
    public void Fifteen_balloons_with_950_points_and_10_4_seconds_left_pass_with_1450_and_one_star()
    {
        using var level = new LevelOne().UntilPlay();
        level.Host.RunUntil(() => BalloonFall_01.gamelist.Count == 1 && BalloonFall_01.gamelist[0].Position.Y > -4.5f, 20);
        // Set once a balloon is on screen, so that the next pop is the fifteenth and takes 850 to
        // 950 points.
        BalloonFall_01.ballooncount = 14;
        score.gamescore = 850;
        // The score is held twice, as a plain number and as an IntExt; both are set so that they
        // agree when the level ends.
        score.gamescoreExt = new IntExt(850);
        level.Controller.timeLift = 10.4f;
        // The fifteenth balloon: 950 points.
        level.Host.Type(LetterSets.BaseLetters[BalloonFall_01.gamelist[0].tag]);
        level.Host.Frame();

        level.Controller.HasEnded.ShouldBeTrue();
        // 10 whole seconds left: 10 x 50 on top of 950, counted in the pass test.
        score.gamescore.ShouldBe(1450);
        score.gamescoreExt.get().ShouldBe(1450);
        level.Shown("levelcomplete").ShouldBeTrue();
        level.Shown("lost").ShouldBeFalse();
        DecriptData.HighScoreLevel01.ShouldBe(1450);
        // 1450 lies between the thresholds of 1000 for one star and 1600 for two. FindAll is used
        // since it also reaches stars that are not shown.
        new[] { "star1", "star2", "star3" }.Select(n => level.Scene.FindAll(n).Single().GetComponent<RawImage>()!.enabled)
            .ShouldBe([true, false, false]);
        level.Field.isFocused.ShouldBeFalse();
        level.Shown("taptext").ShouldBeFalse();
        level.Host.Run(4);
        level.Shown("paused").ShouldBeFalse();
        level.Label("over").ShouldBe("SCORE  1450");
        level.Label("bestScore").ShouldBe("BEST SCORE  1450");
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(999, false)]
    public void At_time_out_exactly_1000_passes_with_one_star_and_999_shows_the_lost_panel(int points, bool passed)
    {
        using var level = new LevelOne().UntilPlay();
        score.gamescore = points;
        score.gamescoreExt = new IntExt(points);
        // This is less than a frame's time, so the clock runs out within the next two frames,
        // without any balloon popped and so without a time bonus.
        level.Controller.timeLift = 0.01f;
        level.Host.Frame(2);

        level.Controller.HasEnded.ShouldBeTrue();
        level.Shown("levelcomplete").ShouldBe(passed);
        level.Shown("levelanimation").ShouldBe(passed);
        level.Shown("lost").ShouldBe(!passed);
        level.Shown("backgroundlay").ShouldBeTrue();
        level.Shown("taptext").ShouldBeFalse();
        level.Field.isFocused.ShouldBeFalse();
        level.Scene.FindAll("star1").Single().GetComponent<RawImage>()!.enabled.ShouldBe(passed);
        if (!passed) level.Label("LostScore").ShouldBe("LEVEL 01 SCORE   999");
        // After the end neither a lost focus nor Escape brings up the pause panel.
        level.Host.Press(Key.Escape);
        level.Host.Frame(2);
        level.Shown("paused").ShouldBeFalse();
    }

    [Theory]
    // No best yet, a best beaten, a best equalled, a best kept.
    [InlineData(0, 1500, 1500)]
    [InlineData(1200, 1500, 1500)]
    [InlineData(1500, 1500, 1500)]
    [InlineData(2000, 1500, 2000)]
    public void The_count_up_rings_once_counts_to_the_score_and_the_best_label_shows_the_better_of_score_and_best(int best, int points, int shownBest)
    {
        using var level = new LevelOne().UntilPlay();
        // This must follow the boot, which sets the best score of each level to 0.
        DecriptData.HighScoreLevel01 = best;
        score.gamescore = points;
        score.gamescoreExt = new IntExt(points);
        level.Controller.gamelostOrGameComplete(points);
        // The count-up has not begun at 0.15 s and has sounded once by 0.25 s; the three seconds
        // after that let the label reach the full score.
        level.Host.Run(0.15);
        level.Audio.Played.Count(p => p == "Count").ShouldBe(0);
        level.Host.Run(0.1);
        level.Audio.Played.Count(p => p == "Count").ShouldBe(1);
        level.Host.Run(3);
        level.Label("over").ShouldBe($"SCORE  {points}");
        level.Label("bestScore").ShouldBe($"BEST SCORE  {shownBest}");
        DecriptData.HighScoreLevel01.ShouldBe(shownBest);
    }

    [Fact]
    public void The_time_label_counts_down_the_whole_seconds_left()
    {
        using var level = new LevelOne().UntilPlay();
        level.Label("timeText").ShouldBe("45");
        level.Host.Run(10);
        level.Label("timeText").ShouldBe("35");
    }

    [Fact]
    public void The_panel_stars_twinkle_one_at_a_time_from_five_seconds_on_for_seven_tenths_of_a_second()
    {
        using var level = new LevelOne();
        bool Twinkling() => new[] { level.Controller.starshine1, level.Controller.starshine2 }.Any(s => s.activeSelf);
        // The checks fall at about 4.9, 5.1 and 5.7 s, on both sides of a twinkle that starts at 5
        // s and lasts 0.7 s.
        level.Host.Run(4.9);
        Twinkling().ShouldBeFalse();
        level.Host.Run(0.2);
        Twinkling().ShouldBeTrue();
        new[] { level.Controller.starshine1, level.Controller.starshine2 }.Count(s => s.activeSelf).ShouldBe(1);
        level.Host.Run(0.6);
        Twinkling().ShouldBeFalse();
    }

    [Fact]
    public void A_time_out_with_too_few_points_shows_the_lost_panel_with_the_score()
    {
        using var level = new LevelOne().UntilPlay();
        for (var k = 0; k < 3; k++) level.PopNext();
        // Letting the clock run out with no more typing lets balloons escape, which lowers the 300
        // points earned. The 60 is a limit on the wait, longer than the 45 s of play.
        level.Host.RunUntil(() => level.Controller.HasEnded, 60);
        level.Shown("lost").ShouldBeTrue();
        level.Shown("levelcomplete").ShouldBeFalse();
        var s = score.gamescoreExt.get();
        s.ShouldBeLessThan(1000);
        // The label does not go below zero, though the score itself can.
        level.Label("LostScore").ShouldBe("LEVEL 01 SCORE   " + Math.Max(0, s));
        level.Label("timeText").ShouldBe("00");
        level.Field.isFocused.ShouldBeFalse();
    }

    [Fact]
    public void With_no_input_the_escaped_balloons_cost_25_each_and_the_label_stays_at_zero()
    {
        using var level = new LevelOne().UntilPlay();
        level.Host.RunUntil(() => BalloonFall_01.ballooncount >= 2, 30);
        // With nothing typed, the count holds escaped balloons alone: two of them make a score of
        // -50, while the label shows 0.
        score.gamescore.ShouldBe(-25 * BalloonFall_01.ballooncount);
        score.gamescoreExt.get().ShouldBe(score.gamescore);
        level.Label("score").ShouldBe("0");
        BalloonFall_01.gamelist.Count.ShouldBe(1);
    }

    [Theory]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(1599, 1)]
    [InlineData(1600, 2)]
    [InlineData(2199, 2)]
    [InlineData(2200, 3)]
    public void Stars_fill_at_the_level_s_thresholds(int points, int stars)
    {
        using var level = new LevelOne();
        score.gamescore = points;
        score.gamescoreExt = new IntExt(points);
        // Called directly, so the thresholds are tested without ending the level and without a
        // time bonus.
        level.Controller.StarFilling();
        var filled = new[] { "star1", "star2", "star3" }.Count(n => level.Scene.FindAll(n).Single().GetComponent<RawImage>()!.enabled);
        filled.ShouldBe(stars);
    }

    [Theory]
    // Three stars ring at once, after 0.3 s and after 0.6 s; two at once and after 0.1 s; one at once.
    [InlineData(1, 2200, "1123")]
    [InlineData(1, 1600, "1222")]
    [InlineData(1, 1000, "1111")]
    [InlineData(1, 999, "0000")]
    // From level 2 on the stars fill silently.
    [InlineData(2, 2100, "0000")]
    public void Level_1_rings_each_filled_star_in_turn_and_later_levels_fill_them_silently(int n, int points, string heardAt)
    {
        using var level = new LevelOne(level: n);
        score.gamescore = points;
        score.gamescoreExt = new IntExt(points);
        // AnyController takes the first LevelController on the scene's roots, so the same call
        // serves level 1 and level 2.
        level.AnyController.StarFilling();
        var heard = "";
        // Real time, as on the results panel where time stands still.
        foreach (var step in new[] { 0.05, 0.2, 0.1, 0.3 })
        {
            level.Host.Run(step);
            // Each digit is the running count of star sounds at 0.05, 0.25, 0.35 and 0.65 s. With
            // rings at 0, 0.3 and 0.6 s that reads 1, 1, 2, 3.
            heard += level.Audio.Played.Count(p => p == "Star").ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        heard.ShouldBe(heardAt);
    }

    [Fact]
    public void Losing_the_field_s_focus_pauses_the_clock_and_letter_entry_until_resume()
    {
        using var level = new LevelOne().UntilPlay();
        level.Host.Run(1);
        // The click lands outside the input field and takes its focus, which is what triggers the
        // pause.
        level.Host.Click(new System.Numerics.Vector2(300, 300));
        level.Engine.Time.timeScale.ShouldBe(0);
        level.Shown("paused").ShouldBeTrue();
        var clock = level.Controller.timeLift;
        var balloon = BalloonFall_01.gamelist[0];
        level.Host.Run(3);
        level.Controller.timeLift.ShouldBe(clock);
        // Insert puts the right letter straight into the unfocused field; the score staying at 0
        // shows that a paused game ignores it.
        level.Field.Insert(LetterSets.BaseLetters[balloon.tag]);
        score.gamescore.ShouldBe(0);

        // Emptied so that the letter inserted during the pause is not still there when play
        // resumes.
        level.Field.text = "";
        level.Controller.ResumeGame();
        level.Host.Run(1);
        level.Engine.Time.timeScale.ShouldBe(1);
        level.Shown("paused").ShouldBeFalse();
        level.Controller.timeLift.ShouldBeLessThan(clock);
        level.Field.isFocused.ShouldBeTrue();
        level.Shown("backgroundlay").ShouldBeFalse();

        // Resumed, a second loss of focus pauses again.
        level.Host.Click(new System.Numerics.Vector2(300, 300));
        level.Engine.Time.timeScale.ShouldBe(0);
        level.Shown("paused").ShouldBeTrue();
        level.Shown("backgroundlay").ShouldBeTrue();
    }

    [Fact]
    public void Escape_with_the_field_focused_takes_the_focus_and_so_pauses()
    {
        using var level = new LevelOne().UntilPlay();
        level.Host.Press(Key.Escape);
        level.Engine.Time.timeScale.ShouldBe(0);
        level.Shown("paused").ShouldBeTrue();
    }

    [Fact]
    public void Leaving_the_window_pauses_during_play()
    {
        using var level = new LevelOne().UntilPlay();
        level.Engine.SetApplicationFocus(false);
        level.Host.Frame();
        level.Shown("paused").ShouldBeTrue();
    }

    [Fact]
    public void Escape_during_the_intro_does_not_pause_and_play_starts_normally()
    {
        using var level = new LevelOne();
        level.Host.Press(Key.Escape);
        level.Shown("paused").ShouldBeFalse();
        level.UntilPlay();
        // The field may have lost focus to Escape during the intro, so two frames of play are
        // given for a late pause to show itself.
        level.Host.Frame(2);
        level.Shown("paused").ShouldBeFalse();
        level.Engine.Time.timeScale.ShouldBe(1);
    }

    [Fact]
    public void The_time_bar_empties_when_the_clock_does()
    {
        using var level = new LevelOne().UntilPlay();
        level.Host.Run(22.4);
        // 22.4 of the 45 seconds are gone, so 22.6 / 45, about 0.502, should remain on the bar.
        level.Controller.timecount.value.ShouldBe(0.5f, 0.03f);
    }

    [Fact]
    public void A_time_out_and_the_fifteenth_balloon_in_one_frame_end_the_level_once()
    {
        using var level = new LevelOne().UntilPlay();
        level.Controller.timeLift = 0.01f;
        // Both ways of ending the level are now due in the same frame.
        BalloonFall_01.ballooncount = 15;
        level.Host.Frame(3);
        // An ending logs one line with one of these beginnings, so a count of 1 means the level
        // ended once. The score line of the fifteenth-balloon ending must be missing, so the
        // time-out is the one that wins.
        level.Log.Recent.Count(l => l.StartsWith("keys1=level_01") || l.StartsWith("keys2=level_01") || l.StartsWith("decode Text")).ShouldBe(1);
        level.Log.Recent.ShouldNotContain(l => l.StartsWith("score gameExt="));
    }

    [Fact]
    public void The_warning_bell_sounds_in_the_last_ten_seconds_and_goes_silent_when_time_stops()
    {
        using var level = new LevelOne().UntilPlay();
        var bell = level.Scene.Find("bellrigs")!.GetComponent<AudioSource>()!;
        bell.volume.ShouldBe(0);
        level.Controller.timeLift = 9.5f;
        level.Host.Frame();
        // The bell is judged by its volume: 0 while silent and 0.05 once fewer than ten seconds
        // are left.
        bell.volume.ShouldBe(0.05f);
        level.Shown("finalcount").ShouldBeTrue();
        level.Controller.Pause();
        level.Host.Frame();
        bell.volume.ShouldBe(0);
    }

    [Fact]
    public void The_tutorial_character_comes_once_and_the_second_visit_skips_it()
    {
        using var first = new LevelOne(tutorialSeen: false);
        first.Host.Run(3.2);
        first.Shown("siyadoris").ShouldBeTrue();
        first.Audio.Played.ShouldContain("Speech");
        first.UntilPlay();
        // Its removal waits in game time, which starts with play.
        first.Host.Run(0.3);
        first.Shown("siyadoris").ShouldBeFalse();
        first.Prefs.GetInt(PreferenceKeys.HowPlay).ShouldBe(1);

        // A folder of its own keeps the second visit from sharing the first one's preferences;
        // just the tutorial flag is carried over.
        using var again = new LevelOne(tutorialSeen: false, folder: first.Folder + "-again");
        // The flag is read by a new store opened on the first visit's file, which shows that it
        // was written to disk and not merely kept in memory. It has to be set before the 3.2
        // seconds run, when the character would appear.
        again.Prefs.SetInt(PreferenceKeys.HowPlay, new PreferenceStore(first.Prefs.FilePath, new Log()).GetInt(PreferenceKeys.HowPlay));
        again.Host.Run(3.2);
        again.Shown("siyadoris").ShouldBeFalse();
    }

    [Fact]
    public void The_best_score_is_still_there_after_the_game_is_started_again()
    {
        using var level = new LevelOne().UntilPlay();
        for (var k = 0; k < 15; k++) level.PopNext();
        level.Host.Run(4);
        var best = DecriptData.HighScoreLevel01;
        best.ShouldBeGreaterThanOrEqualTo(1500);

        // Cleared in memory, so the value found after the next boot can only come from the
        // preference file in the shared folder.
        DecriptData.HighScoreLevel01 = 0;
        using var next = new LevelOne(folder: level.Folder);
        DecriptData.HighScoreLevel01.ShouldBe(best);
    }

    [Fact]
    public void Restart_from_the_pause_panel_starts_a_fresh_attempt_unpaused()
    {
        using var level = new LevelOne().UntilPlay();
        level.PopNext();
        level.Controller.Pause();
        level.Scene.Find("destroyer")!.GetComponent<destroyer>()!.restartlevel_01();
        // Time runs again in the first frame after the restart; in the next one the new attempt's
        // intro stops it, which is why the scale goes from 1 to 0.
        level.Host.Frame();
        level.Engine.Time.timeScale.ShouldBe(1);
        level.Host.Frame();
        level.Engine.Time.timeScale.ShouldBe(0);
        score.gamescore.ShouldBe(0);
        level.Shown("levelNamepanel").ShouldBeTrue();
    }

    [Fact]
    public void The_milestone_sound_plays_once_at_600()
    {
        using var level = new LevelOne().UntilPlay();
        // Five pops make at most 500 points, the sixth reaches 600 and sets off the sound, and the
        // seventh, at 700, must not repeat it.
        for (var k = 0; k < 5; k++) level.PopNext();
        level.Host.Frame();
        score.gamescoreExt.get().ShouldBeLessThan(600);
        level.Audio.Played.Count(p => p == "Milestone").ShouldBe(0);
        level.PopNext();
        level.Host.Frame();
        level.Audio.Played.Count(p => p == "Milestone").ShouldBe(1);
        level.PopNext().Host.Frame();
        level.Audio.Played.Count(p => p == "Milestone").ShouldBe(1);
    }
}

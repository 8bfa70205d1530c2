/*
 * Plays free mode on the headless host and checks its intro, misses, results, clock, pauses, spawn
 * pace and scoring. Each test boots its own FreeModeGame, and those that need running play call
 * UntilPlay first. They then set score, clock or spawner fields directly, or let balloons escape,
 * and step frames so the game can react before they look at labels and state. Scores, miss counts
 * and balloon lists are static, so the class belongs to a collection whose tests run one after
 * another.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.FreeMode;
using Akuru.Game.Progress;

namespace Akuru.Game.Tests.FreeMode;

[Collection(PlayStateCollection.Name)]
public class FreeModeTests
{
    /// <summary>
    /// Counts the log lines written at the end of a game, which shows whether the ending ran again
    /// in later frames.
    /// </summary>
    private static int GamesOver(FreeModeGame game) => game.Log.Recent.Count(line => line.Contains("free mode over", StringComparison.Ordinal));

    [Fact]
    public void The_intro_holds_time_still_and_play_starts_after_four_and_a_half_seconds()
    {
        using var game = new FreeModeGame();
        game.Time.timeScale.ShouldBe(0);
        game.Shown("levelNamepanel").ShouldBeTrue();
        // The intro moves on although timeScale is 0, so it can't depend on scaled time. The two
        // runs add up to 4.6 s, just past the 4.5 s at which play starts.
        game.Host.Run(2.1);
        game.Shown("levelNamepanel").ShouldBeFalse();
        game.Shown("count").ShouldBeTrue();
        game.Field.isFocused.ShouldBeTrue();
        game.Host.Run(2.5);
        game.Time.timeScale.ShouldBe(1);
        game.Controller.gamestart.ShouldBeTrue();
    }

    [Fact]
    public void The_first_game_ever_brings_the_character_for_a_long_intro_and_later_games_go_straight_to_ready()
    {
        // This game is disposed before the next one boots, because both use the same static state.
        using (var first = new FreeModeGame(tutorialSeen: false))
        {
            first.Host.Run(2.3);
            first.Shown("siyadoris").ShouldBeTrue();
            // The long intro is bracketed: play hasn't started after 2.3 + 11.5 = 13.8 s and has
            // started 0.6 s later, at 14.4 s.
            first.Host.Run(11.5);
            first.Controller.gamestart.ShouldBeFalse();
            first.Host.Run(0.6);
            first.Controller.gamestart.ShouldBeTrue();
            // The constructor left this key unset, so the 1 was written by the game itself.
            first.Prefs.GetInt(PreferenceKeys.FreePlay).ShouldBe(1);
        }
        using var later = new FreeModeGame(tutorialSeen: true);
        later.Host.Run(2.3);
        later.Shown("siyadoris").ShouldBeFalse();
        later.Host.Run(2.4);
        later.Controller.gamestart.ShouldBeTrue();
    }

    [Fact]
    public void The_tenth_escaped_balloon_ends_the_game_once_and_not_the_ninth()
    {
        using var game = new FreeModeGame().UntilPlay();
        // A pop pays into both score fields, so a test that sets the score by hand sets both to
        // the same value.
        score.gamescore = 4300;
        score.gamescoreExt = new IntExt(4300);
        // Ten balloons may be lost, so nine misses leave one and the label reads X 01.
        game.Escape(9).Host.Frame(2);
        game.Controller.gameover.ShouldBeFalse();
        game.Label("BollonCount").ShouldBe("X 01");

        game.Escape(1).Host.Frame(2);
        game.Controller.ended.ShouldBeTrue();
        game.Time.timeScale.ShouldBe(0);
        game.Label("BollonCount").ShouldBe("X 00");
        game.Label("LostScore").ShouldBe("SCORE  4300");
        game.Shown("levelcomplete").ShouldBeTrue();
        DecriptData.FreeModeHighScore.ShouldBe(4300);
        game.Prefs.GetString(SavingData.freemode).ShouldNotBeEmpty();

        // One more second of frames after the end must not log a second game over.
        game.Host.Run(1);
        GamesOver(game).ShouldBe(1);
    }

    [Fact]
    public void With_nine_misses_two_balloons_escaping_together_end_the_game_and_the_counter_goes_below_zero()
    {
        using var game = new FreeModeGame().UntilPlay();
        game.Escape(9).Host.Frame(2);
        // One balloon is left and two escape in the same physics step, so the count goes 1 - 2 =
        // -1. Both are counted, yet the ending runs only once.
        game.Escape(2).Host.Frame(2);
        game.Controller.ended.ShouldBeTrue();
        game.Label("BollonCount").ShouldBe("X -01");
        GamesOver(game).ShouldBe(1);
    }

    [Fact]
    public void A_balloon_tagged_Heart_passes_the_miss_area_uncounted_and_is_gone_a_quarter_second_later()
    {
        using var game = new FreeModeGame().UntilPlay();
        var heart = game.BalloonOf(0, Akuru.Game.Scenes.LevelScene.MissLineY);
        heart.tag = FreeModeHit.SpareTag;
        // BalloonOf listed the balloon under its letter. It is taken out by hand because the test
        // turns it into a spare after it was made.
        FreeModeBalloonControll.DA_gamelist.Remove(heart);
        game.Host.Frame(2);
        FreeModeHit.balloonhitcount.ShouldBe(0);
        game.Host.Run(0.3);
        heart.IsDestroyed.ShouldBeTrue();
    }

    [Fact]
    public void An_escaped_balloon_leaves_its_letter_list_so_a_later_pop_finds_nothing_to_pay_for()
    {
        using var game = new FreeModeGame().UntilPlay();
        var balloon = game.BalloonOf(0, Akuru.Game.Scenes.LevelScene.MissLineY);
        game.Host.Frame(2);
        // The balloon has to leave the list when it crosses the miss area, since typing a letter
        // pays for what its list holds.
        FreeModeBalloonControll.DA_gamelist.ShouldNotContain(balloon);
        game.Host.Run(0.3);
        game.Type("ද");
        score.gamescore.ShouldBe(0);
        game.Field.text.ShouldBe("");
    }

    [Theory]
    [InlineData(0, 1200, "BEST SCORE  1200", 1200)]
    [InlineData(2500, 1200, "BEST SCORE  2500", 2500)]
    [InlineData(2500, 2500, "BEST SCORE  2500", 2500)]
    [InlineData(0, 0, "BEST SCORE  0", 0)]
    public void The_best_label_shows_the_higher_of_the_final_score_and_the_cached_best(int cached, int final, string label, int cacheAfter)
    {
        // A best above zero is also saved through SavingData before boot, so the game starts with
        // a stored score as well as the cached one. With 2500 cached and a final 1200, both the
        // label and the cache must stay at 2500.
        using var game = new FreeModeGame(cachedBest: cached).UntilPlay();
        score.gamescore = final;
        score.gamescoreExt = new IntExt(final);
        game.Escape(10).Host.Frame(2);
        game.Label("best").ShouldBe(label);
        DecriptData.FreeModeHighScore.ShouldBe(cacheAfter);
    }

    /// <summary>
    /// The cases bracket the scale: 9900 earns nothing, the second star comes above 14900 and no
    /// later than 15000, and the third comes above 15000 and no later than 20000.
    /// </summary>
    [Theory]
    [InlineData(20000, 3)]
    [InlineData(15000, 2)]
    [InlineData(14900, 1)]
    [InlineData(9900, 0)]
    public void The_stars_follow_free_modes_own_scale(int final, int filled)
    {
        using var game = new FreeModeGame().UntilPlay();
        score.gamescore = final;
        score.gamescoreExt = new IntExt(final);
        var fill = game.Controller.fillStar;
        game.Escape(10).Host.Frame(2);
        var stars = new[] { game.Controller.star1, game.Controller.star2, game.Controller.star3 };
        // A star counts as filled when it shows the very texture held in fillStar.
        stars.Count(s => s.GetComponent<RawImage>()!.texture == fill).ShouldBe(filled);
    }

    /// <summary>
    /// The clock rounds to the nearest second: one physics step after 59.38 it still shows 059, but
    /// after 59.58 it shows 060. Three digits are a minimum, so 999.98 rolls over to 1000.
    /// </summary>
    [Theory]
    [InlineData(59.38f, "059")]
    [InlineData(59.58f, "060")]
    [InlineData(6.98f, "007")]
    [InlineData(999.98f, "1000")]
    public void The_clock_shows_whole_seconds_of_play_with_three_digits(float before, string shown)
    {
        using var game = new FreeModeGame().UntilPlay();
        game.Controller.palytime = before;
        var steps = game.Engine.Time.fixedDeltaTime;
        // Stops as soon as one fixed step has been added, before further steps can change the
        // label. The 0.0001 absorbs float rounding in the sum.
        game.Host.RunUntil(() => game.Controller.palytime >= before + steps - 0.0001f, 1);
        game.Label("timeText").ShouldBe(shown);
    }

    [Fact]
    public void The_clock_stands_still_while_paused()
    {
        using var game = new FreeModeGame().UntilPlay();
        game.Host.Run(1);
        game.Controller.Pause();
        var clock = game.Controller.palytime;
        game.Host.Run(2);
        game.Controller.palytime.ShouldBe(clock);
    }

    [Fact]
    public void The_milestone_sounds_once_when_the_score_sits_on_it()
    {
        using var game = new FreeModeGame().UntilPlay();
        var milestone = game.Scene.Find("timeAudio")!.GetComponent<AudioSource>()!;
        // The score stays on 3000 for all 30 frames, so a check that only compared the score would
        // play the sound again each frame.
        score.gamescore = 3000;
        game.Host.Frame(30);
        game.Audio.Played.Count(p => p == milestone.clip!.Name).ShouldBe(1);
    }

    [Fact]
    public void Escape_pauses_running_play_but_neither_the_intro_nor_the_results()
    {
        using var game = new FreeModeGame();
        game.Host.Run(1).Press(Key.Escape).Frame();
        game.Shown("paused").ShouldBeFalse();
        game.UntilPlay();
        game.Time.timeScale.ShouldBe(1);

        game.Host.Press(Key.Escape).Frame();
        game.Shown("paused").ShouldBeTrue();
        game.Time.timeScale.ShouldBe(0);
        game.Controller.ResumeGame();
        game.Host.Frame(10);
        game.Time.timeScale.ShouldBe(1);

        game.Escape(10).Host.Frame(2);
        game.Host.Press(Key.Escape).Frame();
        game.Shown("paused").ShouldBeFalse();
    }

    [Fact]
    public void Losing_the_fields_focus_pauses_play_but_not_the_intro_nor_after_the_game()
    {
        using var game = new FreeModeGame();
        // After 2.5 s the intro is still running but the field already has focus, so deactivating
        // it is a real loss of focus.
        game.Host.Run(2.5);
        game.Field.DeactivateInputField();
        game.Host.Frame(3);
        game.Shown("paused").ShouldBeFalse();
        game.UntilPlay();
        // Focus has to be given back first, or the next deactivation would have nothing to take
        // away.
        game.Field.ActivateInputField();
        game.Host.Frame();

        game.Field.DeactivateInputField();
        game.Host.Frame();
        game.Shown("paused").ShouldBeTrue();
        game.Controller.ResumeGame();
        game.Host.Frame(10);
        game.Escape(10).Host.Frame(2);
        game.Shown("paused").ShouldBeFalse();
    }

    [Fact]
    public void The_spawn_wait_keeps_a_floor_however_long_the_game_goes()
    {
        using var game = new FreeModeGame().UntilPlay();
        var spawner = game.Balloons;
        spawner.ballooncreateTime = 0.5f;
        // 500 s lies past every speed-up time, so one frame applies them all. Seven steps of 0.2 s
        // from 0.5 s would give -0.9 s, and the wait stops at 0.2 s instead.
        spawner.timecount = 500;
        game.Host.Frame();
        spawner.SpeedUps.ShouldBe(FreeModeBalloonControll.SpeedUpTimes.Count);
        spawner.ballooncreateTime.ShouldBe(FreeModeBalloonControll.MinCreateTime);
        FreeModeBalloonControll.MinCreateTime.ShouldBe(0.2f);
    }

    [Theory]
    // From the 1 s wait, seven steps of 0.2 s would reach -0.4 s: the wait stays at its floor of 0.2 s.
    [InlineData(1.0f, 0.2f)]
    // From the scene's 2 s wait, seven steps leave 0.6 s.
    [InlineData(2.0f, 0.6f)]
    public void After_100_seconds_of_play_the_balloons_come_at_the_last_pace_and_never_faster_than_the_floor(float start, float gap)
    {
        using var game = new FreeModeGame().UntilPlay();
        var spawner = game.Balloons;
        spawner.ballooncreateTime = start;
        // No misses, so the game runs as long as the test needs.
        game.Hit.gameObject.Hide();
        game.Host.RunUntil(() => spawner.timecount >= 100.5f, 110);

        var made = new List<double>();
        // Starting from the current balloon means the first recorded time belongs to a newly made
        // one. A changed clone marks each spawn, and twelve spawns give eleven gaps.
        var last = spawner.clone;
        while (made.Count < 12)
        {
            game.Host.Frame();
            if (spawner.clone == last) continue;
            last = spawner.clone;
            made.Add(game.Time.time);
        }
        var gaps = made.Zip(made.Skip(1), (a, b) => b - a).ToArray();
        // Each wait ends on the first frame after it has run out.
        gaps.ShouldAllBe(g => g >= gap - 1e-3 && g <= gap + 1 / 60.0 + 1e-3, string.Join(", ", gaps));
    }

    [Fact]
    public void The_speed_ups_come_once_each_at_their_play_times()
    {
        using var game = new FreeModeGame().UntilPlay();
        var spawner = game.Balloons;
        var (wait, gravity) = (spawner.ballooncreateTime, spawner.balloongravity);
        // One frame after 14.9 s is still short of the first speed-up. At 20 s exactly one is due,
        // and the two extra frames show that it isn't applied again.
        spawner.timecount = 14.9f;
        game.Host.Frame();
        spawner.SpeedUps.ShouldBe(0);
        spawner.timecount = 20;
        game.Host.Frame(3);
        spawner.SpeedUps.ShouldBe(1);
        spawner.ballooncreateTime.ShouldBe(wait - 0.2f, 0.0001f);
        spawner.balloongravity.ShouldBe(gravity - 0.02f, 0.0001f);
    }

    [Fact]
    public void Typing_a_letter_pops_every_live_balloon_of_it_and_empties_the_field()
    {
        using var game = new FreeModeGame().UntilPlay();
        // Two balloons go to the first letter's list and one to another's. Typing pays 100 for
        // each of the two, 200 in all, and leaves the third alone.
        game.BalloonOf(0);
        game.BalloonOf(0);
        game.BalloonOf(1);
        game.Type("ද");
        (score.gamescore, score.gamescoreExt.get()).ShouldBe((200, 200));
        FreeModeBalloonControll.DA_gamelist.ShouldBeEmpty();
        FreeModeBalloonControll.WA_gamelist.Count.ShouldBe(1);
        game.Field.text.ShouldBe("");
        game.Label("score").ShouldBe("200");
    }

    [Fact]
    public void The_results_restart_starts_a_new_game_with_ten_to_lose_no_misses_and_no_score()
    {
        using var game = new FreeModeGame().UntilPlay();
        // A pop and ten misses come first, so the score and counters are not zero when the restart
        // has to clear them.
        game.BalloonOf(0);
        game.Type("ද");
        game.Escape(10).Host.Frame(2);
        game.Controller.ended.ShouldBeTrue();
        game.Controller.restartingfreemode();
        game.Host.Frame(2);
        // Controller searches the scene on each call, so this reads the controller that is there
        // after the restart.
        game.Controller.ended.ShouldBeFalse();
        (score.gamescore, FreeModeHit.balloonhitcount, FreeModeHit.balloonhitcountExt.get(), FreeModeHit.startballooncount).ShouldBe((0, 0, 0, 10));
        FreeModeBalloonControll.Lists.ShouldAllBe(list => list.Count == 0);
        // Time stands still again because the new game begins with its intro.
        game.Time.timeScale.ShouldBe(0);
    }
}

/*
 * Checks the bonus cloud of the free mode, from its pop to the offer of a video and the balloons
 * won back. Popping a cloud stops time and raises the offer a frame later; a space accepts it, and
 * the outcome is the reward panel or the no-reward panel, which another space closes. The tests
 * play this through FreeModeGame, with a video double that is filled, rewarded and closed by hand.
 * Misses and balloons left add up to ten, and those counts, the lists and the score are static,
 * hence the shared collection.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.FreeMode;
using Akuru.Game.Levels;
using Akuru.Game.Scenes;

namespace Akuru.Game.Tests.FreeMode;

[Collection(PlayStateCollection.Name)]
public class BonusCloudTests
{
    [Fact]
    public void A_popped_cloud_scores_and_stops_the_game_on_the_offer_on_the_next_frame()
    {
        using var game = new FreeModeGame().UntilPlay();
        var cloud = game.Cloud;
        // The number picks the letter: 0 goes with ද and the DA list, and in later tests 3 goes
        // with ර and RA, and 5 with YA.
        var popped = game.CloudOf(0);
        game.Host.Type("ද");
        score.gamescore.ShouldBe(100);
        score.gamescoreExt.get().ShouldBe(100);
        game.Label("score").ShouldBe("100");
        game.Field.text.ShouldBe("");
        BonusCloudMovement.gamelist.ShouldBeEmpty();
        // It stops where it is and leaves nothing to see or to catch: no picture, letter, badge or collider.
        popped.GetComponent<Rigidbody2D>().ShouldBeNull();
        popped.GetComponent<SpriteRenderer>().ShouldBeNull();
        popped.GetComponent<Collider2D>().ShouldBeNull();
        popped.GetComponentsInChildren<SpriteRenderer>().ShouldAllBe(r => !r.gameObject.activeInHierarchy || r.gameObject == popped);
        game.Audio.Played.Count(p => p == "pop").ShouldBe(1);
        popped.IsDestroyed.ShouldBeFalse();
        // The pop is checked before this frame and the offer after it, because the game stops one
        // frame later than the pop.
        game.Host.Frame();
        game.Time.timeScale.ShouldBe(0);
        cloud.bonusset.activeSelf.ShouldBeTrue();
        FreeModeTimeCount.videoAdsControlplay.ShouldBeTrue();
    }

    /// <summary>
    /// The letter also stays in the field, so refused typing is not cleared away.
    /// </summary>
    [Fact]
    public void While_time_stands_still_the_cloud_s_letter_pops_nothing()
    {
        using var game = new FreeModeGame().UntilPlay();
        var cloud = game.CloudOf(0);
        game.Time.timeScale = 0;
        game.Host.Type("ද");
        game.Host.Frame();
        BonusCloudMovement.gamelist.ShouldContain(cloud);
        cloud.GetComponent<Collider2D>().ShouldNotBeNull();
        score.gamescore.ShouldBe(0);
        game.Field.text.ShouldBe("ද");
    }

    [Fact]
    public void A_letter_pops_the_cloud_and_every_balloon_that_shares_it()
    {
        using var game = new FreeModeGame().UntilPlay();
        var balloon = game.BalloonOf(0);
        game.CloudOf(0);
        game.Type("ද");
        BonusCloudMovement.gamelist.ShouldBeEmpty();
        FreeModeBalloonControll.DA_gamelist.ShouldNotContain(balloon);
        balloon.GetComponent<Collider2D>().ShouldBeNull();
        // The cloud and the balloon give 100 each.
        score.gamescore.ShouldBe(200);
    }

    [Fact]
    public void With_no_video_a_space_shows_the_no_reward_panel_and_another_resumes_play_and_asks_for_a_new_video()
    {
        using var game = new FreeModeGame().UntilPlay();
        var cloud = game.Cloud;
        // The count before the offer, so that the check below sees only the request made when play
        // resumes.
        var asked = game.Video.Loads.Count;
        // The first space accepts the offer. No video has been filled, so the game goes straight
        // to the no-reward panel and time stays stopped.
        game.PopCloud().Space();
        cloud.bonuslose.activeSelf.ShouldBeTrue();
        game.Time.timeScale.ShouldBe(0);
        game.Space();
        cloud.bonuslose.activeSelf.ShouldBeFalse();
        game.Time.timeScale.ShouldBe(1);
        FreeModeTimeCount.videoAdsControlplay.ShouldBeFalse();
        game.Video.Loads.Count.ShouldBe(asked + 1);
        game.Field.text.ShouldBe("");
    }

    [Fact]
    public void A_granted_reward_gives_back_balloons_and_the_game_then_lasts_that_many_more_misses()
    {
        using var game = new FreeModeGame().UntilPlay();
        var cloud = game.Cloud;
        // Six misses of ten leave four balloons.
        game.Escape(6).Host.Frame(2);
        game.Label(FreeModeHit.CountLabel).ShouldBe("X 04");
        // The video must be filled before the space that accepts the offer, or the no-reward panel
        // would come up instead.
        game.Video.Fill();
        game.PopCloud().Space();
        game.Video.Shows.ShouldBe(1);
        // Three balloons come back: misses fall from 6 to 3 and the balloons left rise from 4 to
        // 7. The panel is shown only after the video closes and a frame runs.
        game.Video.Reward(3);
        game.Video.Close();
        game.Host.Frame();

        cloud.bonusgeted.activeSelf.ShouldBeTrue();
        (FreeModeHit.balloonhitcount, FreeModeHit.balloonhitcountExt.get(), FreeModeHit.startballooncount).ShouldBe((3, 3, 7));
        game.Label("bonusballoon").ShouldBe("X 7");
        game.Label(FreeModeHit.CountLabel).ShouldBe("X 7");

        var asked = game.Video.Loads.Count;
        game.Space();
        game.Time.timeScale.ShouldBe(1);
        cloud.bonusgeted.activeSelf.ShouldBeFalse();
        // A shown video is spent; the next cloud needs a new one.
        game.Video.Loads.Count.ShouldBe(asked + 1);

        // Six more misses make nine, which the game survives; the one after that is the tenth and
        // ends it. Without the reward the game would have ended at the fourth.
        game.Escape(6).Host.Frame(2);
        game.Controller.gameover.ShouldBeFalse();
        game.Escape(1).Host.Frame(2);
        game.Controller.ended.ShouldBeTrue();
    }

    [Fact]
    public void A_video_closed_early_gives_nothing_back_and_shows_the_no_reward_panel()
    {
        using var game = new FreeModeGame().UntilPlay();
        var cloud = game.Cloud;
        game.Escape(2).Host.Frame(2);
        game.Video.Fill();
        game.PopCloud().Space();
        // Closed with no reward reported first, which is how the game tells an early exit from a
        // full viewing.
        game.Video.Close();
        game.Host.Frame();
        cloud.bonuslose.activeSelf.ShouldBeTrue();
        cloud.bonusgeted.activeSelf.ShouldBeFalse();
        (FreeModeHit.balloonhitcount, FreeModeHit.startballooncount).ShouldBe((2, 8));
        game.Space();
        game.Time.timeScale.ShouldBe(1);
    }

    /// <summary>
    /// A reward of 0.9 or 0 gives back no whole balloon but still shows the reward panel. A
    /// negative amount or NaN counts as no reward and shows the other one. The counts stay at 2
    /// misses and 8 left in all four cases.
    /// </summary>
    [Theory]
    [InlineData(0.9, true)]
    [InlineData(0, true)]
    [InlineData(-4, false)]
    [InlineData(double.NaN, false)]
    public void A_reward_below_one_changes_no_count_and_one_below_zero_counts_as_none(double amount, bool granted)
    {
        using var game = new FreeModeGame().UntilPlay();
        game.Escape(2).Host.Frame(2);
        game.Video.Fill();
        game.PopCloud().Space();
        game.Video.Reward(amount);
        game.Video.Close();
        game.Host.Frame();
        (FreeModeHit.balloonhitcount, FreeModeHit.startballooncount).ShouldBe((2, 8));
        game.Cloud.bonusgeted.activeSelf.ShouldBe(granted);
        game.Cloud.bonuslose.activeSelf.ShouldBe(!granted);
    }

    [Fact]
    public void The_offers_close_button_resumes_play_at_once_and_keeps_the_video_for_the_next_cloud()
    {
        using var game = new FreeModeGame().UntilPlay();
        var cloud = game.Cloud;
        game.Video.Fill();
        game.PopCloud();
        // Taken after the pop, so an unchanged count shows that closing the offer asks for no new
        // video; the loaded one was never shown and is still good.
        var asked = game.Video.Loads.Count;
        cloud.bonusClose();
        game.Host.Frame(2);
        game.Time.timeScale.ShouldBe(1);
        cloud.bonusset.activeSelf.ShouldBeFalse();
        FreeModeTimeCount.videoAdsControlplay.ShouldBeFalse();
        game.Shown("paused").ShouldBeFalse();
        game.Video.Loads.Count.ShouldBe(asked);
        game.Video.IsLoaded().ShouldBeTrue();
    }

    [Fact]
    public void While_the_offer_is_up_letters_pop_nothing_and_neither_Escape_nor_a_lost_focus_pauses()
    {
        using var game = new FreeModeGame().UntilPlay();
        var balloon = game.BalloonOf(3);
        game.PopCloud();
        game.Type("ර");
        FreeModeBalloonControll.RA_gamelist.ShouldContain(balloon);
        // The 100 is from the cloud alone; the balloon typed for during the offer adds nothing.
        score.gamescore.ShouldBe(100);

        game.Host.Press(Key.Escape).Frame();
        // Dropping the field's focus stands for the player leaving the game, and two frames give a
        // pause time to appear if one were going to.
        game.Field.DeactivateInputField();
        game.Host.Frame(2);
        game.Shown("paused").ShouldBeFalse();
        game.Cloud.bonusset.activeSelf.ShouldBeTrue();
    }

    /// <summary>
    /// A letter counts only when it is the whole text of the field, so a space left there would
    /// make the next letter fail to match.
    /// </summary>
    [Fact]
    public void A_space_typed_in_play_is_dropped_so_it_cannot_block_the_letters()
    {
        using var game = new FreeModeGame().UntilPlay();
        game.BalloonOf(0);
        game.Type(" ");
        game.Field.text.ShouldBe("");
        game.Type("ද");
        score.gamescore.ShouldBe(100);
    }

    [Fact]
    public void Whatever_enters_an_edge_cleaner_is_gone_a_quarter_second_later_and_out_of_every_list()
    {
        using var game = new FreeModeGame().UntilPlay();
        var cloud = game.CloudOf(2);
        // With another name the cloud can only be caught by where it is, not by what it is called.
        cloud.name = "renamed";
        var balloon = game.BalloonOf(5);
        var edge = game.Scene.Find("leftEdge")!.Position;
        cloud.Position = edge;
        balloon.Position = edge;
        // Two frames are enough to leave the lists but not to be destroyed; the 0.3 seconds below
        // outlast the quarter-second delay.
        game.Host.Frame(2);
        BonusCloudMovement.gamelist.ShouldNotContain(cloud);
        FreeModeBalloonControll.YA_gamelist.ShouldNotContain(balloon);
        cloud.IsDestroyed.ShouldBeFalse();
        game.Host.Run(0.3);
        cloud.IsDestroyed.ShouldBeTrue();
        balloon.IsDestroyed.ShouldBeTrue();
        // Leaving by an edge costs no miss, even for a balloon.
        FreeModeHit.balloonhitcount.ShouldBe(0);
    }

    [Fact]
    public void Clouds_drift_in_from_the_left_below_the_miss_area_and_leave_by_the_right_edge()
    {
        using var game = new FreeModeGame().UntilPlay();
        // No new balloons may come, since one reaching the miss area during the long run would
        // raise the miss count checked at the end.
        game.Balloons.StopAllCoroutines();
        var cloud = game.Cloud;
        // Makes the cloud directly instead of waiting for its timer.
        cloud.cloneCreate();
        var made = cloud.clone!;
        made.name.ShouldBe("cloud");
        made.Position.Y.ShouldBeLessThan(Akuru.Game.Scenes.LevelScene.MissLineY - 0.5f);
        var x = made.Position.X;
        game.Host.Run(1);
        made.Position.X.ShouldBeGreaterThan(x);
        game.Host.RunUntil(() => made.IsDestroyed, 40);
        FreeModeHit.balloonhitcount.ShouldBe(0);
        BonusCloudMovement.gamelist.ShouldNotContain(made);
    }

    /// <summary>
    /// Each row lists what the player does after the game has ended, one action a frame, with or
    /// without a loaded video. None of them may raise a panel, show a video or start time again.
    /// </summary>
    [Theory]
    [InlineData("space space", false)]
    [InlineData("space space", true)]
    [InlineData("close", true)]
    [InlineData("resume", false)]
    [InlineData("escape space", false)]
    public void A_cloud_popped_in_the_frame_of_the_tenth_miss_offers_nothing_and_nothing_sets_play_going_again(string answers, bool videoLoaded)
    {
        using var game = new FreeModeGame().UntilPlay();
        // Nine misses leave the game one short of its end.
        game.Escape(9).Host.Frame(2);
        if (videoLoaded) game.Video.Fill();
        game.CloudOf(0);
        // The cloud's letter and the tenth balloon reach the game in one frame.
        game.Engine.Input.TypeText("ද");
        game.BalloonOf(5, LevelScene.MissLineY);
        game.Host.Frame();
        // The frame in which the offer would have come up if the game had not ended.
        game.Host.Frame();
        score.gamescore.ShouldBe(100);
        game.Controller.ended.ShouldBeTrue();

        foreach (var answer in answers.Split(' '))
        {
            switch (answer)
            {
                case "space": game.Space(); break;
                case "close": game.Cloud.bonusClose(); break;
                case "resume": game.Controller.ResumeGame(); break;
                case "escape": game.Host.Press(Key.Escape); break;
            }
            // Lets a wrongly shown video run through to its reward, so that the mistake would also
            // show in the counts below.
            if (videoLoaded && game.Video.Shows > 0)
            {
                game.Video.Reward(3);
                game.Video.Close();
            }
            game.Host.Frame();
        }
        // Read after the answers; two more seconds must leave it unchanged, which shows that play
        // did not start again unseen.
        var clock = game.Controller.palytime;
        game.Host.Run(2);

        game.Time.timeScale.ShouldBe(0);
        game.Controller.phase.Current.ShouldBe(Akuru.Game.Control.Phase.Ended);
        game.Controller.palytime.ShouldBe(clock);
        game.Video.Shows.ShouldBe(0);
        (FreeModeHit.balloonhitcount, FreeModeHit.startballooncount).ShouldBe((10, 0));
        new[] { game.Cloud.bonusset, game.Cloud.bonusgeted, game.Cloud.bonuslose }.ShouldAllBe(panel => !panel.activeSelf);
        game.Shown("levelcomplete").ShouldBeTrue();
        game.Shown("paused").ShouldBeFalse();
        FreeModeTimeCount.videoAdsControlplay.ShouldBeFalse();
    }
}

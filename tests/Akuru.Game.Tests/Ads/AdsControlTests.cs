/*
 * Checks how AdsControl carries a rewarded video from request to result: a listener's Start asks
 * for a video, showVideo shows it once loaded, a reward is kept, and the close tells the listener
 * once. AdStage supplies the scenes, the listeners and a fake video whose events each test raises
 * by hand. Fill must come before showVideo, and Reward before Close. AdsControl keeps its state in
 * static members, which AdStage resets as it is built.
 */
using System.Numerics;
using Akuru.Game.Ads;
using Akuru.Platform.Ads;

namespace Akuru.Game.Tests.Ads;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters here because the ads
/// state is static and shared.
/// </summary>
[Collection(PlayStateCollection.Name)]
public class AdsControlTests
{
    [Fact]
    public void A_restart_makes_a_second_listener_and_the_video_closed_after_it_tells_only_that_one_once()
    {
        var stage = new AdStage();
        var first = stage.Listener;
        // Loading the same scene again starts a new listener, whose createAd asks for a second
        // video; hence the two loads below.
        var second = stage.Go("here");
        second.ShouldNotBeSameAs(first);

        stage.Video.Fill();
        second.Ads.showVideo().ShouldBeTrue();
        stage.Video.Reward(500);
        stage.Video.Close();

        second.Heard.ShouldBe(["rewarded 500"]);
        first.Heard.ShouldBeEmpty();
        stage.Video.Subscribers.ShouldBe((1, 1), "each event is handled once however many instances were made");
        stage.Video.Loads.ShouldBe([AdStage.Settings.LevelCompleteUnitId, AdStage.Settings.LevelCompleteUnitId]);
    }

    /// <summary>
    /// A reward of 0 still counts as a reward and is told as "rewarded 0", because -1 is the mark
    /// for none. In the last row no close comes, so nothing is told and the amount 3 stays kept.
    /// </summary>
    [Theory]
    [InlineData(true, 0.0, true, "rewarded 0")]
    [InlineData(true, 3.0, true, "rewarded 3")]
    [InlineData(false, 0.0, true, "closed")]
    [InlineData(true, 3.0, false, null)]
    public void The_close_tells_the_reward_when_one_came_and_a_plain_close_otherwise(bool rewarded, double amount, bool closed, string? heard)
    {
        var stage = new AdStage();
        stage.Video.Fill();
        stage.Listener.Ads.showVideo().ShouldBeTrue();
        if (rewarded) stage.Video.Reward(amount);
        if (closed) stage.Video.Close();
        stage.Listener.Heard.ShouldBe(heard == null ? [] : [heard]);
        AdsControl.rewardAmount.ShouldBe(closed ? -1 : amount);
    }

    [Fact]
    public void Reward_and_close_are_written_to_the_log_with_the_rewards_type_and_amount()
    {
        var stage = new AdStage();
        stage.Video.Fill();
        stage.Listener.Ads.showVideo();
        stage.Video.Reward(2.5, "balloons");
        stage.Video.Close();
        stage.Log.Recent.ShouldContain("HandleRewardBasedVideoRewarded type,amount=balloons,2.5");
        stage.Log.Recent.ShouldContain("HandleRewardBasedVideoClosed");
    }

    [Fact]
    public void With_no_video_loaded_showVideo_is_false_and_shows_nothing()
    {
        var stage = new AdStage();
        stage.Listener.Ads.showVideo().ShouldBeFalse();
        stage.Video.Shows.ShouldBe(0);
        // Loaded is set as well, so that showVideo gets past the loaded check and reaches the Show
        // that throws. The exception must end as false and a log line.
        stage.Video.ShowThrows = true;
        stage.Video.Loaded = true;
        stage.Listener.Ads.showVideo().ShouldBeFalse("a video that fails to show was not shown");
        stage.Log.Recent.ShouldContain(l => l.StartsWith("rewarded video failed to show", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AdType.LEVEL_COMPLETE, "akuru-house-video-level")]
    [InlineData(AdType.CLOUD, "akuru-house-video-cloud")]
    [InlineData(AdType.LEVEL_NEXT, "")]
    public void Each_type_loads_from_its_own_unit(AdType type, string unit)
    {
        // Building the stage is enough: its first frame starts the listener, which asks for the
        // video. LEVEL_NEXT still asks, with an empty unit.
        var stage = new AdStage(type: type);
        stage.Video.Loads.ShouldBe([unit]);
        ((int)AdType.LEVEL_NEXT, (int)AdType.LEVEL_COMPLETE, (int)AdType.CLOUD).ShouldBe((0, 1, 2));
    }

    [Fact]
    public void A_reward_that_arrives_after_the_scene_changed_is_ignored_and_not_handed_to_the_next_listener()
    {
        var stage = new AdStage();
        var gone = stage.Listener;
        stage.Video.Fill();
        gone.Ads.showVideo().ShouldBeTrue();
        stage.Engine.Scenes.LoadScene("there");
        // One frame changes the scene, but the new listener starts only in the next one. The
        // reward and the close below therefore arrive while no live listener is there to take
        // them, and the kept amount must still go back to -1.
        stage.Host.Frame();

        Should.NotThrow(() =>
        {
            stage.Video.Reward(500);
            stage.Video.Close();
        });
        gone.Heard.ShouldBeEmpty();
        AdsControl.rewardAmount.ShouldBe(-1);

        stage.Host.Frame();
        var next = stage.Listener;
        stage.Video.Fill();
        next.Ads.showVideo().ShouldBeTrue();
        stage.Video.Close();
        next.Heard.ShouldBe(["closed"], "the stale reward of the scene before is not this video's");
    }

    [Fact]
    public void A_listener_set_before_its_scene_went_is_not_called_even_when_no_new_scene_asked_for_a_video()
    {
        var stage = new AdStage();
        var gone = stage.Listener;
        stage.Video.Fill();
        gone.Ads.showVideo();
        stage.Engine.Scenes.LoadScene("there");
        stage.Host.Frame();
        // Puts the departed listener back by hand, so the close finds a listener and has to notice
        // that its scene is gone.
        AdsControl.listener = gone;
        stage.Video.Close();
        gone.Heard.ShouldBeEmpty();
    }

    [Fact]
    public void After_a_granted_reward_the_next_video_is_asked_for_with_the_same_unit_and_listener()
    {
        var stage = new AdStage(type: AdType.CLOUD);
        var cloud = stage.Listener;
        stage.Video.Fill();
        cloud.Ads.showVideo();
        stage.Video.Reward(3);
        stage.Video.Close();

        // The second load must carry the cloud unit again without a new createAd. The second video
        // then closes without a reward and is told as "closed", which shows that the 3 of the
        // first was used up.
        cloud.Ads.RequestNextVideo();
        stage.Video.Loads.ShouldBe([AdStage.Settings.CloudUnitId, AdStage.Settings.CloudUnitId]);
        stage.Video.Fill();
        cloud.Ads.showVideo().ShouldBeTrue();
        stage.Video.Close();
        cloud.Heard.ShouldBe(["rewarded 3", "closed"]);
    }

    [Fact]
    public void The_reset_forgets_the_subscription_so_a_new_run_subscribes_once_to_its_own_video()
    {
        var stage = new AdStage();
        var old = stage.Video;
        // The reset must also take the handlers off the old video, or a late event from it would
        // still reach the game.
        AdsControl.ResetState();
        (AdsControl.rewardBasedEventHandlersSet, AdsControl.listener, AdsControl.rewardBasedVideo, AdsControl.rewardAmount).ShouldBe((false, null, null, -1.0));
        old.Subscribers.ShouldBe((0, 0));

        var again = new AdStage();
        again.Video.Subscribers.ShouldBe((1, 1));
        AdsControl.rewardBasedEventHandlersSet.ShouldBeTrue();
    }

    [Fact]
    public void A_new_ads_layer_gets_the_handlers_even_without_the_reset_and_the_old_one_loses_them()
    {
        var stage = new AdStage();
        var old = stage.Video;
        var other = new LevelSelect.FakeAds();
        // Replaces the ads layer without a reset. The handlers move when the listener of the next
        // scene calls createAd, which has to notice that the video is a different one.
        AdServices.Configure(other, AdStage.Settings);
        var listener = stage.Go("there");
        (old.Subscribers, other.Video.Subscribers).ShouldBe(((0, 0), (1, 1)));
        other.Video.Fill();
        listener.Ads.showVideo().ShouldBeTrue();
        other.Video.Close();
        listener.Heard.ShouldBe(["closed"]);
    }

    [Fact]
    public void With_the_house_ads_at_a_fill_rate_of_0_no_video_shows_nothing_is_told_and_the_failure_is_only_logged()
    {
        var stage = new AdStage(houseAds: true, AdStage.Settings with { FillRate = 0 });
        // Loading takes 0.5 seconds in these settings, so 2 seconds are enough for the load to
        // have failed before the video is asked for.
        stage.Host.Run(2);
        stage.Listener.Ads.showVideo().ShouldBeFalse();
        stage.Host.Run(1);
        stage.Listener.Heard.ShouldBeEmpty();
        stage.Overlay!.Current.ShouldBeNull();
        stage.Log.Recent.ShouldContain(l => l.StartsWith("rewarded video failed to load: no fill", StringComparison.Ordinal));
        stage.Engine.Time.timeScale.ShouldBe(1);
    }
}

/*
 * Drives rewarded videos and interstitials from HouseAdsProvider through loading, showing, closing
 * and paying out, on a clock moved by hand. A typical test loads an ad, passes the load time with
 * After, calls Show and then acts on ads.Showing, the single full-screen slot that both kinds
 * share. Recorded writes an ad's events as text into one list, so their order and number can be
 * compared. Events caused by a call are raised in the next Update, so the list is up to date only
 * after one.
 */
using Akuru.Engine;
using Akuru.Platform.Ads;

namespace Akuru.Platform.Tests.Ads;

public class HouseFullScreenTests
{
    private static readonly HouseAd Lesson1 = new("lesson:KA", "Learn ක", "KA");
    private static readonly HouseAd Lesson2 = new("lesson:MA", "Learn ම", "MA");
    private static readonly HouseAd Card = new("freemode", "Free mode", "Balloons without end.");
    /// <summary>
    /// Unit ids, the app id and the rewards are not set here and so come from the defaults of
    /// AdsSettings. The expected "3 balloons" and "500 points" rest on those defaults and must
    /// change with them.
    /// </summary>
    private static readonly AdsSettings Settings = new() { LoadSeconds = 0.5, VideoSeconds = 15, InterstitialCloseSeconds = 3 };

    private double now;
    private readonly Log log = new();
    private readonly List<string> events = new();

    /// <summary>
    /// The second inventory list feeds the rewarded video and the third the interstitials. The
    /// first stays empty, as no test here creates a banner.
    /// </summary>
    private HouseAdsProvider Provider(AdsSettings? settings = null) =>
        new(settings ?? Settings, new HouseAdInventory([], [Lesson1, Lesson2], [Card]), log, () => now, new Random(7));

    /// <summary>
    /// With zero seconds this is a plain Update, which the row for a video closed at once relies
    /// on.
    /// </summary>
    private void After(HouseAdsProvider ads, double seconds)
    {
        now += seconds;
        ads.Update();
    }

    /// <summary>
    /// Returns the same object it was given, so creation and recording fit in one expression.
    /// Handlers run in the order they were added, so one added before this call runs ahead of the
    /// recording.
    /// </summary>
    private IRewardBasedVideoAd Recorded(IRewardBasedVideoAd video)
    {
        video.OnAdLoaded += (_, _) => events.Add("loaded");
        video.OnAdFailedToLoad += (_, e) => events.Add("failed: " + e.Message);
        video.OnAdOpening += (_, _) => events.Add("opening");
        video.OnAdStarted += (_, _) => events.Add("started");
        video.OnAdRewarded += (_, r) => events.Add($"rewarded {r.Amount} {r.Type}");
        video.OnAdClosed += (_, _) => events.Add("closed");
        video.OnAdLeavingApplication += (_, _) => events.Add("left");
        return video;
    }

    /// <summary>
    /// An interstitial can report that it failed to show, an event the video recording lacks. It
    /// has no start, reward or leaving event recorded.
    /// </summary>
    private IInterstitialAd Recorded(IInterstitialAd ad)
    {
        ad.OnAdLoaded += (_, _) => events.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => events.Add("failed: " + e.Message);
        ad.OnAdOpening += (_, _) => events.Add("opening");
        ad.OnAdFailedToShow += (_, e) => events.Add("failed to show: " + e.Message);
        ad.OnAdClosed += (_, _) => events.Add("closed");
        return ad;
    }

    [Fact]
    public void A_video_watched_to_its_end_grants_the_units_reward_before_its_close()
    {
        var ads = Provider();
        var video = Recorded(ads.RewardBasedVideo);
        video.LoadAd(AdRequest.Empty, Settings.CloudUnitId);
        After(ads, 0.5);
        video.IsLoaded().ShouldBeTrue();

        video.Show();
        video.IsLoaded().ShouldBeFalse("showing uses the video up");
        ads.Showing!.Ad.ShouldBe(Lesson1);
        // Delivers "opening" and "started" before any viewing time passes. The next step stops at
        // 14.9 of 15 seconds, where no reward may have come yet.
        ads.Update();
        After(ads, 14.9);
        events.ShouldBe(["loaded", "opening", "started"]);
        // A tolerance is needed because sums of decimal fractions such as 14.9 are not exact in
        // binary.
        ads.Showing!.SecondsLeft().ShouldBe(0.1, 1e-9);

        // The total reaches 15 and this Update raises the reward. The finished video still holds
        // the slot until Close is called.
        After(ads, 0.1);
        ads.Showing!.Finished.ShouldBeTrue();
        ads.Showing!.Close();
        ads.Showing.ShouldBeNull();
        // Close frees the slot at once, but "closed" is only raised here, which puts it after the
        // reward.
        ads.Update();
        events.ShouldBe(["loaded", "opening", "started", "rewarded 3 balloons", "closed"]);
    }

    /// <summary>
    /// 14.99 lies just under the 15 seconds needed: watching almost to the end is not rounded up
    /// and earns no partial reward.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(7.5)]
    [InlineData(14.99)]
    public void A_video_closed_before_its_end_grants_nothing(double watched)
    {
        var ads = Provider();
        var video = Recorded(ads.RewardBasedVideo);
        video.LoadAd(AdRequest.Empty, Settings.LevelCompleteUnitId);
        After(ads, 1);
        video.Show();
        After(ads, watched);
        ads.Showing!.CanClose.ShouldBeTrue("a video may be closed at any time");
        ads.Showing!.Close();
        // Thirty seconds would be enough to finish the video if its time still ran after Close, so
        // this shows that a closed video can no longer pay out.
        After(ads, 30);
        events.ShouldBe(["loaded", "opening", "started", "closed"]);
    }

    [Fact]
    public void The_level_complete_unit_grants_its_points_and_the_next_load_brings_the_next_lesson()
    {
        var ads = Provider();
        var video = Recorded(ads.RewardBasedVideo);
        video.LoadAd(AdRequest.Empty, Settings.LevelCompleteUnitId);
        After(ads, 1);
        video.Show();
        After(ads, 15);
        ads.Showing!.Close();
        ads.Update();
        events.ShouldContain("rewarded 500 points");

        // A video that has been shown must be loaded again before the next Show, and each load
        // takes the next lesson in the inventory.
        video.LoadAd(AdRequest.Empty, Settings.LevelCompleteUnitId);
        After(ads, 1);
        video.Show();
        ads.Showing!.Ad.ShouldBe(Lesson2);
    }

    [Theory]
    [InlineData("", "no ad unit id")]
    [InlineData("someone-elses-unit", "unknown ad unit")]
    public void A_video_for_a_unit_without_a_reward_fails_and_is_only_logged(string unit, string failure)
    {
        var ads = Provider();
        var video = Recorded(ads.RewardBasedVideo);
        video.LoadAd(AdRequest.Empty, unit);
        After(ads, 1);
        video.IsLoaded().ShouldBeFalse();
        // Showing a video that never loaded does nothing and raises no event, so the load failure
        // stays the only entry. An interstitial in the same position reports that it failed to
        // show.
        video.Show();
        ads.Showing.ShouldBeNull();
        After(ads, 1);
        events.ShouldBe(["failed: " + failure]);
        log.Recent.ShouldHaveSingleItem().ShouldStartWith("rewarded video failed to load: " + failure);
    }

    /// <summary>
    /// Each row spoils one setting and leaves the other good, so the logged reason can be tied to
    /// its cause.
    /// </summary>
    [Theory]
    [InlineData(0.0, "akuru-house-app", "no fill")]
    [InlineData(1.0, "", "no app id")]
    public void Without_fill_or_without_an_app_id_no_full_screen_ad_loads(double fillRate, string appId, string failure)
    {
        var ads = Provider(Settings with { FillRate = fillRate, AppId = appId });
        var video = Recorded(ads.RewardBasedVideo);
        var card = ads.CreateInterstitial(Settings.InterstitialUnitId);
        video.LoadAd(AdRequest.Empty, Settings.CloudUnitId);
        card.LoadAd(AdRequest.Empty);
        After(ads, 1);
        (video.IsLoaded(), card.IsLoaded()).ShouldBe((false, false));
        // One line comes from the video and one from the interstitial, since each logs its own
        // failure.
        log.Recent.Count(l => l.Contains(failure)).ShouldBe(2);
    }

    [Fact]
    public void Events_wait_for_the_next_update_so_no_handler_runs_inside_the_call_that_caused_it()
    {
        var ads = Provider();
        var video = Recorded(ads.RewardBasedVideo);
        video.LoadAd(AdRequest.Empty, Settings.CloudUnitId);
        After(ads, 1);
        // Removes "loaded", so that whatever appears from here on was caused by Show.
        events.Clear();
        video.Show();
        events.ShouldBeEmpty();
        ads.Update();
        events.ShouldBe(["opening", "started"]);
    }

    [Fact]
    public void Time_the_app_spends_away_does_not_count_towards_the_reward_and_leaving_is_told()
    {
        var ads = Provider();
        var video = Recorded(ads.RewardBasedVideo);
        video.LoadAd(AdRequest.Empty, Settings.CloudUnitId);
        After(ads, 1);
        video.Show();
        After(ads, 5);
        // Losing focus stops the viewing time at 5 seconds, and the 60 that follow are not
        // counted. After the return, 9 more make 14, which is not enough, and the last one makes
        // 15 and brings the reward.
        ads.Showing!.FocusChanged(false);
        After(ads, 60);
        ads.Showing!.Elapsed.ShouldBe(5, 1e-9);
        ads.Showing!.FocusChanged(true);
        After(ads, 9);
        ads.Showing!.Finished.ShouldBeFalse();
        After(ads, 1);
        ads.Showing!.Finished.ShouldBeTrue();
        events.ShouldBe(["loaded", "opening", "started", "left", "rewarded 3 balloons"]);
    }

    [Fact]
    public void An_interstitial_may_close_only_after_its_wait_and_then_says_so()
    {
        var ads = Provider();
        var card = Recorded(ads.CreateInterstitial(Settings.InterstitialUnitId));
        card.LoadAd(AdRequest.Empty);
        After(ads, 0.5);
        card.Show();
        After(ads, 2.9);
        // The reference is kept because ads.Showing becomes null on closing, while the test still
        // has to call Close a second time on the same ad.
        var showing = ads.Showing!;
        (showing.Kind, showing.Ad, showing.CanClose).ShouldBe((FullScreenKind.Interstitial, Card, false));
        showing.Close();
        ads.Showing.ShouldBeSameAs(showing, "an early close is ignored");

        // The time shown is now 3 seconds, the full wait, so closing is allowed at that moment.
        After(ads, 0.1);
        showing.CanClose.ShouldBeTrue();
        showing.Close();
        // A repeated Close is ignored: the list below holds "closed" once.
        showing.Close();
        After(ads, 1);
        ads.Showing.ShouldBeNull();
        events.ShouldBe(["loaded", "opening", "closed"]);
    }

    /// <summary>
    /// The text picks the set-up. Either the card has no load, or it is loaded but a video holds
    /// the slot, or its own first Show has used up the load and holds the slot.
    /// </summary>
    [Theory]
    [InlineData("never loaded")]
    [InlineData("another ad is up")]
    [InlineData("shown twice")]
    public void An_interstitial_that_cannot_show_says_why_instead_of_staying_silent(string why)
    {
        var ads = Provider();
        var card = Recorded(ads.CreateInterstitial(Settings.InterstitialUnitId));
        if (why != "never loaded")
        {
            card.LoadAd(AdRequest.Empty);
            After(ads, 1);
        }
        if (why == "another ad is up")
        {
            var video = ads.RewardBasedVideo;
            video.LoadAd(AdRequest.Empty, Settings.CloudUnitId);
            After(ads, 1);
            video.Show();
        }
        if (why == "shown twice") card.Show();
        // In the "shown twice" case the first Show has queued "opening", which is not raised yet
        // and arrives after this clearing. The checks below therefore look for single entries and
        // not for an exact list.
        events.Clear();
        card.Show();
        ads.Update();
        events.ShouldContain(e => e.StartsWith("failed to show: ", StringComparison.Ordinal));
        events.ShouldNotContain("closed");
        log.Recent.ShouldContain(l => l.StartsWith("interstitial could not show", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_shown_while_another_ad_is_up_is_closed_at_once_so_its_caller_is_not_left_waiting()
    {
        var ads = Provider();
        var card = ads.CreateInterstitial(Settings.InterstitialUnitId);
        var video = Recorded(ads.RewardBasedVideo);
        card.LoadAd(AdRequest.Empty);
        video.LoadAd(AdRequest.Empty, Settings.CloudUnitId);
        After(ads, 1);
        card.Show();
        events.Clear();
        video.Show();
        ads.Update();
        // The video reports "closed" without "opening" or a reward, so code that waits for the
        // close can go on while the interstitial keeps the slot.
        events.ShouldBe(["closed"]);
        ads.Showing!.Kind.ShouldBe(FullScreenKind.Interstitial);
    }

    [Fact]
    public void A_destroyed_interstitial_leaves_the_screen_and_raises_nothing_more()
    {
        var ads = Provider();
        var card = Recorded(ads.CreateInterstitial(Settings.InterstitialUnitId));
        card.LoadAd(AdRequest.Empty);
        After(ads, 1);
        card.Show();
        // No Update has run since Show, so "opening" is still waiting. Destroy discards it, which
        // is why the list ends with only "loaded".
        card.Destroy();
        card.Destroy();
        ads.Showing.ShouldBeNull();
        card.LoadAd(AdRequest.Empty);
        After(ads, 5);
        card.IsLoaded().ShouldBeFalse();
        events.ShouldBe(["loaded"]);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_events_after_it_still_come()
    {
        var ads = Provider();
        var video = ads.RewardBasedVideo;
        // Added before the recording handlers. An exception ends the handler chain of that one
        // event, so "opening" is missing from the list, but "started" is a separate event and must
        // still be raised.
        video.OnAdOpening += (_, _) => throw new InvalidOperationException("broken opening handler");
        Recorded(video);
        video.LoadAd(AdRequest.Empty, Settings.CloudUnitId);
        After(ads, 1);
        video.Show();
        Should.NotThrow(() => ads.Update());
        events.ShouldBe(["loaded", "started"]);
        log.Recent.ShouldContain(l => l.Contains("broken opening handler"));
    }

    /// <summary>
    /// Handlers are attached to this object, so a new one on each ask would lose those added
    /// earlier.
    /// </summary>
    [Fact]
    public void The_one_rewarded_video_object_is_the_same_on_every_ask()
    {
        var ads = Provider();
        ads.RewardBasedVideo.ShouldBeSameAs(ads.RewardBasedVideo);
    }
}

/*
 * Checks the level-complete panel's offer of bonus points for watching a video, using a real level
 * with a fake ads layer. Completed brings a level to the point where its panel is up and the first
 * count-up is over; the tests then fill, show, reward or close the fake video and run frames to
 * see the result. The score lives in static members of score and DecriptData, so it is shared
 * between tests, and Completed sets the running score afresh each time. The class shares a
 * collection with other tests that touch play state, which keeps them from running in parallel.
 */
using System.Globalization;
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Progress;
using Akuru.Game.Tests.Control;
using Akuru.Game.Tests.LevelSelect;
using Akuru.Platform.Ads;

namespace Akuru.Game.Tests.Ads;

/// <summary>The level-complete panel's video for bonus points.</summary>
[Collection(PlayStateCollection.Name)]
public class VideoBonusTests
{
    /// <summary>A level whose panel is up with <paramref name="total"/> counted up, and a test ads layer.</summary>
    private sealed class Completed : IDisposable
    {
        /// <summary>
        /// The order matters: the ads layer is configured before the level starts, because the
        /// start is what asks for a video. The score is then set in both its plain and its IntExt
        /// form, the level is ended with the same total, and 3 s let the count-up finish.
        /// </summary>
        public Completed(int level, int total)
        {
            Level = new LevelOne(level: level, beforeStart: _ => AdServices.Configure(Ads, AdsSettings.Default));
            score.gamescore = total;
            score.gamescoreExt = new IntExt(total);
            Controller.gamelostOrGameComplete(total);
            Level.Host.Run(3);
        }

        public LevelOne Level { get; }
        public FakeAds Ads { get; } = new();
        public FakeRewardedVideo Video => Ads.Video;
        public LevelController Controller => Level.AnyController;
        public Button Bonus => Level.Scene.Find("bonuspoint")!.GetComponent<Button>()!;
        /// <summary>
        /// The label reads like "SCORE  2000" with two spaces, so the split leaves the number at
        /// index 1. Any other spacing makes this throw.
        /// </summary>
        public int Shown => int.Parse(Level.Label("over").Split("  ")[1], CultureInfo.InvariantCulture);

        /// <summary>
        /// Plays one full view: a loaded video, shown, rewarded and then closed. It runs no frames,
        /// so the caller must run the host before reading labels.
        /// </summary>
        public void Watch(double reward)
        {
            Video.Fill();
            Controller.showVideo();
            Video.Reward(reward);
            Video.Close();
        }

        public void Dispose() => Level.Dispose();
    }

    [Fact]
    public void Every_level_start_asks_for_a_level_complete_video()
    {
        using var done = new Completed(1, 1500);
        // The list must hold exactly one entry, so a second request or a different ad unit fails
        // too.
        done.Video.Loads.ShouldBe([AdsSettings.Default.LevelCompleteUnitId]);
        done.Bonus.interactable.ShouldBeTrue();
    }

    [Fact]
    public void With_no_video_loaded_the_button_does_nothing_and_stays_available()
    {
        using var done = new Completed(1, 1500);
        // Fill has not been called, so there is a request but no video to show.
        done.Controller.showVideo();
        done.Level.Host.Frame();
        done.Video.Shows.ShouldBe(0);
        done.Bonus.interactable.ShouldBeTrue();
    }

    [Fact]
    public void A_shown_video_spends_the_button_on_the_next_frame_and_a_second_press_shows_nothing()
    {
        using var done = new Completed(1, 1500);
        done.Video.Fill();
        done.Controller.showVideo();
        done.Level.Host.Frame();
        done.Bonus.interactable.ShouldBeFalse();
        done.Bonus.sprite.ShouldBe(done.Controller.bonuspointsDiasble);

        // A second video is made ready, so that only the spent button can stop it. The press goes
        // through a click at the button's position, not a direct call.
        done.Video.Fill();
        done.Level.Host.Click(new System.Numerics.Vector2(done.Bonus.gameObject.Position.X, done.Bonus.gameObject.Position.Y)).Frame();
        done.Video.Shows.ShouldBe(1);
    }

    [Fact]
    public void A_reward_adds_its_points_counts_up_again_and_saves_the_new_best_without_changing_the_stars()
    {
        using var done = new Completed(1, 1500);
        var stars = StarsFilled(done);
        // The fraction is dropped: 1500 + 500.9 must give 2000, not 2001.
        done.Watch(500.9);
        (score.gamescore, score.gamescoreExt.get()).ShouldBe((2000, 2000));
        // The best score is already saved here, before any frame has run, so it doesn't wait for
        // the count-up.
        DecriptData.HighScoreLevel01.ShouldBe(2000);
        done.Level.Host.Run(0.5);
        // Half a second in, the number has moved on from 1500 by at most 200, so level 1 neither
        // restarts at 0 nor jumps to the end.
        done.Shown.ShouldBeInRange(1500, 1700);
        done.Level.Host.Run(8.5);
        done.Level.Label("over").ShouldBe("SCORE  2000");
        done.Level.Label("bestScore").ShouldBe("BEST SCORE  2000");
        StarsFilled(done).ShouldBe(stars);
    }

    [Fact]
    public void A_video_closed_early_adds_nothing_and_the_button_stays_spent()
    {
        using var done = new Completed(1, 1500);
        done.Video.Fill();
        done.Controller.showVideo();
        // Closed with no Reward call before it, which is what makes this an early close.
        done.Video.Close();
        done.Level.Host.Run(1);
        score.gamescore.ShouldBe(1500);
        done.Bonus.interactable.ShouldBeFalse();
    }

    [Theory]
    // Level 2 goes on at its own quick pace from where it stopped; level 12 counts from 0 again.
    [InlineData(2, 3000, 3300, 3500)]
    [InlineData(12, 8000, 0, 1000)]
    public void The_count_up_after_a_reward_starts_where_the_level_says(int level, int total, int low, int high)
    {
        using var done = new Completed(level, total);
        done.Watch(500);
        done.Level.Host.Run(0.5);
        // For level 2 the upper bound, 3500, is also the final total. For level 12 a value of at
        // most 1000 is far below the old 8000, so it must have restarted.
        done.Shown.ShouldBeInRange(low, high);
        done.Level.Host.Run(9);
        done.Shown.ShouldBe(total + 500);
    }

    private static int StarsFilled(Completed done)
    {
        var c = done.Controller;
        // A star counts as filled when its RawImage is enabled.
        return new[] { c.star1, c.star2, c.star3 }.Count(s => s.GetComponent<RawImage>()!.enabled);
    }
}

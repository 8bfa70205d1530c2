/*
 * Follows the level-select banner from its request through fill or failure to its removal. Most
 * tests drive a FakeBanner by hand through Fill and Fail, while two plug in the real
 * HouseAdsProvider to cover its load time and fill rate. The current banner sits in the static
 * levelUnlock.nativeExpressAdView, which the tests compare with what the ads layer handed out. The
 * strip on screen is the bannerContent object, and its activeSelf tells whether an ad shows.
 */
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Game.Progress;
using Akuru.Platform.Ads;

namespace Akuru.Game.Tests.LevelSelect;

[Collection(PlayStateCollection.Name)]
public class BannerTests
{
    [Fact]
    public void The_screen_asks_for_one_bottom_banner_of_320_by_150_with_the_unit_id_and_loads_it_with_the_empty_request()
    {
        using var screen = new LevelSelectScreen();
        var banner = screen.Banner;
        (banner.AdUnitId, banner.Size, banner.Position).ShouldBe((LevelSelectScreen.UnitId, new AdSize(320, 150), AdPosition.Bottom));
        // Exactly one request, made while the screen opened: the test itself never calls LoadAd.
        banner.Requests.ShouldBe([AdRequest.Empty]);
        levelUnlock.nativeExpressAdView.ShouldBeSameAs(banner);
        screen.Ads.Updates.ShouldBeGreaterThan(0, "the screen drives the ads layer's frame");
    }

    [Fact]
    public void The_strip_shows_nothing_until_the_banner_fills_and_then_the_house_ad_it_brought()
    {
        using var screen = new LevelSelectScreen();
        // Ten frames pass without an answer from the fake, so the strip has had time to appear
        // wrongly.
        screen.Host.Frame(10);
        screen.BannerContent.activeSelf.ShouldBeFalse();

        var ad = HouseAdBook.Banners.Single(a => a.Id == HouseAdBook.KeyboardTip);
        screen.Banner.Fill(ad);
        // The strip is read after a frame, once the screen has had a chance to react to the fill.
        screen.Host.Frame();

        screen.BannerContent.activeSelf.ShouldBeTrue();
        screen.Headline.ShouldBe(ad.Headline);
        // The keyboard tip brings the key icon, and the balloon icon of the same strip must stay
        // off.
        screen.BannerContent.FindChild("keyIcon")!.activeSelf.ShouldBeTrue();
        screen.BannerContent.FindChild("balloonIcon")!.activeSelf.ShouldBeFalse();
        (screen.BannerContent.Position.Y + 101).ShouldBeLessThanOrEqualTo(1024, "the strip sits inside the bottom of the screen");
    }

    [Fact]
    public void A_banner_that_fails_leaves_the_screen_as_it_is_and_is_not_asked_for_again()
    {
        using var screen = new LevelSelectScreen();
        screen.Banner.Fail("no fill");
        // Time enough for a retry to be seen. The count below stays at 1, the request made on
        // opening.
        screen.Host.Run(3);
        screen.BannerContent.activeSelf.ShouldBeFalse();
        screen.Banner.Requests.Count.ShouldBe(1);
        screen.IsOpen(1).ShouldBeTrue();
    }

    [Fact]
    public void With_the_house_ads_at_a_fill_rate_of_0_no_banner_shows_and_the_failure_is_only_logged()
    {
        // A fill rate of 0 makes the load fail once its 0.3 seconds are over, well within the 2
        // seconds run below.
        using var screen = new LevelSelectScreen(ads: engine => new HouseAdsProvider(
            new AdsSettings { FillRate = 0, LoadSeconds = 0.3 }, HouseAdBook.Banners, engine.Log, () => engine.Time.unscaledTime));
        screen.Host.Run(2);
        screen.BannerContent.activeSelf.ShouldBeFalse();
        // The banner is read from the static field because this provider replaces the fake, whose
        // own list stays empty.
        levelUnlock.nativeExpressAdView!.State.ShouldBe(AdLoadState.Failed);
        screen.Log.Recent.ShouldContain(l => l.StartsWith("banner failed to load: no fill", StringComparison.Ordinal));
    }

    [Fact]
    public void The_house_ads_fill_the_strip_after_their_load_time()
    {
        using var screen = new LevelSelectScreen(ads: engine => new HouseAdsProvider(
            new AdsSettings { LoadSeconds = 0.3 }, HouseAdBook.Banners, engine.Log, () => engine.Time.unscaledTime));
        // Only the opening frame has run, which is less than the 0.3 second load time. The 0.5
        // seconds that follow go past it.
        screen.BannerContent.activeSelf.ShouldBeFalse();
        screen.Host.Run(0.5);
        screen.BannerContent.activeSelf.ShouldBeTrue();
        screen.Headline.ShouldBe(HouseAdBook.Banners[0].Headline);
    }

    [Fact]
    public void Destroying_the_banner_twice_or_with_none_does_nothing()
    {
        using var screen = new LevelSelectScreen();
        var banner = screen.Banner;
        levelUnlock.DestroyBanner();
        // The first call cleared the static field, so this one finds no banner and the fake's
        // count stays at 1.
        levelUnlock.DestroyBanner();
        banner.Destroys.ShouldBe(1);
        levelUnlock.nativeExpressAdView.ShouldBeNull();
        screen.Host.Frame();
        screen.BannerContent.activeSelf.ShouldBeFalse();
    }

    [Fact]
    public void Opening_the_screen_again_replaces_the_banner_a_route_left_behind()
    {
        using var screen = new LevelSelectScreen();
        // Taken before the reload, because screen.Banner insists on a single banner and would
        // throw once the second exists.
        var first = screen.Banner;
        screen.Engine.Scenes.LoadScene(Akuru.Game.Scenes.SceneNames.LevelSelect);
        screen.Host.Frame(2);
        screen.Ads.Banners.Count.ShouldBe(2);
        // The old banner was destroyed once, and the static field now points to the second one
        // created.
        first.Destroys.ShouldBe(1);
        levelUnlock.nativeExpressAdView.ShouldBeSameAs(screen.Ads.Banners[1]);
    }
}

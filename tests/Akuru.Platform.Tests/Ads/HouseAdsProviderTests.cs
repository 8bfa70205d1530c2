/*
 * Drives banner ads from HouseAdsProvider through loading, failing, hiding and destroying without
 * waiting in real time. The provider reads its time from a delegate over the now field, and a load
 * that LoadAd starts is finished in Update, so the tests move the clock and update together
 * through After. Results are read from the banner's state, its events and the log shared with the
 * provider. xUnit makes a new instance of the class for each test case, so clock and log start
 * afresh.
 */
using Akuru.Engine;
using Akuru.Platform.Ads;

namespace Akuru.Platform.Tests.Ads;

public class HouseAdsProviderTests
{
    /// <summary>
    /// Order matters: creatives are served in turn, and the first test expects index 0 and then
    /// index 1.
    /// </summary>
    private static readonly HouseAd[] Inventory =
    [
        new("one", "First headline", "First body"),
        new("two", "Second headline", "Second body"),
    ];

    private double now;
    private readonly Log log = new();

    /// <summary>
    /// The clock lambda captures the field rather than its value, so later changes to now reach a
    /// provider that already exists. The fixed seed makes random draws repeat from run to run.
    /// </summary>
    private HouseAdsProvider Provider(double fillRate = 1, double loadSeconds = 0.5, IReadOnlyList<HouseAd>? inventory = null) =>
        new(new AdsSettings { FillRate = fillRate, LoadSeconds = loadSeconds }, inventory ?? Inventory, log, () => now, new Random(7));

    /// <summary>
    /// The clock has to move before Update, because Update judges by the time it reads then. In the
    /// other order a load that has come due would stay pending until the next call.
    /// </summary>
    private void After(HouseAdsProvider ads, double seconds)
    {
        now += seconds;
        ads.Update();
    }

    [Fact]
    public void A_load_fills_once_its_load_time_has_passed_and_the_next_load_brings_the_next_creative()
    {
        var ads = Provider();
        var banner = ads.CreateBanner("unit", new AdSize(320, 150), AdPosition.Bottom);
        var loaded = 0;
        banner.OnAdLoaded += (_, _) => loaded++;

        banner.LoadAd(AdRequest.Empty);
        After(ads, 0.49);
        (banner.State, banner.Ad, banner.IsOnScreen(), loaded).ShouldBe((AdLoadState.Loading, null, false, 0));

        // The clock now stands at exactly 0.5, the load time, so a load is due at that moment and
        // not only after it.
        After(ads, 0.01);
        (banner.State, banner.Ad, banner.IsOnScreen(), loaded).ShouldBe((AdLoadState.Loaded, Inventory[0], true, 1));

        banner.LoadAd(AdRequest.Empty);
        // The second load began at 0.5 and is due at 1.0. At 0.7 the first creative is still
        // showing; the next step reaches 1.0 and swaps it.
        After(ads, 0.2);
        banner.Ad.ShouldBe(Inventory[0], "the creative showing stays until the new one arrives");
        After(ads, 0.3);
        (banner.Ad, loaded).ShouldBe((Inventory[1], 2));
    }

    [Fact]
    public void With_a_fill_rate_of_0_a_load_fails_is_logged_and_is_not_retried()
    {
        var ads = Provider(fillRate: 0);
        var banner = ads.CreateBanner("unit", new AdSize(320, 150), AdPosition.Bottom);
        var failures = new List<string>();
        var loaded = 0;
        banner.OnAdFailedToLoad += (_, e) => failures.Add(e.Message);
        banner.OnAdLoaded += (_, _) => loaded++;

        banner.LoadAd(AdRequest.Empty);
        After(ads, 1);
        // Five more seconds would give a retry ten load times to happen in, yet one failure event
        // and one log line are all that may exist.
        After(ads, 5);

        (banner.State, banner.Ad, banner.IsOnScreen(), loaded).ShouldBe((AdLoadState.Failed, null, false, 0));
        failures.ShouldBe(["no fill"]);
        log.Recent.ShouldHaveSingleItem().ShouldBe("banner failed to load: no fill (unit \"unit\")");
    }

    /// <summary>
    /// The first row has full fill, so the missing unit id alone explains its failure; the last has
    /// an id, so only the fill rate does.
    /// </summary>
    [Theory]
    [InlineData("", 1.0, "no ad unit id")]
    [InlineData("unit", 1.0, null)]
    [InlineData("unit", 0.0, "no fill")]
    public void A_load_fails_without_a_unit_id_or_without_fill(string unitId, double fillRate, string? failure)
    {
        var ads = Provider(fillRate);
        var banner = ads.CreateBanner(unitId, new AdSize(320, 150), AdPosition.Bottom);
        banner.LoadAd(AdRequest.Empty);
        After(ads, 1);
        if (failure == null) banner.State.ShouldBe(AdLoadState.Loaded);
        else
        {
            banner.State.ShouldBe(AdLoadState.Failed);
            log.Recent.ShouldContain(l => l.Contains(failure));
        }
    }

    [Fact]
    public void An_empty_inventory_never_fills()
    {
        // The fill rate is left at 1 here, so the failure can come only from having no creative to
        // serve.
        var ads = Provider(inventory: []);
        var banner = ads.CreateBanner("unit", new AdSize(320, 150), AdPosition.Bottom);
        banner.LoadAd(AdRequest.Empty);
        After(ads, 1);
        banner.State.ShouldBe(AdLoadState.Failed);
    }

    [Fact]
    public void Destroying_a_banner_twice_or_while_it_loads_does_nothing_more_and_it_never_loads_again()
    {
        var ads = Provider();
        var banner = ads.CreateBanner("unit", new AdSize(320, 150), AdPosition.Bottom);
        // One counter serves both events, because after Destroy neither success nor failure may be
        // reported.
        var events = 0;
        banner.OnAdLoaded += (_, _) => events++;
        banner.OnAdFailedToLoad += (_, _) => events++;

        banner.LoadAd(AdRequest.Empty);
        banner.Destroy();
        banner.Destroy();
        // This passes the moment at which the load pending at Destroy would have come due. The
        // LoadAd that follows tests a new request on a destroyed banner, which is ignored without
        // an exception or a log line.
        After(ads, 1);
        banner.LoadAd(AdRequest.Empty);
        After(ads, 1);
        banner.Destroy();

        (banner.State, banner.Ad, banner.IsOnScreen(), events).ShouldBe((AdLoadState.Destroyed, null, false, 0));
        log.Recent.ShouldBeEmpty();
    }

    [Fact]
    public void A_loaded_banner_leaves_the_screen_while_hidden_and_for_good_once_destroyed()
    {
        var ads = Provider();
        var banner = ads.CreateBanner("unit", new AdSize(320, 150), AdPosition.Bottom);
        banner.LoadAd(AdRequest.Empty);
        After(ads, 1);

        banner.Hide();
        banner.IsOnScreen().ShouldBeFalse();
        banner.Show();
        banner.IsOnScreen().ShouldBeTrue();
        banner.Destroy();
        // Show undoes Hide but not Destroy, so the banner must stay off the screen.
        banner.Show();
        banner.IsOnScreen().ShouldBeFalse();
    }

    [Fact]
    public void A_failing_event_handler_is_logged_and_other_banners_still_load()
    {
        var ads = Provider();
        // The banner with the throwing handler is created and loaded first, and both loads come
        // due in the same Update. An exception that escaped would therefore threaten the second
        // banner's load.
        var broken = ads.CreateBanner("unit", new AdSize(320, 150), AdPosition.Bottom);
        var other = ads.CreateBanner("unit", new AdSize(320, 50), AdPosition.Top);
        broken.OnAdLoaded += (_, _) => throw new InvalidOperationException("broken handler");
        broken.LoadAd(AdRequest.Empty);
        other.LoadAd(AdRequest.Empty);

        Should.NotThrow(() => After(ads, 1));

        other.State.ShouldBe(AdLoadState.Loaded);
        log.Recent.ShouldContain(l => l.Contains("broken handler"));
    }

    /// <summary>
    /// Each row sets one side to zero, so width and height are checked separately. The refusal
    /// comes from CreateBanner itself, before any load.
    /// </summary>
    [Theory]
    [InlineData(0, 150)]
    [InlineData(320, 0)]
    public void A_banner_without_a_size_is_refused(int width, int height)
    {
        Should.Throw<ArgumentOutOfRangeException>(() => Provider().CreateBanner("unit", new AdSize(width, height), AdPosition.Bottom));
    }
}

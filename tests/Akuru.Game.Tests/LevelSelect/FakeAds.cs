/*
 * Stands in for the real ads layer so that a test decides when an ad arrives. FakeAds keeps the
 * banners and interstitials it creates in the order of creation, and the game receives those same
 * objects, so a test can act on one and watch the game respond. A FakeBanner changes state only
 * through its own calls: LoadAd leaves it loading until Fill or Fail settles the outcome and
 * raises the matching event.
 */
using Akuru.Game.Tests.Ads;
using Akuru.Platform.Ads;

namespace Akuru.Game.Tests.LevelSelect;

/// <summary>An ads layer the test drives: it records what the game asked for, and fills or fails a load when told.</summary>
internal sealed class FakeAds : IAdsProvider
{
    public List<FakeBanner> Banners { get; } = new();
    public int Updates { get; private set; }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new FakeBanner(adUnitId, size, position);
        Banners.Add(banner);
        return banner;
    }

    /// <summary>
    /// Only counts the calls, which lets a test prove that the screen drives the ads layer each
    /// frame; loads do not advance here.
    /// </summary>
    public void Update() => Updates++;

    public FakeRewardedVideo Video { get; } = new();
    public IRewardBasedVideoAd RewardBasedVideo => Video;
    public List<FakeInterstitial> Interstitials { get; } = new();
    public IFullScreenAd? Showing => null;

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FakeInterstitial(adUnitId);
        Interstitials.Add(ad);
        return ad;
    }
}

internal sealed class FakeBanner(string adUnitId, AdSize size, AdPosition position) : IBannerView
{
    public string AdUnitId { get; } = adUnitId;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;
    public AdLoadState State { get; private set; } = AdLoadState.NotLoaded;
    public bool IsHidden { get; private set; }
    public HouseAd? Ad { get; private set; }
    public List<AdRequest> Requests { get; } = new();
    public int Destroys { get; private set; }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        Requests.Add(request);
        // The request is recorded even after Destroy, but a destroyed banner does not go back to
        // loading.
        if (State != AdLoadState.Destroyed) State = AdLoadState.Loading;
    }

    public void Fill(HouseAd ad)
    {
        // Ad and State are set before the event, so a handler that reads the banner already sees
        // the filled ad.
        Ad = ad;
        State = AdLoadState.Loaded;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void Fail(string message)
    {
        State = AdLoadState.Failed;
        OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    }

    public void Show() => IsHidden = false;
    public void Hide() => IsHidden = true;

    public void Destroy()
    {
        // Each call counts, repeated ones too, so a double destroy by the game shows up as 2.
        Destroys++;
        State = AdLoadState.Destroyed;
        Ad = null;
    }
}

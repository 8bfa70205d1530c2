/*
 * Stands in for the ads layer's rewarded video and interstitial in tests. The game's calls only
 * count or change flags; the events are raised by the test through Fill, Fail, Open, Close and the
 * like, so it decides their order and may leave some out or repeat them. A usual run is LoadAd,
 * Fill, Show, Open and Close.
 */
using Akuru.Platform.Ads;

namespace Akuru.Game.Tests.Ads;

/// <summary>The rewarded video of a test's ads layer: it records what the game asked for and does what the test tells it.</summary>
internal sealed class FakeRewardedVideo : IRewardBasedVideoAd
{
    public List<string> Loads { get; } = new();
    public int Shows { get; private set; }
    /// <summary>
    /// Setting this directly makes the video ready without raising OnAdLoaded, unlike Fill.
    /// </summary>
    public bool Loaded { get; set; }
    /// <summary>Makes <see cref="Show"/> throw, as a broken SDK might.</summary>
    public bool ShowThrows { get; set; }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    /// <summary>
    /// The request stays open until the test calls Fill or Fail. A video that was ready before no
    /// longer counts as loaded.
    /// </summary>
    public void LoadAd(AdRequest request, string adUnitId)
    {
        Loads.Add(adUnitId);
        Loaded = false;
    }

    public bool IsLoaded() => Loaded;

    /// <summary>
    /// A throw or an unloaded video leaves the count alone, so Shows counts only real showings.
    /// Each showing uses up the loaded video, and the next needs another Fill.
    /// </summary>
    public void Show()
    {
        if (ShowThrows) throw new InvalidOperationException("the video cannot show");
        if (!Loaded) return;
        Shows++;
        Loaded = false;
    }

    public void Fill()
    {
        // The flag is set before the event, so a handler that asks IsLoaded already gets true.
        Loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void Fail(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));

    public void Open()
    {
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdStarted?.Invoke(this, EventArgs.Empty);
    }

    public void Reward(double amount, string type = "points") => OnAdRewarded?.Invoke(this, new Reward(type, amount));
    public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    public void Leave() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);

    /// <summary>How many handlers each of the reward and close events has.</summary>
    public (int Rewarded, int Closed) Subscribers => (OnAdRewarded?.GetInvocationList().Length ?? 0, OnAdClosed?.GetInvocationList().Length ?? 0);
}

/// <summary>An interstitial of a test's ads layer.</summary>
internal sealed class FakeInterstitial(string adUnitId) : IInterstitialAd
{
    public string AdUnitId { get; } = adUnitId;
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public bool Loaded { get; set; }
    public bool Destroyed { get; private set; }
    public bool ShowThrows { get; set; }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler<AdFailedToShowEventArgs>? OnAdFailedToShow;
    public event EventHandler? OnAdClosed;

    /// <summary>
    /// Only counts the request; unlike the rewarded video, it leaves Loaded as it was.
    /// </summary>
    public void LoadAd(AdRequest request) => Loads++;
    /// <summary>
    /// A destroyed interstitial is never loaded, even if Fill is called on it later.
    /// </summary>
    public bool IsLoaded() => Loaded && !Destroyed;

    /// <summary>
    /// Does not look at Loaded, so a showing is counted even when nothing was filled. When it
    /// throws, the count and the flag stay as they were.
    /// </summary>
    public void Show()
    {
        if (ShowThrows) throw new InvalidOperationException("the interstitial cannot show");
        Shows++;
        Loaded = false;
    }

    /// <summary>
    /// Dropping the handlers means that events raised later on this interstitial no longer reach
    /// those who subscribed before.
    /// </summary>
    public void Destroy()
    {
        Destroyed = true;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdFailedToShow = null;
        OnAdClosed = null;
    }

    public void Fill()
    {
        Loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void Fail(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    public void Open() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    public void FailToShow(string message) => OnAdFailedToShow?.Invoke(this, new AdFailedToShowEventArgs(message));
    public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}

/*
 * Plays house ads full screen: a rewarded video and interstitials, with a session that times
 * whichever one is showing. LoadAd only sets a due time; a later FinishIfDue asks the provider to
 * fill the unit and moves the state to Loaded or Failed. Show uses up the loaded ad and puts a
 * HouseSession in provider.Session, the shared slot that keeps a second ad from opening over the
 * first. The session reports back through the callbacks it was given, which hand the ad's events
 * to provider.Raise. Tick has to be called while the ad is up for its end to be noticed before the
 * close.
 */
namespace Akuru.Platform.Ads;

/// <summary>The app's one rewarded video of the house ads: a lesson the game draws, its reward set by the unit.</summary>
internal sealed class HouseRewardedVideo(HouseAdsProvider provider) : IRewardBasedVideoAd
{
    /// <summary>
    /// NaN means no load is pending, but it blocks nothing by itself: a comparison with NaN is
    /// false, so FinishIfDue relies on State to turn idle calls away.
    /// </summary>
    private double dueAt = double.NaN;
    private string unit = "";
    private HouseAd? loaded;

    internal AdLoadState State { get; private set; } = AdLoadState.NotLoaded;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        // Checked before any field changes, so a null request throws and leaves an earlier load as
        // it was.
        ArgumentNullException.ThrowIfNull(request);
        // A new load replaces a video loaded or on its way: the last unit asked for is the one that fills.
        unit = adUnitId ?? "";
        loaded = null;
        State = AdLoadState.Loading;
        // Asking again restarts the wait: with LoadSeconds at 2, loads asked for at 10 and 11 give
        // one result, due at 13.
        dueAt = provider.Now + provider.Settings.LoadSeconds;
    }

    public bool IsLoaded() => State == AdLoadState.Loaded;

    internal void FinishIfDue(double now)
    {
        if (State != AdLoadState.Loading || now < dueAt) return;
        dueAt = double.NaN;
        // A named unit with no reward set fails here without reaching Fill; a blank one still goes
        // to Fill, which decides its outcome.
        var (ad, failure) = provider.Settings.RewardOf(unit) == null && !string.IsNullOrWhiteSpace(unit)
            ? (null, "unknown ad unit")
            : provider.Fill(unit, FullScreenKind.RewardedVideo);
        if (ad != null)
        {
            loaded = ad;
            State = AdLoadState.Loaded;
            provider.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty), "rewarded video OnAdLoaded");
            return;
        }
        State = AdLoadState.Failed;
        provider.Warn($"rewarded video failed to load: {failure} {HouseAdsProvider.Quote(unit)}");
        provider.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(failure!)), "rewarded video OnAdFailedToLoad");
    }

    public void Show()
    {
        if (State != AdLoadState.Loaded || loaded == null) return;
        // This refusal comes before the loaded ad is cleared, so the video stays loaded and a
        // later Show can still use it.
        if (provider.Session != null)
        {
            // Whoever showed it still hears a close, so it never waits for a video that never came.
            provider.Warn($"rewarded video could not show: another ad is on screen {HouseAdsProvider.Quote(unit)}");
            provider.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty), "rewarded video OnAdClosed");
            return;
        }
        // Read now and captured by Finishing, because LoadAd may change the unit while this video
        // is still playing.
        var reward = provider.Settings.RewardOf(unit)!;
        var ad = loaded;
        loaded = null;
        State = AdLoadState.NotLoaded;
        provider.Session = new HouseSession(provider, FullScreenKind.RewardedVideo, ad, provider.Settings.VideoSeconds)
        {
            Finishing = () => provider.Raise(() => OnAdRewarded?.Invoke(this, reward), "rewarded video OnAdRewarded"),
            Closing = () => provider.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty), "rewarded video OnAdClosed"),
            Leaving = () => provider.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty), "rewarded video OnAdLeavingApplication"),
        };
        provider.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty), "rewarded video OnAdOpening");
        provider.Raise(() => OnAdStarted?.Invoke(this, EventArgs.Empty), "rewarded video OnAdStarted");
    }
}

/// <summary>One interstitial of the house ads: a card the game draws, closable once its wait is over.</summary>
internal sealed class HouseInterstitial(HouseAdsProvider provider, string adUnitId) : IInterstitialAd
{
    private double dueAt = double.NaN;
    private HouseAd? loaded;
    /// <summary>
    /// Kept after the ad closes, so it may be stale; Destroy compares it with provider.Session
    /// before relying on it.
    /// </summary>
    private HouseSession? session;

    public string AdUnitId { get; } = adUnitId;
    internal AdLoadState State { get; private set; } = AdLoadState.NotLoaded;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler<AdFailedToShowEventArgs>? OnAdFailedToShow;
    public event EventHandler? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Destroyed is final: without this check a load would bring the object back to life.
        if (State == AdLoadState.Destroyed) return;
        loaded = null;
        State = AdLoadState.Loading;
        dueAt = provider.Now + provider.Settings.LoadSeconds;
    }

    public bool IsLoaded() => State == AdLoadState.Loaded;

    internal void FinishIfDue(double now)
    {
        if (State != AdLoadState.Loading || now < dueAt) return;
        dueAt = double.NaN;
        var (ad, failure) = provider.Fill(AdUnitId, FullScreenKind.Interstitial);
        if (ad != null)
        {
            loaded = ad;
            State = AdLoadState.Loaded;
            provider.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty), "interstitial OnAdLoaded");
            return;
        }
        State = AdLoadState.Failed;
        provider.Warn($"interstitial failed to load: {failure} {HouseAdsProvider.Quote(AdUnitId)}");
        provider.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(failure!)), "interstitial OnAdFailedToLoad");
    }

    public void Show()
    {
        if (State == AdLoadState.Destroyed) return;
        // Null means the ad can show. A missing ad is reported ahead of a busy screen when both
        // apply.
        var why = State != AdLoadState.Loaded || loaded == null ? "no ad loaded" : provider.Session != null ? "another ad is on screen" : null;
        if (why != null)
        {
            provider.Warn($"interstitial could not show: {why} {HouseAdsProvider.Quote(AdUnitId)}");
            provider.Raise(() => OnAdFailedToShow?.Invoke(this, new AdFailedToShowEventArgs(why)), "interstitial OnAdFailedToShow");
            return;
        }
        var ad = loaded!;
        loaded = null;
        State = AdLoadState.NotLoaded;
        session = new HouseSession(provider, FullScreenKind.Interstitial, ad, provider.Settings.InterstitialCloseSeconds)
        {
            Closing = () => provider.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty), "interstitial OnAdClosed"),
        };
        provider.Session = session;
        provider.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty), "interstitial OnAdOpening");
    }

    public void Destroy()
    {
        if (State == AdLoadState.Destroyed) return;
        State = AdLoadState.Destroyed;
        loaded = null;
        // The session is dropped without Close, so its Closing callback does not run. Clearing the
        // events also silences raises still waiting, since their lambdas read the event field only
        // when they run.
        dueAt = double.NaN;
        // Gone with its ad: an ad on screen leaves it, and nothing is raised any more.
        if (session != null && provider.Session == session) provider.Session = null;
        session = null;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdFailedToShow = null;
        OnAdClosed = null;
    }
}

/// <summary>A full-screen house ad on screen: its clock, its end and its close.</summary>
internal sealed class HouseSession(HouseAdsProvider provider, FullScreenKind kind, HouseAd ad, double length) : IFullScreenAd
{
    private readonly double openedAt = provider.Now;
    /// <summary>
    /// Total seconds of finished absences; one still going on is held in awaySince until focus
    /// returns.
    /// </summary>
    private double away;
    private double awaySince = double.NaN;
    private bool finished;

    public FullScreenKind Kind { get; } = kind;
    public HouseAd Ad { get; } = ad;
    public double Length { get; } = length;
    public bool IsOpen { get; private set; } = true;

    /// <summary>Raised once when the ad has run its length (a video's reward).</summary>
    public Action? Finishing { get; init; }
    public Action? Closing { get; init; }
    public Action? Leaving { get; init; }

    public double Elapsed
    {
        get
        {
            // While away, the clock is frozen at the moment focus was lost. Opened at 100, left at
            // 110 and back at 150, it reads 10 throughout the absence and 15 at 155, with away at
            // 40.
            var until = double.IsNaN(awaySince) ? provider.Now : awaySince;
            return Math.Max(0, until - openedAt - away);
        }
    }

    /// <summary>
    /// Can be true before Tick has run, as the clock alone is enough; the field records that
    /// Finishing has been dealt with.
    /// </summary>
    public bool Finished => finished || Elapsed >= Length;

    /// <summary>
    /// An interstitial must run its Length first, while a video may be closed early and then skips
    /// Finishing.
    /// </summary>
    public bool CanClose => IsOpen && (Kind == FullScreenKind.RewardedVideo || Finished);

    internal void Tick()
    {
        if (!IsOpen || finished || Elapsed < Length) return;
        // Set before the callback, so a repeated or nested Tick cannot grant the reward twice.
        finished = true;
        Finishing?.Invoke();
    }

    public void Close()
    {
        if (!CanClose) return;
        // A close on the last frame of the video still counts it watched.
        Tick();
        // Closed and out of the slot before Closing runs, so a second Close does nothing and the
        // screen is already free for another ad. The slot is cleared only if it still holds this
        // session.
        IsOpen = false;
        if (provider.Session == this) provider.Session = null;
        Closing?.Invoke();
    }

    public void FocusChanged(bool focused)
    {
        if (!IsOpen) return;
        // A repeated loss of focus is ignored, which keeps the first moment of absence and runs
        // Leaving once per absence.
        if (!focused && double.IsNaN(awaySince))
        {
            awaySince = provider.Now;
            Leaving?.Invoke();
        }
        else if (focused && !double.IsNaN(awaySince))
        {
            away += provider.Now - awaySince;
            awaySince = double.NaN;
        }
    }
}

using System.Globalization;
using Akuru.Engine;

namespace Akuru.Platform.Ads;

/// <summary>
/// The desktop's ads: the game's own house ads instead of an ad network. A load takes
/// <see cref="AdsSettings.LoadSeconds"/> on the given clock and fills by <see cref="AdsSettings.FillRate"/>,
/// taking each kind's creatives in turn. A full-screen ad runs on the same clock while the game draws it.
/// Failures are written to the log and nowhere else.
/// </summary>
public sealed class HouseAdsProvider : IAdsProvider
{
    private readonly List<HouseBanner> banners = new();
    private readonly List<HouseInterstitial> interstitials = new();
    private readonly Queue<(Action Raise, string What)> events = new();
    private readonly HouseAdInventory inventory;
    private readonly Func<double> clock;
    private readonly Random random;
    private readonly Dictionary<FullScreenKind, int> nextFullScreen = new();
    private int nextBanner;
    private HouseRewardedVideo? video;

    /// <param name="clock">Seconds of real time; the game passes its unscaled time so ads go on during a pause.</param>
    public HouseAdsProvider(AdsSettings settings, IReadOnlyList<HouseAd> banners, Log log, Func<double> clock, Random? random = null)
        : this(settings, HouseAdInventory.BannersOnly(banners), log, clock, random) { }

    public HouseAdsProvider(AdsSettings settings, HouseAdInventory inventory, Log log, Func<double> clock, Random? random = null)
    {
        Settings = settings;
        this.inventory = inventory;
        Log = log;
        this.clock = clock;
        this.random = random ?? new Random();
    }

    public AdsSettings Settings { get; }
    internal Log Log { get; }
    internal double Now => clock();

    public IFullScreenAd? Showing => Session;
    internal HouseSession? Session { get; set; }

    public IRewardBasedVideoAd RewardBasedVideo => video ??= new HouseRewardedVideo(this);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        if (size.Width <= 0 || size.Height <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "a banner must have a size");
        var banner = new HouseBanner(this, adUnitId ?? "", size, position);
        banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new HouseInterstitial(this, adUnitId ?? "");
        interstitials.Add(ad);
        return ad;
    }

    public void Update()
    {
        var now = Now;
        Session?.Tick();
        foreach (var b in banners.ToArray()) b.FinishIfDue(now);
        banners.RemoveAll(b => b.State == AdLoadState.Destroyed);
        video?.FinishIfDue(now);
        foreach (var i in interstitials.ToArray()) i.FinishIfDue(now);
        interstitials.RemoveAll(i => i.State == AdLoadState.Destroyed);
        // Handlers may show or load again; what they cause is raised in this same pass, after them.
        for (var n = 0; n < 1000 && events.TryDequeue(out var e); n++)
        {
            try { e.Raise(); }
            catch (Exception ex) { Log.Error($"a {e.What} handler failed", ex); }
        }
    }

    internal void Raise(Action raise, string what) => events.Enqueue((raise, what));

    internal void Warn(string message) => Log.Warn(message);

    /// <summary>The banner creative for one load, or why there is none.</summary>
    internal (HouseAd? Ad, string? Failure) Fill(string adUnitId)
    {
        var (ok, failure) = Draw(adUnitId, inventory.Banners);
        if (!ok) return (null, failure);
        var ad = inventory.Banners[nextBanner % inventory.Banners.Count];
        nextBanner++;
        return (ad, null);
    }

    /// <summary>The full-screen creative for one load, or why there is none.</summary>
    internal (HouseAd? Ad, string? Failure) Fill(string adUnitId, FullScreenKind kind)
    {
        var list = kind == FullScreenKind.RewardedVideo ? inventory.Videos : inventory.Interstitials;
        var (ok, failure) = Draw(adUnitId, list);
        if (!ok) return (null, failure);
        nextFullScreen.TryGetValue(kind, out var next);
        nextFullScreen[kind] = next + 1;
        return (list[next % list.Count], null);
    }

    private (bool Ok, string? Failure) Draw(string adUnitId, IReadOnlyList<HouseAd> creatives)
    {
        if (string.IsNullOrWhiteSpace(Settings.AppId)) return (false, "no app id");
        if (string.IsNullOrWhiteSpace(adUnitId)) return (false, "no ad unit id");
        // Drawn even at a rate of 1 or 0, so the random sequence does not depend on the setting.
        var draw = random.NextDouble();
        if (creatives.Count == 0 || draw >= Settings.FillRate) return (false, "no fill");
        return (true, null);
    }

    internal static string Quote(string unit) => string.Create(CultureInfo.InvariantCulture, $"(unit \"{unit}\")");
}

/// <summary>One banner of the house ads.</summary>
internal sealed class HouseBanner(HouseAdsProvider provider, string adUnitId, AdSize size, AdPosition position) : IBannerView
{
    private double dueAt = double.NaN;

    public string AdUnitId { get; } = adUnitId;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;
    public AdLoadState State { get; private set; } = AdLoadState.NotLoaded;
    public bool IsHidden { get; private set; }
    public HouseAd? Ad { get; private set; }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State == AdLoadState.Destroyed) return;
        // A new load replaces one under way; the creative showing stays until the new one arrives.
        State = AdLoadState.Loading;
        dueAt = provider.Now + provider.Settings.LoadSeconds;
    }

    internal void FinishIfDue(double now)
    {
        if (State != AdLoadState.Loading || now < dueAt) return;
        dueAt = double.NaN;
        var (ad, failure) = provider.Fill(AdUnitId);
        if (ad != null)
        {
            Ad = ad;
            State = AdLoadState.Loaded;
            Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty), "OnAdLoaded");
            return;
        }
        State = AdLoadState.Failed;
        provider.Warn($"banner failed to load: {failure} {HouseAdsProvider.Quote(AdUnitId)}");
        Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(failure!)), "OnAdFailedToLoad");
    }

    private void Raise(Action raise, string what)
    {
        try { raise(); }
        catch (Exception e) { provider.Log.Error($"a banner {what} handler failed", e); }
    }

    public void Show() => IsHidden = false;
    public void Hide() => IsHidden = true;

    public void Destroy()
    {
        if (State == AdLoadState.Destroyed) return;
        State = AdLoadState.Destroyed;
        Ad = null;
        dueAt = double.NaN;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
    }
}

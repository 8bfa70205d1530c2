using System.Globalization;
using Akuru.Engine;

namespace Akuru.Platform.Ads;

/// <summary>
/// The desktop's ads: the game's own house ads instead of an ad network. A load takes
/// <see cref="AdsSettings.LoadSeconds"/> on the given clock and fills by <see cref="AdsSettings.FillRate"/>,
/// taking the inventory's creatives in turn. Failures are written to the log and nowhere else.
/// </summary>
public sealed class HouseAdsProvider : IAdsProvider
{
    private readonly List<HouseBanner> banners = new();
    private readonly IReadOnlyList<HouseAd> inventory;
    private readonly Func<double> clock;
    private readonly Random random;
    private int nextCreative;

    /// <param name="clock">Seconds of real time; the game passes its unscaled time so loads go on during a pause.</param>
    public HouseAdsProvider(AdsSettings settings, IReadOnlyList<HouseAd> inventory, Log log, Func<double> clock, Random? random = null)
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

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        if (size.Width <= 0 || size.Height <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "a banner must have a size");
        var banner = new HouseBanner(this, adUnitId ?? "", size, position);
        banners.Add(banner);
        return banner;
    }

    public void Update()
    {
        var now = Now;
        foreach (var b in banners.ToArray()) b.FinishIfDue(now);
        banners.RemoveAll(b => b.State == AdLoadState.Destroyed);
    }

    /// <summary>The creative for one load, or why there is none.</summary>
    internal (HouseAd? Ad, string? Failure) Fill(string adUnitId)
    {
        if (string.IsNullOrWhiteSpace(adUnitId)) return (null, "no ad unit id");
        // Drawn even at a rate of 1 or 0, so the random sequence does not depend on the setting.
        var draw = random.NextDouble();
        if (inventory.Count == 0 || draw >= Settings.FillRate) return (null, "no fill");
        var ad = inventory[nextCreative % inventory.Count];
        nextCreative++;
        return (ad, null);
    }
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
        provider.Log.Warn(string.Create(CultureInfo.InvariantCulture, $"banner failed to load: {failure} (unit \"{AdUnitId}\")"));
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

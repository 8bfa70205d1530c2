namespace Akuru.Platform.Ads;

/// <summary>
/// A banner as the game holds it. It shows once a load fills it, until it is hidden or destroyed; a load that fails
/// leaves it empty and is not retried. Destroying it twice, or after it is gone, does nothing.
/// </summary>
public interface IBannerView
{
    string AdUnitId { get; }
    AdSize Size { get; }
    AdPosition Position { get; }
    AdLoadState State { get; }
    bool IsHidden { get; }

    /// <summary>What to draw: the creative of the last load that filled, null before that and once destroyed.</summary>
    HouseAd? Ad { get; }

    event EventHandler? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

public static class BannerViewExtensions
{
    /// <summary>Whether the banner has something to show and may show it now.</summary>
    public static bool IsOnScreen(this IBannerView banner) =>
        banner.State != AdLoadState.Destroyed && !banner.IsHidden && banner.Ad != null;
}

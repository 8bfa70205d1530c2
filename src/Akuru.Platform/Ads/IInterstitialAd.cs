namespace Akuru.Platform.Ads;

/// <summary>
/// A full-screen ad for one ad unit, shown at most once per load. Once destroyed it neither loads nor shows and
/// raises nothing more.
/// </summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }

    void LoadAd(AdRequest request);
    bool IsLoaded();
    /// <summary>Shows the loaded ad; one that cannot show says so through <see cref="OnAdFailedToShow"/>.</summary>
    void Show();
    void Destroy();

    event EventHandler? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler<AdFailedToShowEventArgs>? OnAdFailedToShow;
    event EventHandler? OnAdClosed;
}

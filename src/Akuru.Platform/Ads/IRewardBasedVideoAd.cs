namespace Akuru.Platform.Ads;

/// <summary>
/// The app's one rewarded-video object. A load brings one video for an ad unit; showing it uses it up, so the
/// next show needs a new load. The reward comes before the close, and only for a video watched to its end.
/// </summary>
public interface IRewardBasedVideoAd
{
    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    /// <summary>Shows the loaded video; with none loaded nothing happens.</summary>
    void Show();

    event EventHandler? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdStarted;
    event EventHandler<Reward>? OnAdRewarded;
    event EventHandler? OnAdClosed;
    event EventHandler? OnAdLeavingApplication;
}

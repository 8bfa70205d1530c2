namespace Akuru.Platform.Ads;

/// <summary>
/// What the game uses of a phone's ads SDK: banners, the one rewarded-video object and interstitials. Everything
/// happens on the main thread: loads finish, and every event is raised, inside <see cref="Update"/>, which the game
/// calls once a frame, so a handler never runs in the middle of the call that caused it.
/// </summary>
public interface IAdsProvider
{
    /// <summary>A banner that shows nothing until it is loaded.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>The app's one rewarded-video object, the same on every call.</summary>
    IRewardBasedVideoAd RewardBasedVideo { get; }

    /// <summary>An interstitial for the unit, not loaded yet.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The full-screen ad on screen now, for the game to draw over whatever scene is up; null when none.</summary>
    IFullScreenAd? Showing { get; }

    /// <summary>Finishes the loads that are due and raises the events waiting. Calling it more than once a frame does no harm.</summary>
    void Update();
}

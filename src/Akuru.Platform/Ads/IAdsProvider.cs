namespace Akuru.Platform.Ads;

/// <summary>
/// What the game uses of a phone's ads SDK. Banners for now; rewarded videos and interstitials join this interface
/// as the game comes to use them. Everything happens on the main thread: loads finish, and their events are raised,
/// inside <see cref="Update"/>, which the game calls once a frame.
/// </summary>
public interface IAdsProvider
{
    /// <summary>A banner that shows nothing until it is loaded.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Finishes the loads that are due and raises their events. Calling it more than once a frame does no harm.</summary>
    void Update();
}

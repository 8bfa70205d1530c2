namespace Akuru.Platform.Ads;

/// <summary>
/// The full-screen ad showing now, as the game draws it: the ads layer keeps its clock and decides when it may
/// close and whether it earned its reward; the game draws it and passes on the player's close.
/// </summary>
public interface IFullScreenAd
{
    FullScreenKind Kind { get; }
    HouseAd Ad { get; }

    /// <summary>Seconds shown so far, in real time, not counting time the app spent in the background.</summary>
    double Elapsed { get; }

    /// <summary>A video's running time; for an interstitial, how long it stays before it may be closed.</summary>
    double Length { get; }

    /// <summary>A video was watched to its end (its reward granted); an interstitial has shown its wait.</summary>
    bool Finished { get; }

    /// <summary>A video may be closed at any time (early, without its reward); an interstitial once finished.</summary>
    bool CanClose { get; }

    bool IsOpen { get; }

    /// <summary>The player closed the ad; ignored while it may not close yet, or once closed.</summary>
    void Close();

    /// <summary>The app lost (false) or regained (true) the focus while the ad showed; away, its clock stands still.</summary>
    void FocusChanged(bool focused);
}

public static class FullScreenAdExtensions
{
    public static double SecondsLeft(this IFullScreenAd ad) => Math.Max(0, ad.Length - ad.Elapsed);
}

namespace Akuru.Platform.Ads;

/// <summary>A banner's size in density-independent pixels, as an ads SDK takes it.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>Where on the screen a banner sits.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>An ad request. The game asks with no targeting at all, so there is only the empty one.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public static AdRequest Empty { get; } = new();
}

/// <summary>Where a banner is in its life.</summary>
public enum AdLoadState { NotLoaded, Loading, Loaded, Failed, Destroyed }

/// <summary>Why a load brought no ad.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>One of the game's own ads: a creative the game draws with its own art.</summary>
/// <param name="Id">Which picture the game draws beside the words.</param>
public sealed record HouseAd(string Id, string Headline, string Body);

/// <summary>Why a loaded ad could not show.</summary>
public sealed class AdFailedToShowEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a rewarded video grants once watched to its end: an amount of a kind the ad unit names.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>The two kinds of ad that cover the whole screen.</summary>
public enum FullScreenKind { RewardedVideo, Interstitial }

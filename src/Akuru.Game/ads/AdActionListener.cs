namespace Akuru.Game.Ads;

/// <summary>Which rewarded-video unit a request is for.</summary>
public enum AdType
{
    /// <summary>No unit: a load for it always fails.</summary>
    LEVEL_NEXT = 0,
    LEVEL_COMPLETE = 1,
    CLOUD = 2,
}

/// <summary>Who hears how a rewarded video ended. Called on the main thread, once per video.</summary>
public interface AdActionListener
{
    /// <summary>The video closed after the network granted a reward of this amount (0 included).</summary>
    void AdRewarded(double rewardAmount);

    /// <summary>The video closed without a reward.</summary>
    void AdClosed();
}

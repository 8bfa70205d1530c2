using System.Globalization;
using Akuru.Engine;
using Akuru.Platform.Ads;

namespace Akuru.Game.Ads;

/// <summary>
/// The rewarded video: loads one for a unit, shows it, and tells the last listener once how it ended. Its state is
/// class-level, so however many instances the scenes make, each video's close is handled once.
/// </summary>
public sealed class AdsControl
{
    public static IRewardBasedVideoAd? rewardBasedVideo;
    public static AdActionListener? listener;
    /// <summary>The reward of the video showing now; −1 means none.</summary>
    public static double rewardAmount = -1;
    public static bool rewardBasedEventHandlersSet;

    // The object the handlers are on: a new ads layer (a new engine, a test's double) brings a new one.
    private static IRewardBasedVideoAd? subscribed;
    private static EventHandler<Reward>? onRewarded;
    private static EventHandler? onClosed;
    private static Log? log;
    private static AdType lastType;

    /// <summary>Loads a video for the unit of <paramref name="type"/> and makes <paramref name="listener"/> the one told of its end.</summary>
    public void createAd(AdType type, AdActionListener listener)
    {
        var engine = (listener as Component)?.Engine;
        if (engine != null) log = engine.Log;
        var provider = engine != null ? AdServices.Provider(engine) : AdServices.Configured;
        var settings = engine != null ? AdServices.Settings(engine) : AdServices.ConfiguredSettings;
        if (provider == null)
        {
            log?.Warn("rewarded video request: no ads layer");
            return;
        }
        try
        {
            rewardBasedVideo = provider.RewardBasedVideo;
            rewardBasedVideo.LoadAd(AdRequest.Empty, UnitIdOf(type, settings));
        }
        catch (Exception e)
        {
            log?.Warn("rewarded video request failed", e);
        }
        rewardAmount = -1;
        AdsControl.listener = listener;
        lastType = type;
        if (rewardBasedVideo == null || (rewardBasedEventHandlersSet && ReferenceEquals(subscribed, rewardBasedVideo))) return;
        Unsubscribe();
        onRewarded = HandleRewardBasedVideoRewarded;
        onClosed = HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdRewarded += onRewarded;
        rewardBasedVideo.OnAdClosed += onClosed;
        subscribed = rewardBasedVideo;
        rewardBasedEventHandlersSet = true;
    }

    /// <summary>Asks for the next video, for the unit and listener of the last request: after a reward, none is loaded.</summary>
    public void RequestNextVideo()
    {
        if (listener is { } l && !IsGone(l)) createAd(lastType, l);
    }

    /// <summary>Shows the loaded video; false when none is loaded, and then nothing happens.</summary>
    public bool showVideo()
    {
        var video = rewardBasedVideo;
        try
        {
            if (video == null || !video.IsLoaded()) return false;
            video.Show();
            return true;
        }
        catch (Exception e)
        {
            log?.Warn("rewarded video failed to show", e);
            return false;
        }
    }

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        log?.Info(string.Create(CultureInfo.InvariantCulture, $"HandleRewardBasedVideoRewarded type,amount={args.Type},{args.Amount}"));
        rewardAmount = args.Amount;
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        log?.Info("HandleRewardBasedVideoClosed");
        var told = listener;
        var amount = rewardAmount;
        // Cleared before the listener runs, and also when it is gone: a stale reward must not reach the next video's listener.
        rewardAmount = -1;
        if (told == null || IsGone(told)) return;
        if (amount >= 0) told.AdRewarded(amount);
        else told.AdClosed();
    }

    /// <summary>The unit id a type loads from: the two rewarded units are settings, <see cref="AdType.LEVEL_NEXT"/> has none.</summary>
    public static string UnitIdOf(AdType type, AdsSettings settings) => type switch
    {
        AdType.LEVEL_COMPLETE => settings.LevelCompleteUnitId,
        AdType.CLOUD => settings.CloudUnitId,
        _ => "",
    };

    /// <summary>
    /// Forgets the video, the listener and the subscription, as at the start of a run. For tests that start a new
    /// game in the same process; the navigation reset leaves all of this alone.
    /// </summary>
    public static void ResetState()
    {
        Unsubscribe();
        rewardBasedVideo = null;
        listener = null;
        rewardAmount = -1;
        rewardBasedEventHandlersSet = false;
        log = null;
        lastType = AdType.LEVEL_NEXT;
    }

    private static void Unsubscribe()
    {
        if (subscribed != null)
        {
            subscribed.OnAdRewarded -= onRewarded;
            subscribed.OnAdClosed -= onClosed;
        }
        subscribed = null;
        onRewarded = null;
        onClosed = null;
    }

    /// <summary>A listener whose scene object has gone with its scene.</summary>
    internal static bool IsGone(AdActionListener l) => l is Component c &&
        (c.IsDestroyed || c.gameObject == null || c.gameObject.IsDestroyed || c.gameObject.Scene is not { } scene || scene.Engine.CurrentScene != scene);
}

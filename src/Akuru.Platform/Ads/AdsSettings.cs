using System.Globalization;
using Akuru.Engine;

namespace Akuru.Platform.Ads;

/// <summary>
/// The ads settings ("Ads:…" in appsettings.json, AKURU_ADS__… in the environment). A fill rate below 1 makes
/// some loads come back empty, and 0 makes every load fail, to exercise the paths where no ad arrives.
/// </summary>
public sealed record AdsSettings
{
    /// <summary>Without it the ads layer fills nothing, as a phone's SDK that was never set up.</summary>
    public string AppId { get; init; } = "akuru-house-app";
    public string BannerUnitId { get; init; } = "akuru-house-banner";
    public string LevelCompleteUnitId { get; init; } = "akuru-house-video-level";
    public string CloudUnitId { get; init; } = "akuru-house-video-cloud";
    public string InterstitialUnitId { get; init; } = "akuru-house-interstitial";

    /// <summary>The level-complete video's reward: points added to the score.</summary>
    public double LevelCompleteReward { get; init; } = 500;
    public string LevelCompleteRewardType { get; init; } = "points";
    /// <summary>The cloud video's reward: balloons that may still get away in free mode.</summary>
    public double CloudReward { get; init; } = 3;
    public string CloudRewardType { get; init; } = "balloons";

    /// <summary>Seconds a load takes before it fills or fails.</summary>
    public double LoadSeconds { get; init; } = 0.6;
    /// <summary>0 to 1: the share of loads that bring an ad.</summary>
    public double FillRate { get; init; } = 1;
    /// <summary>How long a rewarded video runs; its reward needs all of it.</summary>
    public double VideoSeconds { get; init; } = 15;
    /// <summary>How long an interstitial stays before it may be closed.</summary>
    public double InterstitialCloseSeconds { get; init; } = 3;

    public static AdsSettings Default { get; } = new();

    /// <summary>The reward a rewarded-video unit grants, or null for a unit these settings do not know.</summary>
    public Reward? RewardOf(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId)) return null;
        if (adUnitId == LevelCompleteUnitId) return new Reward(LevelCompleteRewardType, LevelCompleteReward);
        if (adUnitId == CloudUnitId) return new Reward(CloudRewardType, CloudReward);
        return null;
    }

    /// <summary>Reads the settings; a value out of range is logged and replaced by the nearest valid one.</summary>
    public static AdsSettings From(GameSettings settings, Log? log = null)
    {
        var d = Default;
        var fillRate = settings.GetDouble("Ads:FillRate", d.FillRate);
        if (double.IsNaN(fillRate) || fillRate < 0 || fillRate > 1)
        {
            var kept = double.IsNaN(fillRate) ? d.FillRate : Math.Clamp(fillRate, 0, 1);
            log?.Warn($"the setting Ads:FillRate must lie between 0 and 1; using {Text(kept)}");
            fillRate = kept;
        }
        return new AdsSettings
        {
            AppId = settings.Get("Ads:AppId") ?? d.AppId,
            BannerUnitId = settings.Get("Ads:BannerUnitId") ?? d.BannerUnitId,
            LevelCompleteUnitId = settings.Get("Ads:LevelCompleteUnitId") ?? d.LevelCompleteUnitId,
            CloudUnitId = settings.Get("Ads:CloudUnitId") ?? d.CloudUnitId,
            InterstitialUnitId = settings.Get("Ads:InterstitialUnitId") ?? d.InterstitialUnitId,
            LevelCompleteReward = AtLeast(settings, log, "Ads:LevelCompleteReward", d.LevelCompleteReward, 0),
            LevelCompleteRewardType = settings.Get("Ads:LevelCompleteRewardType") ?? d.LevelCompleteRewardType,
            CloudReward = AtLeast(settings, log, "Ads:CloudReward", d.CloudReward, 0),
            CloudRewardType = settings.Get("Ads:CloudRewardType") ?? d.CloudRewardType,
            LoadSeconds = AtLeast(settings, log, "Ads:LoadSeconds", d.LoadSeconds, 0),
            FillRate = fillRate,
            VideoSeconds = AtLeast(settings, log, "Ads:VideoSeconds", d.VideoSeconds, 1),
            InterstitialCloseSeconds = AtLeast(settings, log, "Ads:InterstitialCloseSeconds", d.InterstitialCloseSeconds, 0),
        };
    }

    private static double AtLeast(GameSettings settings, Log? log, string name, double fallback, double least)
    {
        var value = settings.GetDouble(name, fallback);
        if (double.IsFinite(value) && value >= least) return value;
        log?.Warn($"the setting {name} must be {Text(least)} or more; using {Text(fallback)}");
        return fallback;
    }

    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
}

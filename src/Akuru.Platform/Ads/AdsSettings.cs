using System.Globalization;
using Akuru.Engine;

namespace Akuru.Platform.Ads;

/// <summary>
/// The ads settings ("Ads:…" in appsettings.json, AKURU_ADS__… in the environment). A fill rate below 1 makes
/// some loads come back empty, and 0 makes every load fail, to exercise the paths where no ad arrives.
/// </summary>
public sealed record AdsSettings
{
    public string BannerUnitId { get; init; } = "akuru-house-banner";
    /// <summary>Seconds a load takes before it fills or fails.</summary>
    public double LoadSeconds { get; init; } = 0.6;
    /// <summary>0 to 1: the share of loads that bring an ad.</summary>
    public double FillRate { get; init; } = 1;

    public static AdsSettings Default { get; } = new();

    /// <summary>Reads the settings; a value out of range is logged and replaced by the nearest valid one.</summary>
    public static AdsSettings From(GameSettings settings, Log? log = null)
    {
        var d = Default;
        var loadSeconds = settings.GetDouble("Ads:LoadSeconds", d.LoadSeconds);
        if (!double.IsFinite(loadSeconds) || loadSeconds < 0)
        {
            log?.Warn($"the setting Ads:LoadSeconds must be 0 or more; using {d.LoadSeconds.ToString(CultureInfo.InvariantCulture)}");
            loadSeconds = d.LoadSeconds;
        }
        var fillRate = settings.GetDouble("Ads:FillRate", d.FillRate);
        if (double.IsNaN(fillRate) || fillRate < 0 || fillRate > 1)
        {
            var kept = double.IsNaN(fillRate) ? d.FillRate : Math.Clamp(fillRate, 0, 1);
            log?.Warn($"the setting Ads:FillRate must lie between 0 and 1; using {kept.ToString(CultureInfo.InvariantCulture)}");
            fillRate = kept;
        }
        return new AdsSettings
        {
            BannerUnitId = settings.Get("Ads:BannerUnitId") ?? d.BannerUnitId,
            LoadSeconds = loadSeconds,
            FillRate = fillRate,
        };
    }
}

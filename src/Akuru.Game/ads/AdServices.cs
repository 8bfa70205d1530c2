using Akuru.Engine;
using Akuru.Platform;
using Akuru.Platform.Ads;

namespace Akuru.Game.Ads;

/// <summary>
/// The ads layer the game talks to, like a phone's one ads SDK: set once at boot, or else the house ads with the
/// settings beside the program, timed by the engine's real-time clock.
/// </summary>
public static class AdServices
{
    private static IAdsProvider? configured;
    private static AdsSettings configuredSettings = AdsSettings.Default;
    private static (GameEngine Engine, IAdsProvider Provider, AdsSettings Settings)? fallback;

    public static void Configure(IAdsProvider provider, AdsSettings settings)
    {
        configured = provider;
        configuredSettings = settings;
    }

    /// <summary>The house ads for this engine: loads run on its real-time clock, failures go to its log, and every scene draws their full-screen ads.</summary>
    public static void UseHouseAds(GameEngine engine, AdsSettings settings)
    {
        Configure(HouseAds(engine, settings), settings);
        AdOverlay.Attach(engine);
        // Painted beside the game's start, so the first ad does not stall a frame.
        var log = engine.Log;
        _ = Task.Run(() =>
        {
            try { _ = Art.AdArt.Shared; }
            catch (Exception e) { log.Warn("the ads' pictures could not be painted ahead", e); }
        });
    }

    /// <summary>The ads layer set at boot, if one was.</summary>
    public static IAdsProvider? Configured => configured;

    public static AdsSettings ConfiguredSettings => configuredSettings;

    public static IAdsProvider Provider(GameEngine engine) => configured ?? Fallback(engine).Provider;

    public static AdsSettings Settings(GameEngine engine) => configured != null ? configuredSettings : Fallback(engine).Settings;

    private static IAdsProvider HouseAds(GameEngine engine, AdsSettings settings) =>
        new HouseAdsProvider(settings, HouseAdBook.Inventory, engine.Log, () => engine.Time.unscaledTime);

    private static (GameEngine Engine, IAdsProvider Provider, AdsSettings Settings) Fallback(GameEngine engine)
    {
        // Made again for a new engine, so a test's engine never runs on the clock of one before it.
        if (fallback is { } f && f.Engine == engine) return f;
        var settings = AdsSettings.From(GameSettings.Load(log: engine.Log), engine.Log);
        fallback = (engine, HouseAds(engine, settings), settings);
        AdOverlay.Attach(engine);
        return fallback.Value;
    }
}

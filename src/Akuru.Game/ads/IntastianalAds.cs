using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Platform.Ads;

namespace Akuru.Game.Ads;

/// <summary>
/// The interstitial between a finished level and the next: asked for at every level start, shown by the
/// next-level button when it has loaded. The next level loads when it closes, or at once when none is ready,
/// so the player never waits for an ad.
/// </summary>
public static class IntastianalAds
{
    public static IInterstitialAd? interstitial;
    /// <summary>The scene to load when the interstitial showing closes; null when none waits.</summary>
    public static string? level;

    /// <summary>How long a shown interstitial may take to open before the next level loads without it.</summary>
    public const float OpenWaitSeconds = 2f;

    private static GameEngine? engine;
    private static GameEngine? requestedOn;

    public static void RequestInterstitial(GameEngine game)
    {
        engine = requestedOn = game;
        // The one asked for before goes, so no close of an old ad can load a level.
        Forget(interstitial);
        interstitial = null;
        try
        {
            var ad = AdServices.Provider(game).CreateInterstitial(AdServices.Settings(game).InterstitialUnitId);
            interstitial = ad;
            ad.OnAdClosed += HandleAdClosing;
            ad.OnAdFailedToShow += HandleAdFailedToShow;
            ad.LoadAd(AdRequest.Empty);
        }
        catch (Exception e)
        {
            game.Log.Warn("interstitial request failed", e);
        }
    }

    /// <summary>The next-level step: the interstitial first when one has loaded, else the reset and <paramref name="level"/> at once.</summary>
    public static void playAdsonnextlevel(GameEngine game, string level)
    {
        // A second press while the ad is on its way changes nothing: the level loads once.
        if (IntastianalAds.level != null) return;
        var ad = interstitial;
        bool loaded;
        // One asked for under another engine (an earlier run in the same process) is not this game's.
        try { loaded = ad != null && ReferenceEquals(requestedOn, game) && ad.IsLoaded(); }
        catch (Exception e)
        {
            game.Log.Warn("interstitial check failed", e);
            loaded = false;
        }
        if (!loaded)
        {
            GoOn(game, level);
            return;
        }
        engine = game;
        IntastianalAds.level = level;
        try
        {
            ad!.Show();
            OpenWatch.Start(game, ad);
        }
        catch (Exception e)
        {
            game.Log.Warn("interstitial failed to show", e);
            GoOnWithWaiting();
        }
    }

    public static void HandleAdClosing(object? sender, EventArgs args)
    {
        // A close with no level waiting (a stray or second one) must not reset a game in progress.
        if (level == null) return;
        GoOnWithWaiting();
    }

    private static void HandleAdFailedToShow(object? sender, AdFailedToShowEventArgs args) => GoOnWithWaiting();

    /// <summary>Loads the level that waits for the ad, once.</summary>
    internal static void GoOnWithWaiting()
    {
        var next = level;
        level = null;
        if (next != null && engine != null) GoOn(engine, next);
    }

    private static void GoOn(GameEngine game, string next)
    {
        destroyer.reset(game.Time);
        game.Scenes.LoadScene(next);
    }

    /// <summary>Forgets the interstitial and any level waiting, as at the start of a run; the navigation reset leaves them alone.</summary>
    public static void ResetState()
    {
        Forget(interstitial);
        interstitial = null;
        level = null;
        engine = requestedOn = null;
    }

    private static void Forget(IInterstitialAd? ad)
    {
        if (ad == null) return;
        ad.OnAdClosed -= HandleAdClosing;
        ad.OnAdFailedToShow -= HandleAdFailedToShow;
        try { ad.Destroy(); }
        catch (Exception e) { engine?.Log.Warn("interstitial destroy failed", e); }
    }

    /// <summary>
    /// Waits in real time for the shown ad to open; one that never does (and never says why) lets the level load
    /// without it. Once it opened, its close is what loads the level.
    /// </summary>
    private sealed class OpenWatch : Behaviour
    {
        private IInterstitialAd ad = null!;
        private double until;
        private bool opened;

        public static void Start(GameEngine game, IInterstitialAd ad)
        {
            if (game.CurrentScene is not { } scene) return;
            var watch = new OpenWatch { ad = ad, until = game.Time.unscaledTime + OpenWaitSeconds };
            ad.OnAdOpening += watch.Opened;
            scene.Add(new GameObject("interstitialWatch")).AddComponent(watch);
        }

        private void Opened(object? sender, EventArgs e) => opened = true;

        public override void Update()
        {
            if (opened || level == null || !ReferenceEquals(interstitial, ad))
            {
                Done();
                return;
            }
            if (Time.unscaledTime < until) return;
            Game.Log.Warn("interstitial did not open; loading the next level without it");
            Done();
            GoOnWithWaiting();
        }

        private void Done()
        {
            ad.OnAdOpening -= Opened;
            Destroy(gameObject);
        }
    }
}

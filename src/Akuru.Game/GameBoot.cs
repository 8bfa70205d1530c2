using Akuru.Engine;
using Akuru.Game.Scenes;
using Akuru.Shared;

namespace Akuru.Game;

/// <summary>
/// The one boot path: the desktop host, the headless tests and the benchmarks all make the game here,
/// so what a test runs is what a player runs.
/// </summary>
public static class GameBoot
{
    public static readonly string FirstScene = SceneNames.Splash;

    public static GameEngine Create(EngineServices services, GameAssets assets, CipherSettings cipher)
    {
        var engine = new GameEngine(services);
        Progress.SavingData.Configure(engine.Prefs, cipher, engine.Log);
        Shell.SoundSwitches.Load(engine.Prefs, engine.Log);
        engine.Catalogue = new Lang.GameCatalogue(Lang.UiLanguages.Chosen(engine.Prefs, engine.Log, Environment.GetEnvironmentVariable));
        Progress.LetterProgress.Configure(Progress.LetterProgressBook.Beside(engine.Prefs, engine.Log));
        SceneTable.RegisterAll(engine.Scenes, assets);
        Shell.KeyboardOverlay.Attach(engine, assets);
        return engine;
    }

    /// <summary>
    /// Makes the game as <see cref="Create"/> does, with a last guard for the saved files: when making it on them
    /// fails (a fault of ours that something in a file brings out), the fault is logged and the game is made again
    /// with its progress kept in memory for this run, the files left exactly as they are, so that one file cannot
    /// stop every start.
    /// </summary>
    public static GameEngine CreateGuarded(EngineServices services, GameAssets assets, CipherSettings cipher) =>
        Guarded(services, s => Create(s, assets, cipher));

    internal static GameEngine Guarded(EngineServices services, Func<EngineServices, GameEngine> create)
    {
        try
        {
            return create(services);
        }
        catch (Exception e) when (services.Preferences is { InMemoryOnly: false } prefs && e is not OutOfMemoryException)
        {
            services.Log.Error($"the game could not start on the saved files in {Path.GetDirectoryName(prefs.FilePath)}; "
                + "this run keeps its progress in memory only and leaves those files as they are", e);
            return create(services with { Preferences = PreferenceStore.InMemory(services.Log) });
        }
    }

    /// <summary>Loads the first scene (or the one named) at once.</summary>
    public static void Start(GameEngine engine, string? sceneName = null) =>
        engine.Scenes.LoadNow(sceneName ?? FirstScene);
}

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
        return engine;
    }

    /// <summary>Loads the first scene (or the one named) at once.</summary>
    public static void Start(GameEngine engine, string? sceneName = null) =>
        engine.Scenes.LoadNow(sceneName ?? FirstScene);
}

using Akuru.Engine;
using Akuru.Game.Scenes;

namespace Akuru.Game;

/// <summary>
/// The one boot path: the desktop host, the headless tests and the benchmarks all make the game here,
/// so what a test runs is what a player runs.
/// </summary>
public static class GameBoot
{
    public const string FirstScene = SceneNames.Demo;

    public static GameEngine Create(EngineServices services, GameAssets assets)
    {
        var engine = new GameEngine(services);
        SceneTable.RegisterAll(engine.Scenes, assets);
        return engine;
    }

    /// <summary>Loads the first scene (or the one named) at once.</summary>
    public static void Start(GameEngine engine, string? sceneName = null) =>
        engine.Scenes.LoadNow(sceneName ?? FirstScene);
}

using Akuru.Engine;

namespace Akuru.Game.Scenes;

internal static class SceneTable
{
    public static void RegisterAll(SceneManager scenes, GameAssets assets)
    {
        scenes.Register(SceneNames.Demo, scene => DemoScene.Build(scene, assets));
        scenes.Register(SceneNames.StartScreen, scene => StartCardScene.Build(scene, assets));
        scenes.Register(SceneNames.Level(1), scene => Level1Scene.Build(scene, assets));
    }
}

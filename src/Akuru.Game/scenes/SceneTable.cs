using Akuru.Engine;

namespace Akuru.Game.Scenes;

internal static class SceneTable
{
    public static void RegisterAll(SceneManager scenes, GameAssets assets)
    {
        scenes.Register(SceneNames.Demo, scene => DemoScene.Build(scene, assets));
    }
}

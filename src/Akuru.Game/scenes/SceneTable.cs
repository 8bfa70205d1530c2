/*
 * Maps each scene name to a lambda that builds that scene, so a load by name ends in the matching
 * Build call. The lambdas share the one set of assets passed in, and a new scene needs both a name
 * in SceneNames and an entry here.
 */
using Akuru.Engine;

namespace Akuru.Game.Scenes;

internal static class SceneTable
{
    public static void RegisterAll(SceneManager scenes, GameAssets assets)
    {
        scenes.Register(SceneNames.Demo, scene => DemoScene.Build(scene, assets));
        scenes.Register(SceneNames.Splash, scene => SplashScene.Build(scene, assets));
        scenes.Register(SceneNames.StartScreen, scene => StartScreenScene.Build(scene, assets));
        scenes.Register(SceneNames.LevelSelect, scene => LevelSelectScene.Build(scene, assets));
        scenes.Register(SceneNames.FreeMode, scene => FreeModeScene.Build(scene, assets));
        scenes.Register(SceneNames.Practice, scene => PracticeScene.Build(scene, assets));
        scenes.Register(SceneNames.Listen, scene => ListenScene.Build(scene, assets));
        scenes.Register(SceneNames.MyLetters, scene => MyLettersScene.Build(scene, assets));
        // This name leads to the account screen, while the leaderboard comes from SocialScenes.
        scenes.Register(SceneNames.Facebook, scene => AccountScene.Build(scene, assets));
        scenes.Register(SceneNames.GooglePlayGames, scene => SocialScenes.Leaderboard(scene, assets));
        for (var level = 1; level <= SceneNames.Levels; level++)
        {
            // A for loop has one variable for all its turns, so lambdas capturing level would all
            // see 21 once the loop ends; the copy keeps each its own number.
            var n = level;
            // Level 1 opens with the keys tried first, for a player who has never finished a level.
            scenes.Register(SceneNames.Level(n), scene =>
            {
                // Asked at each build of level 1, not at registration, so progress made since then
                // counts.
                if (n == 1 && Learning.FirstLevel.TryKeysFirst(scene.Engine)) TryKeysScene.Build(scene, assets);
                else LevelScene.Build(scene, assets, n);
            });
        }
    }
}

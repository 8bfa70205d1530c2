/*
 * Assembles a small letter scene in one pass, with LevelKit supplying the surroundings and
 * SpawnerWiring tying the spawner to its template, field, pop sound and letters. One glyph list
 * feeds both the spawner and the on-screen keys, so the two stay matched.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Scenes;

/// <summary>A first letter scene: Set 1 balloons rise, typing a letter pops them.</summary>
internal static class DemoScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
        var look = assets.Look;
        LevelKit.Camera(scene);
        LevelKit.Sky(scene, assets.Sky, assets.Clouds);
        var canvas = LevelKit.Canvas(scene);
        LevelKit.ScoreLabel(scene, canvas, assets.ScoreBadge);

        var glyphs = LetterSets.GlyphsOf(LetterSets.Set1Tags());
        var field = LevelKit.Field(scene, canvas, assets.FieldBackground, assets.KeySprite);

        var pop = scene.Add(new GameObject("popSound"));
        pop.AddComponent(new AudioSource { clip = assets.PopSound });

        var template = BalloonTemplate.Build(look);
        var spawnerObject = scene.Add(new GameObject("spawner") { LocalPosition = new Vector3(0, LevelKit.SpawnY, 0) });
        var spawner = SpawnerWiring.Wire(spawnerObject.AddComponent(new randomLevelObject1()), template, look, field, pop, glyphs);
        // Set after Wire, so these values stand whatever the wiring put there.
        spawner.createtime = 0.5f;
        spawner.minseconds = 0.9f;
        spawner.maxseconds = 1.8f;
        // Negative gravity makes balloons rise, so the minimum, -0.07, is the fastest.
        spawner.mingravity = -0.07f;
        spawner.maxgravity = -0.05f;

        scene.Add(new GameObject("edge")).AddComponent(new EdgeRemover());
        // Needs the field built earlier, because it moves that field to just above the keys.
        LevelKit.Keyboards(scene, canvas, field, glyphs, assets.KeySprite);
    }
}

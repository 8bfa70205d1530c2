/*
 * Assembles level 1 from the shared parts, with its time taken from LevelRules.Level1. Balloons
 * start below the view, rise past the player and meet the Hit area that MissLine lays above the
 * top edge. The TimeCount controller comes last, since its panels need the canvas, rules, glyphs
 * and exits made before it.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Progress;

namespace Akuru.Game.Scenes;

/// <summary>Level 1: one Set 1 balloon at a time, fifteen balloons or 45 seconds.</summary>
internal static class Level1Scene
{
    /// <summary>Balloons are caught here, just after they leave the top of the screen.</summary>
    public const float MissLineY = 6.3f;

    public static void Build(Scene scene, GameAssets assets)
    {
        var rules = LevelRules.Level1;
        LevelKit.Camera(scene);
        LevelKit.Sky(scene, assets.Sky, assets.Clouds);
        scene.Add(new GameObject("bestScores")).AddComponent(new DecriptData());
        var canvas = LevelKit.Canvas(scene);
        LevelKit.ScoreLabel(scene, canvas, assets.ScoreBadge);

        // This one list goes to the spawner, the keys and the panels, so a change of letters here
        // reaches all three.
        var glyphs = LetterSets.GlyphsOf(LetterSets.Set1Tags());
        var field = LevelKit.Field(scene, canvas, assets.FieldBackground, glyphs);

        var pop = scene.Add(new GameObject("popSound"));
        pop.AddComponent(new AudioSource { clip = assets.PopSound });
        // SpawnY is -6.2 and the camera's lower edge is -5, so a balloon of radius 0.5 starts out
        // of sight.
        var spawnerObject = scene.Add(new GameObject("spawner") { LocalPosition = new Vector3(0, LevelKit.SpawnY, 0) });
        SpawnerWiring.Wire(spawnerObject.AddComponent(new BalloonFall_01()), BalloonTemplate.Build(assets.Look), assets.Look, field, pop, glyphs);

        MissLine(scene, assets.Level);
        LevelKit.Keyboards(scene, canvas, field, glyphs, assets.KeySprite);

        var exits = scene.Add(new GameObject("destroyer")).AddComponent(new destroyer());
        var controllerObject = scene.Add(new GameObject("TimeCount"));
        // Joins its object only after LevelPanels.Build has had it, so whatever the panels set is
        // in place by then.
        var controller = new TimeCount { inputF = field, timeLift = rules.Time };
        LevelPanels.Build(scene, canvas, assets, controller, rules, glyphs, exits);
        controllerObject.AddComponent(controller);
    }

    public static Hit MissLine(Scene scene, LevelLook look)
    {
        // The area is 0.4 tall around 6.3, so its lower edge is 6.1. A balloon of radius 0.5
        // touches it with its centre at 5.6, when its body has just cleared the view's top at 5.
        var top = scene.Add(new GameObject("Hit") { LocalPosition = new Vector3(0, MissLineY, 0) });
        top.AddComponent(new BoxCollider2D { size = new Vector2(20, 0.4f) });
        var sound = scene.Add(new GameObject("missingAudio"));
        sound.AddComponent(new AudioSource { clip = look.MissSound });
        // colcounter stays 0: the miss sound of this area is the one-time sound, which these levels leave silent.
        return top.AddComponent(new Hit
        {
            missingAudio = sound,
            balloonMissingSound1 = look.MissSound,
            balloonMissingSound2 = look.MissSound,
            balloonMissingSound3 = look.MissSound,
        });
    }
}

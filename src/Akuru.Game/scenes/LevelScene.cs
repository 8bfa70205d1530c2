/*
 * Assembles a playable level from its row in the level table: sky, typing field, balloon spawners,
 * miss line, keyboard, panels and controller. Build works in dependency order: the field and pop
 * sound come before the spawners wired to them, and the keyboard before the panels, which need the
 * field height it returns. The controller is created and filled first and joins the scene near the
 * end. The miss-area methods each put a collider and a matching hit component on one shared line
 * object.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Levels;
using Akuru.Game.Progress;

namespace Akuru.Game.Scenes;

internal static class LevelScene
{
    /// <summary>Balloons are caught here, just after they leave the top of the screen.</summary>
    public const float MissLineY = 6.3f;

    public static void Build(Scene scene, GameAssets assets, int level)
    {
        var rules = LevelTable.Row(level);
        LevelKit.Camera(scene);
        LevelKit.Sky(scene, assets.Sky, assets.Clouds);
        scene.Add(new GameObject("bestScores")).AddComponent(new DecriptData());
        LevelKit.LetterProgress(scene);
        var canvas = LevelKit.Canvas(scene);
        LevelKit.ScoreLabel(scene, canvas, assets.ScoreBadge);

        // Bonus letters count only when the level's rules have a bonus; otherwise an empty array
        // keeps the joined list below simple.
        var bonusGlyphs = rules.Bonus != null ? LetterSets.GlyphsOf(LetterSets.BonusTags()) : Array.Empty<string>();
        // Collects each letter the level can ask for, once, in order of first appearance: spawners
        // with a, b and b, c give a, b, c. Ordinal comparison keeps letters with different code
        // points apart. The keyboard and the level-name card both use this list.
        var glyphs = rules.Spawners.SelectMany(s => s.Glyphs).Concat(rules.PerLetter?.Glyphs() ?? [])
            .Concat(bonusGlyphs).Distinct(StringComparer.Ordinal).ToArray();
        var field = LevelKit.Field(scene, canvas, assets.FieldBackground, assets.KeySprite);

        var pop = scene.Add(new GameObject("popSound"));
        pop.AddComponent(new AudioSource { clip = assets.PopSound });
        BonusBalloon? bonus = null;
        // Needs both a bonus rule and bonus art. Otherwise bonus stays null, and the levelEnded
        // hook further down is skipped.
        if (rules.Bonus is { } pace && assets.Bonus != null)
            bonus = BonusWiring.Add(scene, assets.Bonus, field, pop, canvas, new Vector3(0, LevelKit.SpawnY, 0), pace);
        var template = BalloonTemplate.Build(assets.Look);
        for (var k = 0; k < rules.Spawners.Count; k++)
        {
            var s = rules.Spawners[k];
            var o = scene.Add(new GameObject($"spawner{k + 1}") { LocalPosition = new Vector3(0, s.SpawnY, 0) });
            var spawner = SpawnerWiring.Wire(o.AddComponent(s.Make()), template, assets.Look, field, pop, s.Glyphs);
            // Only spawners derived from NewLevelsBaseClass get the extra combined-letter
            // pictures.
            if (spawner is NewLevelsBaseClass combined) CombinedLetterWiring.Pictures(combined, assets.Look, s.Glyphs);
            spawner.objectname = s.ObjectName;
            spawner.createtime = s.CreateTime;
            spawner.minseconds = s.MinSeconds;
            spawner.maxseconds = s.MaxSeconds;
            (spawner.mingravity, spawner.maxgravity) = s.Rise;
            spawner.minletterrandom = 0;
            // Without a MaxLetter in the row, the upper bound is the last index of this spawner's
            // own glyphs: five glyphs give 0 to 4. A MaxLetter that is set replaces it.
            spawner.maxletterrandom = s.MaxLetter ?? s.Glyphs.Length - 1;
        }
        if (rules.PerLetter is { } perLetter) PerLetterWiring.Add(scene, assets.Look, field, pop, perLetter);

        // MissAreaOf only picks the method; the second pair of brackets calls it on a new line
        // object at MissLineY.
        MissAreaOf(rules.Miss)(scene, assets, scene.Add(new GameObject("missLine") { LocalPosition = new Vector3(0, MissLineY, 0) }));
        Scenery(scene, assets, rules);
        var fieldY = LevelKit.Keyboards(scene, canvas, field, glyphs, assets.KeySprite);

        var exits = scene.Add(new GameObject("destroyer")).AddComponent(new destroyer());
        // Created here but added to the scene only after LevelPanels has filled its fields, so it
        // doesn't start with them unset.
        var controller = rules.Controller();
        controller.inputF = field;
        controller.timeLift = rules.Time;
        LevelPanels.Build(scene, canvas, assets, controller, rules, glyphs, exits, fieldY);
        // The score is read inside the lambda, so the stars follow the score at the moment of
        // asking, not the one at build time.
        ShellKit.PlayScene(scene, assets, () => rules.StarsFor(Core.score.gamescoreExt.get()));
        if (rules.Bonus != null) controller.takeTimeBonus = BonusBalloon.TakeTimeBonus;
        // The balloon asks the controller each time through this lambda, and so sees the level end
        // when it happens.
        if (bonus != null) bonus.levelEnded = () => controller.HasEnded;
        scene.Add(new GameObject(controller.GetType().Name)).AddComponent(controller);
        scene.Add(new GameObject("levelFinishMark")).AddComponent(new Learning.LevelFinishMark { ended = () => controller.HasEnded });
    }

    /// <summary>
    /// Levels 5 to 8 each have their own hit component; a value not listed falls back to
    /// ObjectMissArea.
    /// </summary>
    private static Action<Scene, GameAssets, GameObject> MissAreaOf(MissArea miss) => miss switch
    {
        MissArea.OneBalloon => OneBalloonMissArea,
        MissArea.Combined => CombinedMissArea,
        MissArea.Level5 => PerLetterWiring.MissArea<Level05_hit>,
        MissArea.Level6 => PerLetterWiring.MissArea<Level_06_hit>,
        MissArea.Level7 => PerLetterWiring.MissArea<Level_07_hit>,
        MissArea.Level8 => PerLetterWiring.MissArea<level_08_hit>,
        _ => ObjectMissArea,
    };

    private static void Scenery(Scene scene, GameAssets assets, LevelRules rules)
    {
        // The remainder cycles through the cloud pictures by level: level 7 with three clouds
        // takes index 1. The count check also prevents a division by zero.
        if (assets.Clouds.Count > 0)
            SceneryWiring.Clouds(scene, SceneryWiring.CloudTemplate(assets.Clouds[rules.Level % assets.Clouds.Count], 0.25f), new Vector3(-4.6f, 2.6f, 0));
        if (rules.RedBalloons) SceneryWiring.Band<balloon_red>(scene, SceneryWiring.RedBalloonTemplate(assets.Look), -6.6f, "redBalloons");
        scene.Add(new GameObject("driftCleaner")).AddComponent(new DriftCleaner());
    }

    /// <summary>The miss area of the combined-letter levels, which also catches the others' balloons.</summary>
    public static void CombinedMissArea(Scene scene, GameAssets assets, GameObject line)
    {
        // Centred on the line at height 6.3, the box covers 6.1 to 6.5 and ten units to either
        // side.
        line.AddComponent(new BoxCollider2D { size = new Vector2(20, 0.4f) });
        line.AddComponent(new newLevelHits());
    }

    /// <summary>The miss area of the one-balloon levels.</summary>
    public static void OneBalloonMissArea(Scene scene, GameAssets assets, GameObject line)
    {
        line.AddComponent(new BoxCollider2D { size = new Vector2(20, 0.4f) });
        var sound = scene.Add(new GameObject("missingAudio"));
        sound.AddComponent(new AudioSource { clip = assets.Level.MissSound });
        // colcounter stays 0: this area's only sound is a one-time sound these levels leave silent.
        line.AddComponent(new Hit
        {
            missingAudio = sound,
            balloonMissingSound1 = assets.Level.MissSound,
            balloonMissingSound2 = assets.Level.MissSound,
            balloonMissingSound3 = assets.Level.MissSound,
        });
    }

    /// <summary>The miss area of the levels with rising-balloon spawners.</summary>
    public static void ObjectMissArea(Scene scene, GameAssets assets, GameObject line)
    {
        line.AddComponent(new BoxCollider2D { size = new Vector2(20, 0.4f) });
        line.AddComponent(new Hit_objectDetect());
    }
}

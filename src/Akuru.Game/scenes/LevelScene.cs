using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Progress;

namespace Akuru.Game.Scenes;

/// <summary>One spawner of a level scene: its kind, the glyphs of its pictures and its tunables.</summary>
internal sealed record SpawnerSetup(Func<LetterSpawner> Make, string[] Glyphs, string ObjectName = "obj")
{
    public float CreateTime { get; init; }
    public float MinSeconds { get; init; } = 1f;
    public float MaxSeconds { get; init; } = 2f;
    public float MinGravity { get; init; } = -0.06f;
    public float MaxGravity { get; init; } = -0.05f;
    /// <summary>The largest letter index; the set's last entry when null.</summary>
    public float? MaxLetter { get; init; }
    /// <summary>Where balloons start, below the screen's bottom edge (-5).</summary>
    public float SpawnY { get; init; } = LevelKit.SpawnY;
}

/// <summary>How a level scene is made: its controller, spawners and miss area.</summary>
internal sealed record LevelSetup(int Level, Func<LevelController> Controller, IReadOnlyList<SpawnerSetup> Spawners)
{
    /// <summary>Builds the trigger area that catches escaping balloons.</summary>
    public Action<Scene, GameAssets, GameObject> MissArea { get; init; } = LevelScene.ObjectMissArea;
    /// <summary>Anything else the level holds (bonus balloons, scenery), given the scene parts.</summary>
    public Action<LevelParts>? Extras { get; init; }
}

/// <summary>What a level scene's extras may wire into.</summary>
internal sealed record LevelParts(Scene Scene, GameAssets Assets, GameObject Canvas, InputField Field, GameObject PopSound, LevelController Controller);

internal static class LevelScene
{
    /// <summary>Balloons are caught here, just after they leave the top of the screen.</summary>
    public const float MissLineY = 6.3f;

    public static void Build(Scene scene, GameAssets assets, LevelSetup setup)
    {
        var rules = LevelTable.Row(setup.Level);
        LevelKit.Camera(scene);
        LevelKit.Sky(scene, assets.Sky, assets.Clouds);
        scene.Add(new GameObject("bestScores")).AddComponent(new DecriptData());
        var canvas = LevelKit.Canvas(scene);
        LevelKit.ScoreLabel(scene, canvas, assets.ScoreBadge);

        var glyphs = setup.Spawners.SelectMany(s => s.Glyphs).Distinct(StringComparer.Ordinal).ToArray();
        var field = LevelKit.Field(scene, canvas, assets.FieldBackground, glyphs);

        var pop = scene.Add(new GameObject("popSound"));
        pop.AddComponent(new AudioSource { clip = assets.PopSound });
        var template = BalloonTemplate.Build(assets.Look);
        for (var k = 0; k < setup.Spawners.Count; k++)
        {
            var s = setup.Spawners[k];
            var o = scene.Add(new GameObject($"spawner{k + 1}") { LocalPosition = new Vector3(0, s.SpawnY, 0) });
            var spawner = SpawnerWiring.Wire(o.AddComponent(s.Make()), template, assets.Look, field, pop, s.Glyphs);
            spawner.objectname = s.ObjectName;
            spawner.createtime = s.CreateTime;
            spawner.minseconds = s.MinSeconds;
            spawner.maxseconds = s.MaxSeconds;
            spawner.mingravity = s.MinGravity;
            spawner.maxgravity = s.MaxGravity;
            spawner.minletterrandom = 0;
            spawner.maxletterrandom = s.MaxLetter ?? s.Glyphs.Length - 1;
        }

        setup.MissArea(scene, assets, scene.Add(new GameObject("missLine") { LocalPosition = new Vector3(0, MissLineY, 0) }));
        LevelKit.Keyboards(scene, canvas, field, glyphs, assets.KeySprite);

        var exits = scene.Add(new GameObject("destroyer")).AddComponent(new destroyer());
        var controller = setup.Controller();
        controller.inputF = field;
        controller.timeLift = rules.Time;
        LevelPanels.Build(scene, canvas, assets, controller, rules, glyphs, exits);
        setup.Extras?.Invoke(new LevelParts(scene, assets, canvas, field, pop, controller));
        scene.Add(new GameObject(controller.GetType().Name)).AddComponent(controller);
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

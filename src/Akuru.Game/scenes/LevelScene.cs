using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Levels;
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
    /// <summary>Bonus balloons that buy ten seconds.</summary>
    public bool Bonus { get; init; }
    /// <summary>Drifting clouds and, where set, plain red balloons behind the letters.</summary>
    public bool RedBalloons { get; init; }
    /// <summary>Per-letter balloon controllers, told of a typed letter after the spawners.</summary>
    public IReadOnlyList<PerLetterSetup> PerLetter { get; init; } = [];
}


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
        LevelKit.LetterProgress(scene);
        var canvas = LevelKit.Canvas(scene);
        LevelKit.ScoreLabel(scene, canvas, assets.ScoreBadge);

        var bonusGlyphs = setup.Bonus ? LetterSets.GlyphsOf(LetterSets.BonusTags()) : Array.Empty<string>();
        var glyphs = setup.Spawners.SelectMany(s => s.Glyphs).Concat(setup.PerLetter.SelectMany(p => p.Glyphs()))
            .Concat(bonusGlyphs).Distinct(StringComparer.Ordinal).ToArray();
        var field = LevelKit.Field(scene, canvas, assets.FieldBackground, assets.KeySprite);

        var pop = scene.Add(new GameObject("popSound"));
        pop.AddComponent(new AudioSource { clip = assets.PopSound });
        // The field tells its handlers in the order they were added: the bonus handler must come before the
        // letter handlers that share its glyphs, since only it leaves the glyph in the field for a moment.
        BonusBalloon? bonus = null;
        if (setup.Bonus && assets.Bonus != null)
            bonus = BonusWiring.Add(scene, assets.Bonus, field, pop, canvas, new Vector3(0, LevelKit.SpawnY, 0));
        var template = BalloonTemplate.Build(assets.Look);
        for (var k = 0; k < setup.Spawners.Count; k++)
        {
            var s = setup.Spawners[k];
            var o = scene.Add(new GameObject($"spawner{k + 1}") { LocalPosition = new Vector3(0, s.SpawnY, 0) });
            var spawner = SpawnerWiring.Wire(o.AddComponent(s.Make()), template, assets.Look, field, pop, s.Glyphs);
            if (spawner is NewLevelsBaseClass combined) CombinedLetterWiring.Pictures(combined, assets.Look, s.Glyphs);
            spawner.objectname = s.ObjectName;
            spawner.createtime = s.CreateTime;
            spawner.minseconds = s.MinSeconds;
            spawner.maxseconds = s.MaxSeconds;
            spawner.mingravity = s.MinGravity;
            spawner.maxgravity = s.MaxGravity;
            spawner.minletterrandom = 0;
            spawner.maxletterrandom = s.MaxLetter ?? s.Glyphs.Length - 1;
        }
        foreach (var p in setup.PerLetter) PerLetterWiring.Add(scene, assets.Look, field, pop, p);

        setup.MissArea(scene, assets, scene.Add(new GameObject("missLine") { LocalPosition = new Vector3(0, MissLineY, 0) }));
        Scenery(scene, assets, setup);
        var fieldY = LevelKit.Keyboards(scene, canvas, field, glyphs, assets.KeySprite);

        var exits = scene.Add(new GameObject("destroyer")).AddComponent(new destroyer());
        var controller = setup.Controller();
        controller.inputF = field;
        controller.timeLift = rules.Time;
        LevelPanels.Build(scene, canvas, assets, controller, rules, glyphs, exits, fieldY);
        ShellKit.PlayScene(scene, assets, () => rules.StarsFor(Core.score.gamescoreExt.get()));
        if (setup.Bonus) controller.takeTimeBonus = BonusBalloon.TakeTimeBonus;
        if (bonus != null) bonus.levelEnded = () => controller.HasEnded;
        scene.Add(new GameObject(controller.GetType().Name)).AddComponent(controller);
        scene.Add(new GameObject("levelFinishMark")).AddComponent(new Learning.LevelFinishMark { ended = () => controller.HasEnded });
    }

    private static void Scenery(Scene scene, GameAssets assets, LevelSetup setup)
    {
        if (assets.Clouds.Count > 0)
            SceneryWiring.Clouds(scene, SceneryWiring.CloudTemplate(assets.Clouds[setup.Level % assets.Clouds.Count], 0.25f), new Vector3(-4.6f, 2.6f, 0));
        if (setup.RedBalloons) SceneryWiring.Band<balloon_red>(scene, SceneryWiring.RedBalloonTemplate(assets.Look), -6.6f, "redBalloons");
        scene.Add(new GameObject("driftCleaner")).AddComponent(new DriftCleaner());
    }

    /// <summary>The miss area of the combined-letter levels, which also catches the others' balloons.</summary>
    public static void CombinedMissArea(Scene scene, GameAssets assets, GameObject line)
    {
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

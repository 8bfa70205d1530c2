using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Levels;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;

namespace Akuru.Game.Tests.Levels;

/// <summary>
/// A per-letter controller and a miss area wired as the level scenes wire them, with a score label and the field.
/// Starts from the navigation reset; the controller's first balloon is made on the second frame.
/// </summary>
internal sealed class PerLetterScene
{
    public HeadlessHost Host { get; }
    public PerLetterController Controller { get; private set; } = null!;
    public GameObject MissLine { get; private set; } = null!;
    public InputField Field { get; private set; } = null!;
    public Text Score { get; private set; } = null!;
    public SilentAudioDevice Audio { get; } = new();
    public Scene Scene => Host.Scene;
    public Time Time => Host.Engine.Time;

    public PerLetterScene(Func<PerLetterController> make, Action<Scene, GameAssets, GameObject> missArea, Action<PerLetterController>? tune = null, int seed = 3)
    {
        var engine = new GameEngine(new EngineServices { Seed = seed, AudioDevice = Audio });
        destroyer.reset(engine.Time);
        var assets = PlainAssets.Assets();
        engine.Scenes.Register("perLetter", scene =>
        {
            LevelKit.Camera(scene);
            var canvas = LevelKit.Canvas(scene);
            Score = LevelKit.ScoreLabel(scene, canvas, null);
            Field = LevelKit.Field(scene, canvas, null);
            var pop = scene.Add(new GameObject("popSound"));
            pop.AddComponent(new AudioSource { clip = new AudioClip("pop", new short[16]) });
            Controller = PerLetterWiring.Add(scene, assets.Look, Field, pop, new Akuru.Game.Control.PerLetterRow(make));
            tune?.Invoke(Controller);
            MissLine = scene.Add(new GameObject("missLine") { LocalPosition = new Vector3(0, LevelScene.MissLineY, 0) });
            missArea(scene, assets, MissLine);
        });
        Host = new HeadlessHost(engine);
        engine.Scenes.LoadNow("perLetter");
        Host.Frame(2);
    }

    /// <summary>Level 6 with balloons that stay where they are made.</summary>
    public static PerLetterScene Level6(int seed = 3) =>
        new(() => new Level_06_controll(), PerLetterWiring.MissArea<Level_06_hit>, Still, seed);

    public static PerLetterScene Level7(int seed = 3, Action<PerLetterController>? tune = null) =>
        new(() => new Level_07_controll(), PerLetterWiring.MissArea<Level_07_hit>, c => { Still(c); tune?.Invoke(c); }, seed);

    public static PerLetterScene Level8(Action<Level_08_controll>? tune = null) =>
        new(() => new Level_08_controll(), PerLetterWiring.MissArea<level_08_hit>, c =>
        {
            Still(c);
            tune?.Invoke((Level_08_controll)c);
        });

    private static void Still(PerLetterController c) => (c.mingravity, c.maxgravity) = (0f, 0f);

    /// <summary>Every balloon of the controller's class that is live, in set order.</summary>
    public IReadOnlyList<GameObject> Live() => Controller switch
    {
        Level_06_controll => Level_06_controll.LetterLists.SelectMany(l => l).ToArray(),
        Level_07_controll => Level_07_controll.LetterLists.SelectMany(l => l).ToArray(),
        _ => Level_08_controll.LetterLists.SelectMany(l => l).ToArray(),
    };

    /// <summary>The one live balloon of a one-at-a-time level.</summary>
    public GameObject Only() => Live().ShouldHaveSingleItem();

    public string GlyphOf(GameObject balloon) => LetterSets.BaseLetters[balloon.tag];

    /// <summary>Another balloon of the controller's set entry <paramref name="index"/>, made as the controller makes one.</summary>
    public GameObject BalloonOf(int index)
    {
        Controller.i = index;
        Controller.cloneCreate();
        return Controller.clone!;
    }

    /// <summary>Puts the object on the miss line; the next physics step reports it there.</summary>
    public PerLetterScene Escape(GameObject obj)
    {
        obj.Position = new Vector3(obj.Position.X, LevelScene.MissLineY, 0);
        Host.Frame();
        return this;
    }

    /// <summary>A plain object with a body and a collider, carrying <paramref name="tag"/>, below the miss line.</summary>
    public GameObject Thing(string tag, string name = "thing")
    {
        var o = Scene.Add(new GameObject(name) { tag = tag, LocalPosition = new Vector3(0, 0, 0) });
        o.AddComponent(new Rigidbody2D { gravityScale = 0 });
        o.AddComponent(new CircleCollider2D { radius = 0.5f });
        return o;
    }

    public PerLetterScene Type(string text)
    {
        Host.Type(text);
        return this;
    }
}

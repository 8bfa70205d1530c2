using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;

namespace Akuru.Game.Tests.Core;

/// <summary>
/// A combined-letter scene: one spawner of the given kind, the level's field and score, and a miss area at the
/// top. Starts from the navigation reset; balloons are made by hand unless a test lets the spawner run.
/// </summary>
internal sealed class CombinedLetterScene
{
    public const float MissY = 6.3f;

    public HeadlessHost Host { get; }
    public NewLevelsBaseClass Spawner { get; private set; } = null!;
    public InputField Field { get; private set; } = null!;
    public Text Score { get; private set; } = null!;
    public GameObject MissArea { get; private set; } = null!;
    public SilentAudioDevice Audio { get; } = new();
    public Scene Scene => Host.Scene;
    public Log Log => Host.Engine.Log;

    public CombinedLetterScene(Func<NewLevelsBaseClass> makeSpawner, Action<NewLevelsBaseClass>? tune = null, int seed = 5)
    {
        var engine = new GameEngine(new EngineServices { Seed = seed, AudioDevice = Audio });
        destroyer.reset(engine.Time);
        var look = PlainAssets.Look();
        engine.Scenes.Register("combined", scene =>
        {
            LevelKit.Camera(scene);
            var canvas = LevelKit.Canvas(scene);
            Score = LevelKit.ScoreLabel(scene, canvas, null);
            var spawner = makeSpawner();
            Field = LevelKit.Field(scene, canvas, null);
            var pop = scene.Add(new GameObject("popSound"));
            pop.AddComponent(new AudioSource { clip = new AudioClip("pop", new short[16]) });
            var o = scene.Add(new GameObject("spawner") { LocalPosition = new Vector3(0, LevelKit.SpawnY, 0) });
            Spawner = CombinedLetterWiring.Wire(o.AddComponent(spawner), BalloonTemplate.Build(look), look, Field, pop);
            // Hand-made balloons only, unless the test tunes the spawner otherwise.
            Spawner.createtime = 1000;
            tune?.Invoke(Spawner);
            MissArea = scene.Add(new GameObject("missLine") { LocalPosition = new Vector3(0, MissY, 0) });
            MissArea.AddComponent(new BoxCollider2D { size = new Vector2(20, 0.4f) });
            MissArea.AddComponent(new newLevelHits());
        });
        Host = new HeadlessHost(engine);
        engine.Scenes.LoadNow("combined");
        Host.Frame();
    }

    public static CombinedLetterScene Of<T>(Action<NewLevelsBaseClass>? tune = null) where T : NewLevelsBaseClass, new() => new(() => new T(), tune);

    /// <summary>A balloon of set entry <paramref name="index"/>, made as the spawner makes one.</summary>
    public GameObject Balloon(int index)
    {
        Spawner.i = index;
        Spawner.j = 0;
        Spawner.cloneCreate();
        return Spawner.clone!;
    }

    public CombinedLetterScene Type(string text)
    {
        Host.Type(text);
        return this;
    }

    /// <summary>A moving object with that name and tag placed in the miss area: it enters on the next physics step.</summary>
    public GameObject Intruder(string name, string tag = "Untagged")
    {
        var o = Scene.Add(new GameObject(name) { tag = tag, LocalPosition = new Vector3(0.5f, MissY, 0) });
        o.AddComponent(new Rigidbody2D { gravityScale = 0 });
        o.AddComponent(new CircleCollider2D { radius = 0.3f });
        return o;
    }

    /// <summary>Moves a balloon into the miss area, as if it had risen there.</summary>
    public void Escape(GameObject balloon)
    {
        balloon.Position = new Vector3(balloon.Position.X, MissY, 0);
        Host.Frame(2);
    }
}

using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;

namespace Akuru.Game.Tests.Core;

/// <summary>A scene with a camera, a score label and whatever scenery a test adds; copies are found by name.</summary>
internal sealed class SceneryScene
{
    public const string CopyName = "prop";
    public const float BandY = -5.6f;

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public Time Time => Host.Engine.Time;

    public SceneryScene(Action<Scene> build, int seed = 9)
    {
        var engine = new GameEngine(new EngineServices { Seed = seed });
        destroyer.reset(engine.Time);
        engine.Scenes.Register("scenery", scene =>
        {
            LevelKit.Camera(scene);
            LevelKit.ScoreLabel(scene, LevelKit.Canvas(scene), null);
            build(scene);
        });
        Host = new HeadlessHost(engine);
        engine.Scenes.LoadNow("scenery");
    }

    /// <summary>A still prop 1 unit wide (an 8-pixel picture at 8 pixels a unit) with an animator on a child.</summary>
    public static GameObject Template(Vector2? velocity = null)
    {
        var o = new GameObject(CopyName);
        o.AddComponent(new SpriteRenderer { sprite = Sprite.Whole(new Texture(8, 10, null, "prop"), 8f, "prop") });
        o.AddComponent(new Rigidbody2D { gravityScale = 0, velocity = velocity ?? Vector2.Zero });
        o.AddComponent(new CircleCollider2D { radius = 0.4f });
        var face = new GameObject("face", o);
        face.AddComponent(new Animator());
        return o;
    }

    public List<GameObject> Copies => Scene.FindAll(CopyName);

    /// <summary>Steps frame by frame and notes the game time at which each new copy appeared.</summary>
    public List<double> CopyTimes(double seconds)
    {
        var times = new List<double>();
        var seen = Copies.Count;
        var frames = (int)Math.Round(seconds * 60);
        for (var f = 0; f < frames; f++)
        {
            Host.Frame();
            var now = Copies.Count;
            for (; seen < now; seen++) times.Add(Time.time);
        }
        return times;
    }
}

using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Scenes;

namespace Akuru.Game.Tests.Core;

/// <summary>
/// A letter scene with one spawner of the given kind over the real scene parts, and helpers to place balloons
/// and type. Every instance starts from a clean play state.
/// </summary>
internal sealed class LetterScene
{
    public HeadlessHost Host { get; }
    public baseClass Spawner { get; private set; } = null!;
    public InputField Field { get; private set; } = null!;
    public Text Score { get; private set; } = null!;
    public SilentAudioDevice Audio { get; } = new();
    public Scene Scene => Host.Scene;

    public LetterScene(Func<baseClass> makeSpawner, string[] glyphs, Action<baseClass>? tune = null, int seed = 3)
    {
        score.gamescore = 0;
        score.gamescoreExt = new IntExt();
        baseClass.gamelist.Clear();
        var engine = new GameEngine(new EngineServices { Seed = seed, AudioDevice = Audio });
        var look = PlainAssets.Look();
        engine.Scenes.Register("letters", scene =>
        {
            LevelKit.Camera(scene);
            var canvas = LevelKit.Canvas(scene);
            Score = LevelKit.ScoreLabel(scene, canvas, null);
            Field = LevelKit.Field(scene, canvas, null);
            var pop = scene.Add(new GameObject("popSound"));
            pop.AddComponent(new AudioSource { clip = new AudioClip("pop", new short[16]) });
            var o = scene.Add(new GameObject("spawner") { LocalPosition = new Vector3(0, LevelKit.SpawnY, 0) });
            Spawner = SpawnerWiring.Wire(o.AddComponent(makeSpawner()), BalloonTemplate.Build(look), look, Field, pop, glyphs);
            tune?.Invoke(Spawner);
        });
        Host = new HeadlessHost(engine);
        engine.Scenes.LoadNow("letters");
    }

    public static LetterScene Set1(Action<baseClass>? tune = null, int seed = 3) =>
        new(() => new randomLevelObject1(), LetterSets.GlyphsOf(LetterSets.Set1Tags()), tune, seed);

    /// <summary>Runs until the spawner has made <paramref name="count"/> balloons in all.</summary>
    public LetterScene RunUntilBalloons(int count)
    {
        Host.RunUntil(() => baseClass.gamelist.Count >= count, 60);
        return this;
    }

    /// <summary>Re-tags live balloons, as if the spawner had drawn those letters.</summary>
    public LetterScene Tag(params string[] tags)
    {
        for (var k = 0; k < tags.Length; k++) baseClass.gamelist[k].tag = tags[k];
        return this;
    }

    public LetterScene Type(string text)
    {
        Host.Type(text);
        return this;
    }
}

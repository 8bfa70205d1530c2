/*
 * Builds a small level on a headless engine for the bonus balloon tests, with a camera, canvas,
 * score label, input field, pop sound and one or two spawners. The constructor resets the static
 * play state, registers the scene, loads it and runs one frame; the scene callback fills the
 * properties as it builds. Both spawners are parked, so a test gets its balloons from
 * BonusBalloonOf and LetterBalloonOf and then types through Type.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Levels;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;

namespace Akuru.Game.Tests.Levels;

/// <summary>Which spawner the level's field tells first.</summary>
public enum HandlerOrder { BonusFirst, LettersFirst, BonusOnly }

/// <summary>
/// A level scene with a bonus spawner and, unless left out, an ordinary Set 1 spawner on the same field, wired in
/// the given order. Starts from the navigation reset; balloons are made by hand.
/// </summary>
internal sealed class BonusScene
{
    public HeadlessHost Host { get; }
    /// <summary>
    /// Null only until the scene callback runs, which LoadNow triggers inside the constructor, so
    /// tests never see it unset.
    /// </summary>
    public BonusBalloon Bonus { get; private set; } = null!;
    /// <summary>
    /// Stays null under BonusOnly, the default order, so LetterBalloonOf needs a scene built with
    /// one of the other two.
    /// </summary>
    public randomLevelObject1? Letters { get; private set; }
    public InputField Field { get; private set; } = null!;
    public Text Score { get; private set; } = null!;
    public GameObject Canvas { get; private set; } = null!;
    public SilentAudioDevice Audio { get; } = new();
    public Scene Scene => Host.Scene;
    public Time Time => Host.Engine.Time;
    public Log Log => Host.Engine.Log;

    public BonusScene(HandlerOrder order = HandlerOrder.BonusOnly, Action<BonusBalloon>? tune = null)
    {
        var engine = new GameEngine(new EngineServices { Seed = 7, AudioDevice = Audio });
        // Runs before the scene is built, so balloons and points left by an earlier test cannot
        // leak into this one.
        destroyer.reset(engine.Time);
        var look = PlainAssets.Look();
        engine.Scenes.Register("bonus", scene =>
        {
            LevelKit.Camera(scene);
            Canvas = LevelKit.Canvas(scene);
            Score = LevelKit.ScoreLabel(scene, Canvas, null);
            var set1 = LetterSets.GlyphsOf(LetterSets.Set1Tags());
            Field = LevelKit.Field(scene, Canvas, null);
            var pop = scene.Add(new GameObject("popSound"));
            pop.AddComponent(new AudioSource { clip = new AudioClip("pop", new short[16]) });

            void AddLetters()
            {
                var o = scene.Add(new GameObject("spawner") { LocalPosition = new Vector3(0, LevelKit.SpawnY, 0) });
                Letters = SpawnerWiring.Wire(o.AddComponent(new randomLevelObject1()), BalloonTemplate.Build(look), look, Field, pop, set1);
                Letters.objectname = "ran";
                // Puts the spawner's own first balloon far beyond the few seconds a test runs,
                // leaving only those made by hand.
                Letters.createtime = 1000;
            }

            void AddBonus()
            {
                Bonus = BonusWiring.Add(scene, Look(look), Field, pop, Canvas, new Vector3(0, LevelKit.SpawnY, 0));
                Bonus.createtime = 1000;
                // Called last, so a test can override the parked createtime.
                tune?.Invoke(Bonus);
            }

            // Each spawner is wired to the field as it is added, so the order of these calls is
            // the order in which the field tells them.
            if (order == HandlerOrder.LettersFirst) AddLetters();
            AddBonus();
            if (order == HandlerOrder.BonusFirst) AddLetters();
        });
        Host = new HeadlessHost(engine);
        engine.Scenes.LoadNow("bonus");
        Host.Frame();
    }

    private static Sprite Plain(string name) => Sprite.Whole(new Texture(4, 4, null, name), 8f, name);

    /// <summary>
    /// The ordinary look with its four bodies renamed "gold ...", which lets a test tell a bonus
    /// body from an ordinary one by sprite name.
    /// </summary>
    public static BonusLook Look(BalloonLook ordinary) =>
        new(ordinary with { Green = Plain("gold green"), Orange = Plain("gold orange"), Red = Plain("gold red"), Yellow = Plain("gold yellow") },
            Plain("badge"), new[] { Plain("time1"), Plain("time2") });

    /// <summary>A bonus balloon of bonus-set entry <paramref name="index"/>, made as the spawner makes one.</summary>
    public GameObject BonusBalloonOf(int index)
    {
        // Sets the fields that cloneCreate reads and then returns the balloon it leaves in clone;
        // the next call overwrites that field, so a test must keep the returned object.
        Bonus.i = index;
        Bonus.j = 0;
        Bonus.cloneCreate();
        return Bonus.clone!;
    }

    /// <summary>An ordinary Set 1 balloon of entry <paramref name="index"/>.</summary>
    public GameObject LetterBalloonOf(int index)
    {
        Letters!.i = index;
        Letters.j = 0;
        Letters.cloneCreate();
        return Letters.clone!;
    }

    public BonusScene Type(string text)
    {
        Host.Type(text);
        return this;
    }
}

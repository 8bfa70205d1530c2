using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Ads;
using Akuru.Game.FreeMode;
using Akuru.Game.Levels;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Ads;
using Akuru.Game.Tests.LevelSelect;
using Akuru.Game.Tests.Progress;
using Akuru.Platform.Ads;

namespace Akuru.Game.Tests.FreeMode;

/// <summary>
/// Free mode booted through the real scene table with plain pictures, a preference file of its own and a test
/// ads layer whose rewarded video the test fills, rewards and closes. Starts from the navigation reset.
/// </summary>
internal sealed class FreeModeGame : IDisposable
{
    private readonly string folder;

    public FreeModeGame(int seed = 5, bool tutorialSeen = true, int cachedBest = 0)
    {
        folder = Directory.CreateTempSubdirectory("akuru-freemode-").FullName;
        Log = new Log();
        Prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"), Log);
        if (tutorialSeen) Prefs.SetInt(PreferenceKeys.FreePlay, 1);
        DecriptData.FreeModeHighScore = cachedBest;
        AdsControl.ResetState();
        AdServices.Configure(Ads, AdsSettings.Default);
        var engine = GameBoot.Create(new EngineServices { Seed = seed, AudioDevice = Audio, Preferences = Prefs, Log = Log }, PlainAssets.Assets(), BestScoreStoreTests.TestCipher);
        if (cachedBest > 0)
        {
            score.gamescoreExt = new IntExt(cachedBest);
            SavingData.SaveHighScore(SavingData.freemode);
        }
        destroyer.reset(engine.Time);
        Host = new HeadlessHost(engine);
        GameBoot.Start(engine, SceneNames.FreeMode);
        Host.Frame();
        DecriptData.FreeModeHighScore.ShouldBe(cachedBest);
    }

    public HeadlessHost Host { get; }
    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public SilentAudioDevice Audio { get; } = new();
    public FakeAds Ads { get; } = new();
    public FakeRewardedVideo Video => Ads.Video;
    public Scene Scene => Host.Scene;
    public GameEngine Engine => Host.Engine;
    public Time Time => Engine.Time;
    public FreeModeTimeCount Controller => One<FreeModeTimeCount>();
    public BonusCloudMovement Cloud => One<BonusCloudMovement>();
    public FreeModeBalloonControll Balloons => One<FreeModeBalloonControll>();
    public FreeModeHit Hit => One<FreeModeHit>();
    public InputField Field => Scene.Find("InputField")!.GetComponent<InputField>()!;

    private T One<T>() where T : Component
    {
        foreach (var root in Scene.Roots)
            if (root.GetComponent<T>() is { } found) return found;
        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }

    public string Label(string name) => Scene.FindAll(name).FirstOrDefault()?.GetComponent<Text>()?.text ?? "<no label>";
    public bool Shown(string name) => Scene.Find(name) != null;

    /// <summary>Runs until the intro is over and play runs.</summary>
    public FreeModeGame UntilPlay()
    {
        Host.RunUntil(() => Controller.gamestart, 20);
        return this;
    }

    /// <summary>A balloon of Full-set entry <paramref name="index"/>, made as the spawner makes one, at a height.</summary>
    public GameObject BalloonOf(int index, float y = -2f)
    {
        var spawner = Balloons;
        spawner.i = index;
        spawner.cloneCreate();
        var balloon = spawner.clone!;
        balloon.Position = new Vector3(0, y, 0);
        // Held where it is, so a test decides when it escapes.
        balloon.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        return balloon;
    }

    /// <summary>A cloud of Set 1 entry <paramref name="index"/>, made as the spawner makes one.</summary>
    public GameObject CloudOf(int index)
    {
        var spawner = Cloud;
        spawner.i = index;
        spawner.cloneCreate();
        var cloud = spawner.clone!;
        cloud.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        return cloud;
    }

    /// <summary>Lets <paramref name="count"/> balloons escape into the miss area together, in one physics step.</summary>
    public FreeModeGame Escape(int count = 1)
    {
        for (var k = 0; k < count; k++) BalloonOf(k % 22, LevelScene.MissLineY);
        Host.Frame();
        return this;
    }

    /// <summary>Pops a cloud of entry <paramref name="index"/> by typing its letter; the offer is up after the next frame.</summary>
    public FreeModeGame PopCloud(int index = 0)
    {
        CloudOf(index);
        Host.Type(LetterSets.GlyphsOf(LetterSets.Set1Tags())[index]);
        Host.Frame();
        return this;
    }

    public FreeModeGame Space() => Type(" ");

    public FreeModeGame Type(string text)
    {
        Host.Type(text);
        Host.Frame();
        return this;
    }

    private static Sprite Plain(string name) => Sprite.Whole(new Texture(8, 10, null, name), 8f, name);

    /// <summary>Free mode's pictures as tiny plain textures.</summary>
    public static FreeModeLook Look(BalloonLook ordinary)
    {
        var balloons = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        return new FreeModeLook(g => balloons.TryGetValue(g, out var s) ? s : balloons[g] = Plain("free balloon " + g),
            Plain("cloud"), Plain("video badge"), Plain("flash"), Plain("video"), Plain("space"), Plain("close"), Plain("bunch"));
    }

    public void Dispose()
    {
        AdsControl.ResetState();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}

using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Platform.Ads;

namespace Akuru.Game.Tests.Ads;

/// <summary>Hears how a rewarded video ended, as a level controller or the bonus cloud would.</summary>
internal sealed class RecordingListener : Behaviour, AdActionListener
{
    public readonly List<string> Heard = new();
    public readonly AdsControl Ads = new();
    public AdType Type = AdType.LEVEL_COMPLETE;

    public override void Start() => Ads.createAd(Type, this);

    public void AdRewarded(double rewardAmount) => Heard.Add($"rewarded {rewardAmount}");
    public void AdClosed() => Heard.Add("closed");
}

/// <summary>
/// Two tiny scenes, "here" and "there", each with a listener that asks for a video as it starts and a button under
/// where the ads draw. The ads layer is a test double unless a house-ads one is asked for.
/// </summary>
internal sealed class AdStage
{
    public static readonly AdsSettings Settings = AdsSettings.Default with { LoadSeconds = 0.5 };

    public AdStage(bool houseAds = false, AdsSettings? settings = null, AdType type = AdType.LEVEL_COMPLETE)
    {
        AdsControl.ResetState();
        IntastianalAds.ResetState();
        // Lessons follow the letter progress: every stage starts with none.
        Akuru.Game.Progress.LetterProgress.Configure(Akuru.Game.Progress.LetterProgressBook.InMemory());
        Log = new Log();
        var engine = new GameEngine(new EngineServices { Seed = 4, Log = Log });
        foreach (var name in new[] { "here", "there" })
            engine.Scenes.Register(name, scene =>
            {
                var canvas = scene.Add(new GameObject("canvas"));
                canvas.AddComponent(new Canvas());
                var under = scene.Add(new GameObject("under") { LocalPosition = new Vector3(300, 512, 0) }, canvas);
                under.AddComponent(new Button { size = new Vector2(600, 1024) }).AddListener(() => Presses++);
                scene.Add(new GameObject("listener")).AddComponent(new RecordingListener { Type = type });
            });
        Host = new HeadlessHost(engine);
        if (houseAds) AdServices.UseHouseAds(engine, settings ?? Settings);
        else AdServices.Configure(Fake, settings ?? Settings);
        engine.Scenes.LoadNow("here");
        Host.Frame();
    }

    public LevelSelect.FakeAds Fake { get; } = new();
    public FakeRewardedVideo Video => Fake.Video;
    public HeadlessHost Host { get; }
    public Log Log { get; }
    public GameEngine Engine => Host.Engine;
    public int Presses { get; private set; }

    public RecordingListener Listener => Engine.CurrentScene!.Find("listener")!.GetComponent<RecordingListener>()!;

    /// <summary>Loads a scene and lets its listener start.</summary>
    public RecordingListener Go(string scene)
    {
        Engine.Scenes.LoadScene(scene);
        Host.Frame(2);
        return Listener;
    }

    public AdOverlay? Overlay => Engine.CurrentScene!.FindAll("AdOverlay").SingleOrDefault()?.GetComponent<AdOverlay>();

    public GameObject? Drawn(string name) => Engine.CurrentScene!.FindAll(name).SingleOrDefault(o => o.activeInHierarchy);

    public void ClickClose() => Host.Click(new Vector2(548, 52));
}

using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Platform.Ads;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Progress;

namespace Akuru.Game.Tests.Control;

/// <summary>A level (1 unless told) booted through the real scene table, with plain pictures and a preference file of its own.</summary>
internal sealed class LevelOne : IDisposable
{
    private readonly string folder;

    /// <param name="finishedALevel">A player who finished a level before; a first-timer's level 1 opens with the keys tried first.</param>
    public LevelOne(int seed = 5, bool tutorialSeen = true, string? folder = null, int level = 1, Action<GameEngine>? beforeStart = null,
        ITextRasterizer? text = null, bool finishedALevel = true)
    {
        this.folder = folder ?? Directory.CreateTempSubdirectory("akuru-level1-").FullName;
        Log = new Log();
        Prefs = new PreferenceStore(Path.Combine(this.folder, "prefs.json"), Log);
        if (tutorialSeen) Prefs.SetInt(PreferenceKeys.HowPlay, 1);
        if (finishedALevel) Prefs.SetInt(Akuru.Game.Learning.FirstLevel.FinishedKey, 1);
        for (var n = 1; n <= 20; n++) DecriptData.Level(n) = 0;
        var engine = GameBoot.Create(new EngineServices { Seed = seed, AudioDevice = Audio, Preferences = Prefs, Log = Log, TextRasterizer = text }, PlainAssets.Assets(), BestScoreStoreTests.TestCipher);
        destroyer.reset(engine.Time);
        // Every test gets an ads layer of its own, which a test may replace before the level asks it for ads.
        AdsControl.ResetState();
        IntastianalAds.ResetState();
        AdServices.Configure(new LevelSelect.FakeAds(), AdsSettings.Default);
        beforeStart?.Invoke(engine);
        Host = new HeadlessHost(engine);
        GameBoot.Start(engine, SceneNames.Level(level));
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public SilentAudioDevice Audio { get; } = new();
    public string Folder => folder;
    public Scene Scene => Host.Scene;
    public GameEngine Engine => Host.Engine;
    public TimeCount Controller => Scene.Find("TimeCount")!.GetComponent<TimeCount>()!;
    public LevelController AnyController => Scene.Roots.Select(r => r.GetComponent<LevelController>()).First(c => c != null)!;
    public InputField Field => Scene.Find("InputField")!.GetComponent<InputField>()!;

    public string Label(string name) => Scene.Find(name)?.GetComponent<Text>()?.text ?? "<no label>";
    public bool Shown(string name) => Scene.Find(name) != null;

    /// <summary>Runs until the intro is over and the clock runs.</summary>
    public LevelOne UntilPlay()
    {
        Host.RunUntil(() => Controller.gamestart, 20);
        return this;
    }

    /// <summary>Types the letter of the live balloon as soon as it is on screen.</summary>
    public LevelOne PopNext()
    {
        Host.RunUntil(() => BalloonFall_01.gamelist.Count == 1 && BalloonFall_01.gamelist[0].Position.Y > -4.5f, 20);
        Host.Type(LetterSets.BaseLetters[BalloonFall_01.gamelist[0].tag]);
        return this;
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}

using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Shell;
using Akuru.Game.Tests.LevelSelect;
using Akuru.Game.Tests.Progress;
using Akuru.Platform.Ads;

namespace Akuru.Game.Tests.Shell;

/// <summary>A social layer the test controls: who is known, and what was asked of it.</summary>
internal sealed class FakeSocial : ISocialHooks
{
    public string? ReturningPlayerName { get; set; }
    public string? SignedInName { get; set; }
    public List<string> Asked { get; } = new();
    public void Connect() => Asked.Add("connect");
    public void OpenLeaderboard(Action<string>? tell = null) => Asked.Add("leaderboard");
    public void InviteFriends(string message, Action<string>? tell = null) => Asked.Add("invite: " + message);
}

internal sealed class FakeBrowser : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

internal sealed class FakeNetwork : INetworkStatus
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}

/// <summary>
/// The game booted as a player starts it, with plain pictures, a preference file that outlives one run (so a
/// test can start the game again on it), a recording sound device, and fakes for the social layer, the browser
/// and the network. Each run starts from the navigation reset and a fresh start-up state.
/// </summary>
internal sealed class StartUp : IDisposable
{
    private readonly string folder;
    private readonly ITextRasterizer? text;

    /// <param name="voiceHeard">Siya's spoken welcome was heard on an earlier start (false: the very first start).</param>
    public StartUp(string? returningPlayer = null, bool online = true, string keyboardSite = "", IAudioDevice? device = null,
        bool voiceHeard = true, string? folderOfEarlierRun = null, ITextRasterizer? text = null)
    {
        this.text = text;
        folder = folderOfEarlierRun ?? Directory.CreateTempSubdirectory("akuru-startup-").FullName;
        Social.ReturningPlayerName = returningPlayer;
        Network.Reachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        ShellServices.Reset();
        ShellServices.Configure(Social, keyboardSite);
        welcomeScript.setwelcome = false;
        levelUnlock.nativeExpressAdView = null;
        AdServices.Configure(Ads, AdsSettings.Default);
        Boot(device ?? Audio);
        if (voiceHeard) Prefs.SetInt(PreferenceKeys.Voice, 1);
    }

    private void Boot(IAudioDevice device)
    {
        Log = new Log();
        Prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"), Log);
        var services = new EngineServices
        {
            Seed = 7, AudioDevice = device, Preferences = Prefs, Log = Log, TextRasterizer = text,
            Application = new Application { version = "1.2.3", UrlOpener = Browser, Network = Network },
        };
        var engine = GameBoot.Create(services, PlainAssets.Assets(), BestScoreStoreTests.TestCipher);
        destroyer.reset(engine.Time);
        Host = new HeadlessHost(engine);
    }

    /// <summary>Quits and starts the game again on the same preference file, as a player's next start.</summary>
    public StartUp Restart()
    {
        Prefs.Save();
        Boot(Audio);
        return this;
    }

    public string Folder => folder;
    public FakeSocial Social { get; } = new();
    public FakeBrowser Browser { get; } = new();
    public FakeNetwork Network { get; } = new();
    public SilentAudioDevice Audio { get; } = new();
    public FakeAds Ads { get; } = new();
    public Log Log { get; private set; } = null!;
    public PreferenceStore Prefs { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public GameEngine Engine => Host.Engine;
    public Scene Scene => Host.Scene;
    public string SceneName => Engine.Scenes.Current!.name;

    /// <summary>Opens a scene as the game opens its first one, then runs one frame.</summary>
    public StartUp Open(string scene)
    {
        GameBoot.Start(Engine, scene);
        Host.Frame();
        return this;
    }

    public T One<T>() where T : Component =>
        Scene.Roots.Select(r => r.GetComponentsInChildren<T>().FirstOrDefault()).FirstOrDefault(c => c != null)
        ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public GameObject Named(string name) => Scene.FindAll(name).ShouldHaveSingleItem();
    public bool Shown(string name) => Named(name).activeInHierarchy;
    public AudioSource SourceOf(string name) => Named(name).GetComponent<AudioSource>()!;
    public Button ButtonOf(string name) => Named(name).GetComponent<Button>()!;

    /// <summary>Clicks the centre of an object on the canvas, as the player's mouse would; it lands on the next frame.</summary>
    public StartUp Click(string name)
    {
        var at = Named(name).Position;
        Host.Click(new Vector2(at.X, at.Y));
        return this;
    }

    /// <summary>Presses a button directly, then runs a frame.</summary>
    public StartUp Press(string name)
    {
        ButtonOf(name).Press();
        Host.Frame();
        return this;
    }

    public int PlayedCount(string clip) => Audio.Played.Count(p => p == clip);

    public void Dispose()
    {
        ShellServices.Reset();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

using System.Diagnostics;
using Akuru.Engine;
using Akuru.Game.Online;
using Akuru.Game.Progress;
using Akuru.Game.Tests.Control;
using Akuru.Game.Tests.Progress;
using Akuru.Platform.Browser;
using Akuru.Platform.Online;
using Akuru.Platform.Social;
using Akuru.Server.Hosting;

namespace Akuru.Game.Tests.Online;

/// <summary>
/// A level played against the game's real leaderboard server, started in this process on the loopback with
/// its own SQLite file, with the desktop social network over it and a browser that only records.
/// </summary>
internal sealed class OnlineStage : IAsyncDisposable
{
    public const string ApiKey = "TestApiKey0123456789abcdefABCDEF", AuthKey = "0123456789abcdef0123456789abcdef01234567", InstallId = "TestInstall0123456789abcdefABCDE";
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-online-").FullName;

    private OnlineStage() { }

    public LeaderboardHandle Server { get; private set; } = null!;
    public LevelOne Level { get; private set; } = null!;
    public DesktopSocialNetwork Social { get; private set; } = null!;
    public LeaderboardClient Leaderboard { get; private set; } = null!;
    public RecordingBrowser Browser { get; private set; } = new();
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <param name="browserOpens">False: the browser fails on every page, as on a machine without one.</param>
    public static async Task<OnlineStage> StartAsync(int level = 1, bool browserOpens = true)
    {
        var stage = new OnlineStage { Browser = new RecordingBrowser(browserOpens) };
        var cipher = BestScoreStoreTests.TestCipher;
        stage.Server = await LeaderboardHost.StartAsync(new LeaderboardHostOptions
        {
            DataFolder = stage.folder,
            Settings = new Dictionary<string, string?>
            {
                ["Cipher:Password"] = cipher.Password, ["Cipher:Salt"] = cipher.Salt, ["Cipher:InitVector"] = cipher.InitVector,
                ["Leaderboard:ApiKey"] = ApiKey, ["Leaderboard:AuthKey"] = AuthKey, ["Leaderboard:InstallId"] = InstallId,
                ["Accounts:PasswordIterations"] = "1000",
            },
        });
        var address = stage.Server.BaseAddress;
        stage.Leaderboard = new LeaderboardClient(stage.Http, new LeaderboardSettings
        {
            BaseAddress = address, ShareBaseAddress = address, ApiKey = ApiKey, AuthKey = AuthKey, InstallId = InstallId, Cipher = cipher,
        });
        stage.Level = new LevelOne(level: level, beforeStart: engine =>
        {
            stage.Social = new DesktopSocialNetwork(new SocialClient(stage.Http, address), new TokenFile(Path.Combine(stage.folder, "token.json"), engine.Log),
                OnlineServices.Prompt, stage.Browser, engine.Log);
            OnlineServices.Configure(engine, stage.Social, stage.Leaderboard, stage.Browser);
        });
        return stage;
    }

    public HeadlessHost Host => Level.Host;
    public Scene Scene => Level.Scene;
    public SocialOverlay Overlay => Scene.Find("SocialOverlay")!.GetComponent<SocialOverlay>()!;

    /// <summary>Runs frames until <paramref name="done"/>, giving the network real time to answer.</summary>
    public void Until(Func<bool> done, string what, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} did not happen in {seconds} s; log:\n" + string.Join("\n", Level.Log.Recent.TakeLast(20)));
            Host.Frame();
            Thread.Sleep(5);
        }
    }

    /// <summary>Fills in the sign-in panel as a new player and sends it.</summary>
    public void SignUp(string first, string last, string email, string password)
    {
        Until(() => Overlay.Showing, "the sign-in panel");
        Scene.Find("switch")!.GetComponent<Button>()!.Press();
        Host.Frame();
        Fill("firstName", first);
        Fill("lastName", last);
        Fill("email", email);
        Fill("password", password);
        Overlay.Submit();
    }

    /// <summary>Connects a new player as the account screen's button does and waits for the server's player id.</summary>
    public void Registered(string first, string last, string email, string password)
    {
        var script = Scene.Add(new GameObject("FBtextScript")).AddComponent(new FBtextScript());
        Host.Frame();
        script.fbConnect();
        SignUp(first, last, email, password);
        Until(() => Level.Prefs.GetString(PreferenceKeys.PlayerId).Length > 0, "the registration");
    }

    /// <summary>Fills in the sign-in panel as a known player and sends it.</summary>
    public void SignIn(string email, string password)
    {
        Until(() => Overlay.Showing, "the sign-in panel");
        Fill("email", email);
        Fill("password", password);
        Overlay.Submit();
    }

    public void Fill(string field, string text)
    {
        var input = Scene.Find(field)!.GetComponent<InputField>()!;
        Level.Engine.Ui.Focus(input);
        input.text = "";
        Host.Type(text).Frame();
        input.text.ShouldBe(text);
    }

    public async ValueTask DisposeAsync()
    {
        Level.Dispose();
        OnlineServices.Reset();
        Http.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}

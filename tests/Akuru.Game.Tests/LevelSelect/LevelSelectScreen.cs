/*
 * Sets up a level-select screen for the tests and gives them short ways to read it. The
 * constructor fills the static score cache, builds the engine, configures the ads and only then
 * starts the scene, because the screen reads the cache and asks for its banner while it opens. The
 * helpers find objects by name and judge them by comparing their pictures with the static sprites
 * and textures declared here. Dispose removes the banner and the temporary folder.
 */
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Progress;
using Akuru.Platform.Ads;

namespace Akuru.Game.Tests.LevelSelect;

/// <summary>
/// The level-select screen booted through the real scene table with plain pictures, a preference file of its own and
/// an ads layer the test controls (or one it makes from the engine). The cache holds the given bests before it opens.
/// </summary>
internal sealed class LevelSelectScreen : IDisposable
{
    /// <summary>
    /// The tiles and stars are static so that what the scene shows can be compared with the very
    /// objects handed to it.
    /// </summary>
    public static readonly Sprite OpenTile = Plain("open tile");
    public static readonly Sprite LockedTile = Plain("locked tile");
    public static readonly Texture StarEmpty = new(4, 4, null, "small star empty");
    public static readonly Texture StarFilled = new(4, 4, null, "small star filled");
    public const string UnitId = "test-banner-unit";

    /// <summary>
    /// A new folder for each screen keeps one test's preferences out of the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-select-").FullName;

    public LevelSelectScreen(IReadOnlyDictionary<int, int>? bests = null, Func<GameEngine, IAdsProvider>? ads = null)
    {
        Log = new Log();
        Prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"), Log);
        // All twenty levels are written, with 0 where no best is given, which also wipes whatever
        // an earlier test left in the static cache.
        for (var n = 1; n <= 20; n++) DecriptData.Level(n) = bests != null && bests.TryGetValue(n, out var b) ? b : 0;
        // Drops a reference left by another test, so the opening screen starts with no banner.
        levelUnlock.nativeExpressAdView = null;
        var engine = GameBoot.Create(new EngineServices { Seed = 3, Preferences = Prefs, Log = Log }, Assets(), BestScoreStoreTests.TestCipher);
        // Has to come after Create, as the factory needs the engine, and before Start, as the
        // opening screen asks for a banner. Without a factory the fake in Ads is used.
        AdServices.Configure(ads?.Invoke(engine) ?? Ads, AdsSettings.Default with { BannerUnitId = UnitId });
        destroyer.reset(engine.Time);
        Host = new HeadlessHost(engine);
        GameBoot.Start(engine, SceneNames.LevelSelect);
        // One frame has already run when a test receives the screen.
        Host.Frame();
    }

    public FakeAds Ads { get; } = new();
    public HeadlessHost Host { get; }
    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public Scene Scene => Host.Scene;
    public GameEngine Engine => Host.Engine;
    /// <summary>
    /// Throws unless exactly one banner exists. A test that opens the screen twice or brings its
    /// own provider has to look elsewhere.
    /// </summary>
    public FakeBanner Banner => Ads.Banners.ShouldHaveSingleItem();

    /// <summary>
    /// The name takes two digits, so level 2 is "level02". FindAll also returns tiles that are
    /// still inactive before their entrance.
    /// </summary>
    public GameObject Tile(int n) => Scene.FindAll($"level{n:00}").ShouldHaveSingleItem();
    public Button ButtonOf(int n) => Tile(n).GetComponent<Button>()!;
    /// <summary>
    /// Null means that the lock is gone; two locks of the same name would throw.
    /// </summary>
    public GameObject? Lock(int n) => Scene.FindAll($"lockimage_level{n:00}").SingleOrDefault();

    /// <summary>Open as the player sees it: it takes presses, shows the open picture and has no lock.</summary>
    public bool IsOpen(int n) =>
        ButtonOf(n).interactable && Tile(n).FindChild("image")!.GetComponent<Image>()!.sprite == OpenTile && Lock(n) == null;

    /// <summary>
    /// Counts the filled pictures among star1 to star3 without checking that they fill from the
    /// left.
    /// </summary>
    public int FilledStars(int n) =>
        Enumerable.Range(1, 3).Count(i => Tile(n).FindChild($"star{i}")!.GetComponent<RawImage>()!.texture == StarFilled);

    public GameObject BannerContent => Scene.FindAll("bannerContent").ShouldHaveSingleItem();
    public string Headline => BannerContent.FindChild("headline")!.GetComponent<Text>()!.text;

    /// <summary>Runs past the entrance of buttons 2 to 10.</summary>
    public LevelSelectScreen AfterEntrance()
    {
        // The last of these buttons appears about 0.9 seconds in, so 1.2 seconds cover them all.
        Host.Run(1.2);
        return this;
    }

    private static Sprite Plain(string name) => Sprite.Whole(new Texture(4, 4, null, name), 2f, name);

    private static GameAssets Assets()
    {
        // The common plain assets are reused, and only the pictures of this screen are replaced by
        // named ones.
        var plain = PlainAssets.Assets();
        return new GameAssets
        {
            Look = plain.Look,
            PopSound = plain.PopSound,
            Level = plain.Level,
            Select = new SelectLook
            {
                OpenTile = OpenTile,
                LockedTile = LockedTile,
                Padlock = Plain("padlock"),
                SmallStarEmpty = StarEmpty,
                SmallStarFilled = StarFilled,
                AdTag = Plain("ad tag"),
                BannerFrame = (w, h) => new Texture(4, 4, null, $"banner {w}x{h}"),
            },
        };
    }

    public void Dispose()
    {
        // The banner is held in a static field and would otherwise outlive this screen.
        levelUnlock.DestroyBanner();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}

using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Akuru.Engine;
using Akuru.Game.Art;
using Akuru.Game.Scenes;
using Akuru.Platform.Ads;

namespace Akuru.Game.Ads;

/// <summary>
/// Put in every scene: drives the ads layer's frame and draws the full-screen ad showing over everything else, on
/// real time, taking every click while it is up. The game is held at time scale 0 underneath and given back its
/// time scale when the ad goes, unless something the ad's close set off changed it first.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const int SortingOrder = 1000;
    private static readonly ConditionalWeakTable<GameEngine, object> attached = new();

    private IFullScreenAd? current;
    private GameObject? shown;
    private float? pausedFrom;
    private AdOverlayParts parts;

    /// <summary>From now on every scene the engine loads carries the overlay, the one up now included.</summary>
    public static void Attach(GameEngine engine)
    {
        if (!attached.TryAdd(engine, new object())) return;
        engine.Scenes.SceneLoaded += AddTo;
        if (engine.CurrentScene is { } scene) AddTo(scene);
    }

    private static void AddTo(Scene scene)
    {
        var root = scene.Add(new GameObject("AdOverlay"));
        root.AddComponent(new Canvas { sortingOrder = SortingOrder });
        root.AddComponent(new AdOverlay());
    }

    /// <summary>The ad drawn now, if any.</summary>
    public IFullScreenAd? Current => current;

    public override void Update()
    {
        var provider = AdServices.Provider(Game);
        provider.Update();
        var showing = provider.Showing is { IsOpen: true } s ? s : null;
        if (!ReferenceEquals(showing, current))
        {
            if (current != null) TakeDown();
            if (showing != null) PutUp(showing);
        }
        if (current == null) return;
        // Held at 0 underneath: a real-time routine of the scene that sets the game going again waits for the ad.
        if (Time.timeScale != 0)
        {
            pausedFrom = Time.timeScale;
            Time.timeScale = 0;
        }
        parts.Refresh(current);
    }

    public override void OnApplicationFocus(bool hasFocus) => current?.FocusChanged(hasFocus);

    /// <summary>The close button: an ad that may close goes, and the game gets its time back first.</summary>
    public void CloseAd()
    {
        var ad = current;
        if (ad is not { CanClose: true }) return;
        GiveBackTime();
        ad.Close();
    }

    private void PutUp(IFullScreenAd ad)
    {
        current = ad;
        pausedFrom = Time.timeScale > 0 ? Time.timeScale : null;
        Time.timeScale = 0;
        // The text field under the ad must not take keys meant for nothing.
        Game.Ui.Focus(null);
        parts = AdOverlayParts.Build(Scene, gameObject, ad, CloseAd);
        shown = parts.Root;
    }

    private void TakeDown()
    {
        GiveBackTime();
        if (shown != null) Destroy(shown);
        shown = null;
        current = null;
    }

    private void GiveBackTime()
    {
        if (pausedFrom is { } scale && Time.timeScale == 0) Time.timeScale = scale;
        pausedFrom = null;
    }
}

/// <summary>The objects of one full-screen ad on the overlay, and how they follow its clock.</summary>
internal struct AdOverlayParts
{
    /// <summary>
    /// Lesson moments, in seconds: the name, then the key, come in after the letter; then the whole keyboard takes
    /// the letter's place, its key lit and its finger named.
    /// </summary>
    public const double NameAt = 2.5, KeyAt = 5, KeyboardAt = 8;

    public GameObject Root;
    public Text? Countdown;
    public GameObject? Badge;
    public GameObject? CloseButton;
    public Image? Progress;
    public GameObject? NamePart, KeyPart, StagePart, KeyboardPart;
    public Text? RewardLine;
    public GameObject? RewardStar;

    public static AdOverlayParts Build(Scene scene, GameObject canvas, IFullScreenAd ad, Action close)
    {
        var art = AdArt.Shared;
        var root = UiKit.Node(scene, canvas, ad.Kind == FullScreenKind.RewardedVideo ? "lessonAd" : "interstitialAd", 0, 0);
        // Takes every click that the ad's own button does not, so nothing under the ad can be pressed.
        UiKit.Node(scene, root, "blocker", 300, 512).AddComponent(new Image { size = new Vector2(600, 1024), color = Color.Black.WithAlpha(0.6f) });
        var parts = new AdOverlayParts { Root = root };
        if (ad.Kind == FullScreenKind.RewardedVideo) parts.BuildLesson(scene, root, art, ad);
        else parts.BuildInterstitial(scene, root, art, ad);

        // A lesson is a lesson to the player, whatever the ads layer calls it.
        var lesson = ad.Kind == FullScreenKind.RewardedVideo;
        var tagScale = lesson ? 2.4f : 1.3f;
        var tag = UiKit.Picture(scene, root, "adTag", lesson ? 70 : 46, 44, art.Tag, new Vector2(AdArt.TagWidth * tagScale, AdArt.TagHeight * 1.3f));
        UiKit.Label(scene, tag.gameObject, "word", 0, -1, lesson ? "Lesson" : "Ad", 19, UiKit.Navy, bold: true, width: AdArt.TagWidth * tagScale - 8, height: 28);

        var badge = UiKit.Picture(scene, root, "countdown", 548, 52, art.Badge, new Vector2(AdArt.BadgeSize, AdArt.BadgeSize));
        parts.Badge = badge.gameObject;
        parts.Countdown = UiKit.Label(scene, badge.gameObject, "seconds", 0, -2, "", 30, Color.White, bold: true, width: 64, height: 50);
        var closeButton = UiKit.IconButton(scene, root, "adClose", 548, 52, art.Close, AdArt.CloseSize, close);
        closeButton.cancel = true;
        parts.CloseButton = closeButton.gameObject;
        if (ad.Kind == FullScreenKind.RewardedVideo)
        {
            // The video can be closed at once, so the countdown stands beside the button.
            badge.gameObject.LocalPosition = new Vector3(470, 52, 0);
        }
        parts.Refresh(ad);
        return parts;
    }

    private void BuildLesson(Scene scene, GameObject root, AdArt art, IFullScreenAd ad)
    {
        // The lesson follows the learner: a letter or sign still being learned, whichever lesson the ad was loaded with.
        var lesson = Learning.LessonChoice.Now(scene.Engine) ?? HouseAdBook.LessonOf(ad.Ad) ?? new LetterLesson(ad.Ad.Headline, ad.Ad.Body, "");
        root.FindChild("blocker")!.GetComponent<Image>()!.color = Color.FromRgb(0x14224A);
        UiKit.Node(scene, root, "backdrop", 300, 512).AddComponent(new RawImage { texture = art.LessonBackdrop, size = new Vector2(600, 1024), raycastTarget = false });

        var title = UiKit.Label(scene, root, "title", 300, 132, "Letter lesson", 40, Color.White, bold: true, width: 420, height: 64);
        title.outline = Color.FromRgb(0x14224A);

        var stage = UiKit.Node(scene, root, "stage", 300, 380);
        stage.AddComponent(new RawImage { texture = art.Spotlight, size = new Vector2(AdArt.SpotlightSize, AdArt.SpotlightSize), raycastTarget = false });
        UiKit.Animate(stage, UiKit.Pulse("spotlight", 3f, 0.03f));
        // A vowel sign alone stands on the dotted circle the shaper gives it; an outline would blur the dots.
        var sign = HouseAdBook.VowelSigns.Contains(lesson.Glyph);
        var halo = UiKit.Label(scene, stage, "halo", 0, 0, sign ? "" : lesson.Glyph, 220, Color.FromRgb(0xF4A261), bold: true, width: 480, height: 340);
        halo.outline = Color.FromRgb(0xE76F51);
        halo.shrinkToFit = true;
        UiKit.Animate(halo.gameObject, new AnimatorController("halo",
            new AnimationClip("pulse", 1.4f, true, null, t => new AnimationPose(1.045f + 0.03f * MathF.Sin(t * MathF.Tau), 0, 0.6f + 0.4f * MathF.Sin(t * MathF.Tau)))));
        var letter = UiKit.Label(scene, stage, "letter", 0, 0, lesson.Glyph, 220, sign ? Color.White : UiKit.Navy, bold: true, width: 480, height: 340);
        letter.outline = sign ? null : Color.White;
        letter.shrinkToFit = true;
        UiKit.Animate(letter.gameObject, new AnimatorController("letter in",
            new AnimationClip("in", 0.9f, false, null, t => new AnimationPose(0.3f + 0.7f * EaseOut(t), 0, Math.Min(1f, t * 2f)))));

        var card = UiKit.Card(scene, root, "lessonCard", 300, 736, art.Card(480, 290), new Vector2(480 + 2 * AdArt.CardMargin, 290 + 2 * AdArt.CardMargin));
        card.raycastTarget = false;
        var name = UiKit.Node(scene, card.gameObject, "name", 0, -84);
        UiKit.Label(scene, name, "caption", -160, 0, "Its name", 24, UiKit.Ink, width: 140);
        UiKit.Picture(scene, name, "pill", 60, 0, art.NamePill, new Vector2(240, 68));
        var romanised = UiKit.Label(scene, name, "romanised", 60, -2, lesson.Name, 38, Color.White, bold: true, width: 220, height: 56);
        romanised.shrinkToFit = true;
        // What children call the letter ("ayanna"), and the parts a letter with a sign is made of.
        if (lesson.About is { } about)
            UiKit.Label(scene, name, "also", 0, 58, about, 28, UiKit.Navy, bold: true, width: 440, height: 44).shrinkToFit = true;
        NamePart = name;
        // The letter's name is heard as it is shown, when the setting asks for it and its recording is there.
        if (Shell.ShellServices.SpeakLetters && Shell.ShellServices.Voices.Letter(lesson.Glyph) is { } spoken)
            name.AddComponent(new AudioSource { clip = spoken, volume = 0.9f });

        var key = UiKit.Node(scene, card.gameObject, "key", 0, 70);
        UiKit.Label(scene, key, "caption", -160, 0, "Type it", 24, UiKit.Ink, width: 140);
        var caps = KeyCaps(lesson.Key);
        var left = -79f;
        for (var k = 0; k < caps.Count; k++)
        {
            // A cap with a modifier's name on it ("AltGr E") is a wider key.
            var width = caps[k].Length > 2 ? 118f : 78f;
            var cap = UiKit.Picture(scene, key, "cap", left + width / 2, 0, art.Key, new Vector2(width, 82));
            left += width + 8;
            // Written as the on-screen keys write them (l, ⇧L), so a lowercase letter never reads as a shifted one.
            var capText = UiKit.Label(scene, cap.gameObject, "letter", 0, -5, caps[k], 34, UiKit.Navy, bold: true, width: width - 8, height: 56);
            capText.shrinkToFit = true;
            // Each cap goes down in turn, so a sequence reads in its order.
            var length = 1.2f + 0.3f * (caps.Count - 1);
            var from = (0.5f + 0.3f * k) / length;
            var to = from + 0.12f / length;
            UiKit.Animate(cap.gameObject, new AnimatorController("key press",
                new AnimationClip("press", length, true, null, t => new AnimationPose(t > from && t < to ? 0.92f : 1f))));
        }
        KeyPart = key;

        StagePart = stage;
        var board = UiKit.Card(scene, root, "lessonKeyboard", 300, 380, art.Card(596, (int)Input.KeyboardPicture.Height + 20),
            new Vector2(596 + 2 * AdArt.CardMargin, Input.KeyboardPicture.Height + 20 + 2 * AdArt.CardMargin));
        board.raycastTarget = false;
        Input.KeyboardPicture.Build(scene, board.gameObject, new Vector2(0, 0), art.Key, builtIn: true).Light(lesson.Glyph, "");
        KeyboardPart = board.gameObject;

        var track = UiKit.Picture(scene, root, "track", 300, 906, art.BarTrack, new Vector2(440, 26));
        track.color = Color.White.WithAlpha(0.9f);
        Progress = UiKit.Picture(scene, root, "progress", 300, 906, art.BarFill, new Vector2(440, 26), UiKit.Gold);
        RewardLine = UiKit.Label(scene, root, "reward", 300, 962, "", 26, Color.White, bold: true, width: 520, height: 44);
        RewardStar = UiKit.Picture(scene, root, "rewardStar", 300, 380, art.Star, new Vector2(120, 120)).gameObject;
        RewardStar.LocalPosition = new Vector3(470, 250, 0);
        UiKit.Animate(RewardStar, UiKit.Pulse("reward star", 0.9f, 0.12f));
    }

    private void BuildInterstitial(Scene scene, GameObject root, AdArt art, IFullScreenAd ad)
    {
        UiKit.Node(scene, root, "sky", 300, 512).AddComponent(new RawImage { texture = art.InterstitialSky, size = new Vector2(600, 1024), raycastTarget = false });
        var card = UiKit.Card(scene, root, "adCard", 300, 540, art.Card(500, 620), new Vector2(500 + 2 * AdArt.CardMargin, 620 + 2 * AdArt.CardMargin));
        card.raycastTarget = false;
        UiKit.Animate(card.gameObject, new AnimatorController("card in",
            new AnimationClip("in", 0.45f, false, null, t => new AnimationPose(0.85f + 0.15f * EaseOut(t), 0, Math.Min(1f, t * 2.5f)))));
        var panel = card.gameObject;
        var title = UiKit.Label(scene, panel, "headline", 0, -250, ad.Ad.Headline, 50, UiKit.Navy, bold: true, width: 460, height: 76);
        title.outline = Color.White;

        var picture = UiKit.Node(scene, panel, "picture", 0, -60);
        if (ad.Ad.Id == HouseAdBook.LevelSelect) Tiles(scene, picture, art);
        else Balloons(scene, picture, art);

        var body = UiKit.Label(scene, panel, "body", 0, 130, ad.Ad.Body, 27, UiKit.Ink, width: 430, height: 120);
        body.wrap = true;
        UiKit.Label(scene, panel, "where", 0, 240, "Find it on the start screen", 24, Color.FromRgb(0xE76F51), bold: true, width: 440);
    }

    private static void Balloons(Scene scene, GameObject picture, AdArt art)
    {
        var spots = new (float x, float y, int colour, string glyph, float phase)[]
        {
            (-130, 20, 0, "ක", 0f), (0, -20, 3, "ම", 0.33f), (130, 25, 2, "ද", 0.66f),
        };
        foreach (var (x, y, colour, glyph, phase) in spots)
        {
            var balloon = UiKit.Node(scene, picture, "balloon", x, y);
            var sprite = art.Balloons[colour];
            var size = new Vector2(120, 120 * sprite.Size.Y / sprite.Size.X);
            UiKit.Picture(scene, balloon, "body", 0, 0, sprite, size);
            var letter = UiKit.Label(scene, balloon, "letter", 0, -size.Y * 0.1f, glyph, 56, Color.White, bold: true, width: 110, height: 90);
            letter.outline = Color.FromRgb(0x1E1233);
            var p = phase;
            foreach (var part in balloon.Children)
                UiKit.Animate(part, new AnimatorController("bob",
                    new AnimationClip("bob", 2.4f, true, null, t => new AnimationPose(OffsetY: 8f * MathF.Sin((t + p) * MathF.Tau)))));
        }
    }

    private static void Tiles(Scene scene, GameObject picture, AdArt art)
    {
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 130f;
            var tile = UiKit.Node(scene, picture, "tile", x, -10);
            UiKit.Picture(scene, tile, "face", 0, 0, art.Tile, new Vector2(104, 110));
            var number = UiKit.Label(scene, tile, "number", 0, -6, (i + 1).ToString(CultureInfo.InvariantCulture), 46, Color.White, bold: true, width: 90, height: 64);
            number.outline = Color.FromRgb(0xB4521F);
            for (var k = 0; k < 3; k++)
                UiKit.Picture(scene, tile, "star", (k - 1) * 30f, 76 - (k == 1 ? 6 : 0), art.Star, new Vector2(30, 30));
        }
    }

    /// <summary>Follows the ad's clock: the countdown, when the close button shows, and the lesson's steps.</summary>
    public readonly void Refresh(IFullScreenAd ad)
    {
        var left = (int)Math.Ceiling(ad.SecondsLeft());
        var counting = !ad.Finished && left > 0;
        Badge!.SetActive(counting);
        if (counting) Countdown!.text = left.ToString(CultureInfo.InvariantCulture);
        CloseButton!.SetActive(ad.CanClose);
        if (ad.Kind != FullScreenKind.RewardedVideo) return;
        Progress!.fillAmount = ad.Length <= 0 ? 1 : (float)Math.Clamp(ad.Elapsed / ad.Length, 0, 1);
        var named = NamePart!.activeSelf;
        NamePart.SetActive(ad.Elapsed >= NameAt || ad.Finished);
        if (!named && NamePart.activeSelf) NamePart.GetComponent<AudioSource>()?.Play();
        KeyPart!.SetActive(ad.Elapsed >= KeyAt || ad.Finished);
        var board = ad.Elapsed >= KeyboardAt || ad.Finished;
        KeyboardPart!.SetActive(board);
        StagePart!.SetActive(!board);
        RewardLine!.text = ad.Finished ? "Reward earned! Close to collect it." : "Finish the lesson for your reward";
        RewardLine.color = ad.Finished ? UiKit.Gold : Color.White;
        RewardStar!.SetActive(ad.Finished);
    }

    private static float EaseOut(float t) => 1 - (1 - t) * (1 - t) * (1 - t);

    /// <summary>A legend's presses, one cap each: "⇧T a" is ⇧T then a, "l AltGr w" is l then AltGr w.</summary>
    internal static List<string> KeyCaps(string legend)
    {
        var caps = new List<string>();
        var parts = legend.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
            caps.Add(parts[i] == "AltGr" && i + 1 < parts.Length ? "AltGr " + parts[++i] : parts[i]);
        return caps;
    }
}

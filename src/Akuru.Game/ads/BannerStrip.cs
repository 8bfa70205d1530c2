using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Platform.Ads;

namespace Akuru.Game.Ads;

/// <summary>
/// Draws the level-select banner: the ads layer decides whether a house ad filled and which one, and this scene
/// object shows it with the game's art while <see cref="levelUnlock.nativeExpressAdView"/> has one to show.
/// It also drives the ads layer's frame, so loads finish while the screen is open.
/// </summary>
public sealed class BannerStrip : Behaviour
{
    public GameObject content = null!;
    public Text headline = null!;
    public Text body = null!;
    /// <summary>The picture beside the words, one per house ad.</summary>
    public Dictionary<string, GameObject> icons = new(StringComparer.Ordinal);

    private HouseAd? shown;

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        icons = new Dictionary<string, GameObject>(icons, StringComparer.Ordinal);
        shown = null;
    }

    public override void Update()
    {
        AdServices.Provider(Game).Update();
        var banner = levelUnlock.nativeExpressAdView;
        var on = banner != null && banner.IsOnScreen();
        if (content.activeSelf != on) content.SetActive(on);
        if (!on || ReferenceEquals(banner!.Ad, shown)) return;
        shown = banner.Ad!;
        headline.text = shown.Headline;
        body.text = shown.Body;
        foreach (var (id, icon) in icons) icon.SetActive(id == shown.Id);
        content.LocalPosition = Place(banner.Position, Layout.Pixels(banner.Size));
    }

    /// <summary>The centre of a banner of that size at that place on the canvas, inside a small margin.</summary>
    public static Vector3 Place(AdPosition position, Vector2 size)
    {
        const float w = 600, h = 1024, margin = 8;
        var left = size.X / 2 + margin;
        var right = w - size.X / 2 - margin;
        var top = size.Y / 2 + margin;
        var bottom = h - size.Y / 2 - margin;
        var (x, y) = position switch
        {
            AdPosition.Top => (w / 2, top),
            AdPosition.TopLeft => (left, top),
            AdPosition.TopRight => (right, top),
            AdPosition.BottomLeft => (left, bottom),
            AdPosition.BottomRight => (right, bottom),
            AdPosition.Center => (w / 2, h / 2),
            _ => (w / 2, bottom),
        };
        return new Vector3(x, y, 0);
    }

    /// <summary>Where the parts of a banner go, for the size the level-select screen asks for.</summary>
    public static class Layout
    {
        /// <summary>Canvas pixels per density-independent pixel: the 600-pixel canvas stands for a phone about 440 dp wide.</summary>
        public const float PixelsPerDp = 1.35f;

        public static Vector2 Pixels(AdSize size) => new(MathF.Round(size.Width * PixelsPerDp), MathF.Round(size.Height * PixelsPerDp));
    }

    /// <summary>
    /// Builds the strip on a canvas of its own above the screen, hidden until an ad fills; the parts are laid out for
    /// a banner of <paramref name="size"/>.
    /// </summary>
    public static BannerStrip Build(Scene scene, GameAssets assets, AdSize size)
    {
        var look = assets.Select ?? new SelectLook();
        var canvas = scene.Add(new GameObject("AdCanvas"));
        canvas.AddComponent(new Canvas { sortingOrder = 50 });
        var holder = UiKit.Node(scene, canvas, "banner", 0, 0);
        var px = Layout.Pixels(size);
        var (w, h) = ((int)px.X, (int)px.Y);
        var content = UiKit.Node(scene, holder, "bannerContent", 300, 900);
        content.LocalPosition = Place(levelUnlock.BannerPosition, px);
        content.Hide();

        var frame = UiKit.Node(scene, content, "frame", 0, 0);
        frame.AddComponent(new RawImage
        {
            texture = look.BannerFrame?.Invoke(w, h),
            size = new Vector2(w + 2 * look.BannerMargin, h + 2 * look.BannerMargin),
        });

        var iconBox = MathF.Round(h * 0.66f);
        var iconX = -w / 2f + 22 + iconBox / 2;
        var icons = new Dictionary<string, GameObject>(StringComparer.Ordinal)
        {
            [HouseAdBook.FreeMode] = BalloonIcon(scene, content, assets, iconX, iconBox),
            [HouseAdBook.KeyboardTip] = KeyIcon(scene, content, assets, iconX, iconBox),
            [HouseAdBook.Stars] = StarIcon(scene, content, assets, iconX, iconBox),
        };

        var textLeft = iconX + iconBox / 2 + 18;
        var textWidth = w / 2f - 20 - textLeft;
        var textX = textLeft + textWidth / 2;
        var headline = UiKit.Label(scene, content, "headline", textX, -h / 2f + 56, "", 22, UiKit.Navy, bold: true, width: textWidth, height: 60);
        headline.alignment = TextAlign.Left;
        headline.wrap = true;
        var body = UiKit.Label(scene, content, "body", textX, 32, "", 18, UiKit.Ink, width: textWidth, height: 84);
        body.alignment = TextAlign.Left;
        body.wrap = true;

        var tag = UiKit.Picture(scene, content, "adTag", -w / 2f + 34, -h / 2f + 22, look.AdTag, new Vector2(40, 24));
        UiKit.Label(scene, tag.gameObject, "word", 0, -1, "Ad", 15, UiKit.Navy, bold: true, width: 40, height: 22);

        return holder.AddComponent(new BannerStrip { content = content, headline = headline, body = body, icons = icons });
    }

    private static GameObject BalloonIcon(Scene scene, GameObject parent, GameAssets assets, float x, float box)
    {
        var icon = UiKit.Node(scene, parent, "balloonIcon", x, 0);
        var balloon = assets.Look.Green;
        var size = UiKit.CanvasSize(balloon);
        var scale = box / size.Y;
        UiKit.Picture(scene, icon, "balloon", 0, 0, balloon, size * scale);
        var letter = assets.Look.Letter("අ");
        UiKit.Picture(scene, icon, "letter", 0, -box * 0.08f, letter, UiKit.CanvasSize(letter) * scale);
        icon.Hide();
        return icon;
    }

    private static GameObject KeyIcon(Scene scene, GameObject parent, GameAssets assets, float x, float box)
    {
        var icon = UiKit.Node(scene, parent, "keyIcon", x, 0);
        var key = new Vector2(box * 0.78f, box * 0.88f);
        UiKit.Picture(scene, icon, "key", 0, 0, assets.KeySprite, key);
        UiKit.Label(scene, icon, "letter", 0, -box * 0.05f, "ක", box * 0.42f, UiKit.Navy, bold: true, width: key.X, height: key.Y * 0.8f);
        icon.Hide();
        return icon;
    }

    private static GameObject StarIcon(Scene scene, GameObject parent, GameAssets assets, float x, float box)
    {
        var icon = UiKit.Node(scene, parent, "starIcon", x, 0);
        var star = assets.Level.StarFilled;
        // The big middle star last, so it lies over the two beside it.
        foreach (var i in new[] { 0, 2, 1 })
        {
            var s = i == 1 ? box * 0.5f : box * 0.4f;
            var spot = UiKit.Node(scene, icon, $"star{i + 1}", (i - 1) * box * 0.3f, i == 1 ? -box * 0.12f : box * 0.08f);
            spot.AddComponent(new RawImage { texture = star, size = new Vector2(s, s), raycastTarget = false });
        }
        icon.Hide();
        return icon;
    }
}

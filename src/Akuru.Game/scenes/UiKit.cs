using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Scenes;

/// <summary>Small builders for interface objects; positions are canvas pixels relative to the parent.</summary>
internal static class UiKit
{
    public static readonly Color Navy = Color.FromRgb(0x1D3557);
    public static readonly Color Ink = Color.FromRgb(0x2B2D42);
    public static readonly Color Gold = Color.FromRgb(0xFFD166);
    // Dark enough for an error line on a white card (4.5:1 and more).
    public static readonly Color Alarm = Color.FromRgb(0xD62839);
    // Dark outlines under white words, so the words stand out 4.5 times or more from what rings them on the
    // orange ribbons and buttons and on the green buttons.
    public static readonly Color RibbonInk = Color.FromRgb(0x9C4424);
    public static readonly Color ButtonInk = Color.FromRgb(0x17624A);

    public static GameObject Node(Scene scene, GameObject parent, string name, float x, float y) =>
        scene.Add(new GameObject(name) { LocalPosition = new Vector3(x, y, 0) }, parent);

    public static Text Label(Scene scene, GameObject parent, string name, float x, float y, string text, float fontSize,
        Color color, bool bold = false, float width = 520, float height = 0)
    {
        var o = Node(scene, parent, name, x, y);
        return o.AddComponent(new Text { text = text, fontSize = fontSize, color = color, bold = bold, size = new Vector2(width, height > 0 ? height : fontSize * 1.6f) });
    }

    public static Image Picture(Scene scene, GameObject parent, string name, float x, float y, Sprite? sprite, Vector2 size, Color? tint = null)
    {
        var o = Node(scene, parent, name, x, y);
        return o.AddComponent(new Image { sprite = sprite, size = size, color = tint ?? Color.White, raycastTarget = false });
    }

    /// <summary>A card whose body is <paramref name="width"/> × <paramref name="height"/>, its shadow around it.</summary>
    public static RawImage Card(Scene scene, GameObject parent, string name, float x, float y, LevelLook look, int width, int height) =>
        Card(scene, parent, name, x, y, look.Card(width, height), new Vector2(width + 2 * look.CardMargin, height + 2 * look.CardMargin));

    public static RawImage Card(Scene scene, GameObject parent, string name, float x, float y, Texture texture, Vector2 size)
    {
        var o = Node(scene, parent, name, x, y);
        // A card takes clicks, so a click on it does not fall through to what is behind.
        return o.AddComponent(new RawImage { texture = texture, size = size });
    }

    /// <summary>Sprite sizes are canvas pixels for interface art; world art is scaled to its canvas size.</summary>
    public static Vector2 CanvasSize(Sprite sprite, float scale = 1f) =>
        sprite.PixelsPerUnit > 10 ? sprite.Size * 102.4f * scale : sprite.Size * scale;

    public static Button IconButton(Scene scene, GameObject parent, string name, float x, float y, Sprite? sprite, float size, Action onClick, AudioSource? click = null)
    {
        var o = Node(scene, parent, name, x, y);
        var b = o.AddComponent(new Button { sprite = sprite, size = new Vector2(size, size) });
        if (click != null) b.AddListener(click.Play);
        b.AddListener(onClick);
        return b;
    }

    /// <param name="ink">The outline of the white words on the button's art: dark green unless given.</param>
    public static Button TextButton(Scene scene, GameObject parent, string name, float x, float y, Sprite? sprite, Vector2 size, string text, Action onClick,
        AudioSource? click = null, Color? ink = null)
    {
        var o = Node(scene, parent, name, x, y);
        var b = o.AddComponent(new Button { sprite = sprite, size = size });
        if (click != null) b.AddListener(click.Play);
        b.AddListener(onClick);
        var label = Label(scene, o, "label", 0, -3, text, size.Y * 0.42f, Color.White, bold: true, width: size.X);
        if (sprite != null) label.outline = ink ?? ButtonInk;
        return b;
    }

    /// <summary>The orange title ribbon across the top of a card, its words on it.</summary>
    public static void Ribbon(Scene scene, GameObject parent, LevelLook look, float y, string title)
    {
        if (look.Ribbon != null) Card(scene, parent, "ribbon", 0, y, look.Ribbon, new Vector2(440, 106)).raycastTarget = false;
        var label = Label(scene, parent, "title", 0, y - 10, title, 32, Color.White, bold: true, width: 300);
        label.outline = UiKit.RibbonInk;
    }

    /// <summary>A gentle breathing scale, for labels that should catch the eye.</summary>
    public static AnimatorController Pulse(string name, float period = 1.2f, float amount = 0.06f) =>
        new(name, new AnimationClip(name, period, true, null, t => new AnimationPose(1f + amount * MathF.Sin(t * MathF.Tau))));

    public static void Animate(GameObject o, AnimatorController controller, bool realTime = true) =>
        o.AddComponent(new Animator { runtimeAnimatorController = controller, unscaledTime = realTime });
}

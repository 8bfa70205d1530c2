using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Input;

/// <summary>
/// The whole keyboard as a picture: every US key cap with the Sinhala letters the built-in layout puts on it
/// (plain in the middle, Shift above right, AltGr below right), coloured by the finger that presses it, the home
/// row underlined, and the next key of a letter lit with the finger named. With the built-in layout off only the
/// key caps and fingers show, since the player's own layout decides the letters.
/// </summary>
public sealed class KeyboardPicture : Behaviour
{
    public const string ObjectName = "keyboardPicture", CaptionName = "nextKey", GlowName = "keyGlow", ModifierGlowName = "modifierGlow";
    /// <summary>Width of one key unit and of a cap, in canvas pixels; thirteen and a half units fill the canvas.</summary>
    public const float Unit = 43.5f, CapWidth = 41, CapHeight = 58, RowPitch = 62;
    public const float Height = 5 * RowPitch + 84;

    private static readonly Color LatinInk = Color.FromRgb(0x4A4E69), ShiftInk = Color.FromRgb(0x1D3557), AltGrInk = Color.FromRgb(0x9D0208);
    private static readonly Color Ink = Color.FromRgb(0x2B2D42);

    public KeyboardLayout layout = KeyboardLayout.Wijesekara;
    public bool builtIn = true;

    private readonly Dictionary<(Key key, int side), GameObject> caps = new();
    private readonly Dictionary<Finger, GameObject> swatches = new();
    private GameObject glow = null!, modifierGlow = null!;
    private Text caption = null!;
    private (string? glyph, string typed) shown = (null, "");
    private bool lightsSet;

    /// <summary>The press the picture lights now, or null.</summary>
    public KeyStroke? Lit { get; private set; }

    /// <summary>What the caption says now.</summary>
    public string Caption => caption.text;

    /// <summary>The picture, centred on <paramref name="centre"/> of <paramref name="parent"/>.</summary>
    public static KeyboardPicture Build(Scene scene, GameObject parent, Vector2 centre, Sprite? keySprite, bool builtIn)
    {
        var root = scene.Add(new GameObject(ObjectName) { LocalPosition = new Vector3(centre, 0) }, parent);
        var picture = root.AddComponent(new KeyboardPicture { builtIn = builtIn });
        picture.Lay(scene, root, keySprite);
        return picture;
    }

    /// <summary>The cap of a key as drawn (the left Shift for <see cref="Key.None"/> with Shift), for tests and the lights.</summary>
    public GameObject? CapOf(Key key) => caps.GetValueOrDefault((key, 0));

    private void Lay(Scene scene, GameObject root, Sprite? keySprite)
    {
        var top = -Height / 2;
        caption = Label(scene, root, CaptionName, 0, top + 14, "", 17, Ink, width: 580, height: 26);
        caption.bold = true;
        // The lights go under the caps, so they shine around the key.
        glow = Cap(scene, root, GlowName, 0, 0, keySprite, new Vector2(CapWidth + 10, CapHeight + 10), Color.FromRgb(0xFFB703));
        modifierGlow = Cap(scene, root, ModifierGlowName, 0, 0, keySprite, new Vector2(CapWidth + 10, CapHeight + 10), Color.FromRgb(0xFFB703));
        glow.SetActive(false);
        modifierGlow.SetActive(false);

        var left = -13.5f * Unit / 2;
        var rowTop = top + 40 + CapHeight / 2;
        float[] offsets = [0, 0.5f, 0.75f, 1.25f];
        for (var r = 0; r < Fingers.Rows.Count; r++)
        {
            var row = Fingers.Rows[r];
            for (var c = 0; c < row.Count; c++)
            {
                var x = left + (offsets[r] + c) * Unit + CapWidth / 2;
                caps[(row[c], 0)] = TypingKey(scene, root, row[c], x, rowTop + r * RowPitch, keySprite);
            }
        }
        var bottom = rowTop + 3 * RowPitch;
        caps[(Key.None, 1)] = WideKey(scene, root, "shift left", "\u21E7", left, 1.2f, bottom, Finger.LeftLittle, keySprite);
        caps[(Key.None, 2)] = WideKey(scene, root, "shift right", "\u21E7 Shift", left + 11.3f * Unit, 2.2f, bottom, Finger.RightLittle, keySprite);
        var last = bottom + RowPitch;
        WideKey(scene, root, "space", "space", left + 3 * Unit, 5.8f, last, Finger.Thumb, keySprite);
        caps[(Key.None, 3)] = WideKey(scene, root, "altgr", "AltGr", left + 9 * Unit, 1.8f, last, Finger.Thumb, keySprite);

        // Which colour is which finger.
        Finger[] legend = [Finger.LeftLittle, Finger.LeftRing, Finger.LeftMiddle, Finger.LeftIndex, Finger.RightIndex, Finger.Thumb];
        string[] names = ["little", "ring", "middle", "left index", "right index", "thumb"];
        var y = last + RowPitch - 6;
        for (var k = 0; k < legend.Length; k++)
        {
            var x = -240 + k * 96;
            var swatch = Cap(scene, root, "finger " + names[k], x - 30, y, null, new Vector2(18, 18), Fingers.Colour(legend[k]));
            swatches[legend[k]] = swatch;
            var label = Label(scene, root, "finger name " + names[k], x + 12, y, names[k], 15, Ink, width: 70, height: 22);
            label.alignment = TextAlign.Left;
        }
        swatches[Finger.RightLittle] = swatches[Finger.LeftLittle];
        swatches[Finger.RightRing] = swatches[Finger.LeftRing];
        swatches[Finger.RightMiddle] = swatches[Finger.LeftMiddle];
        Light(null, "");
    }

    private GameObject TypingKey(Scene scene, GameObject root, Key key, float x, float y, Sprite? keySprite)
    {
        var cap = Cap(scene, root, "cap " + KeyLegend.Cap(key, KeyModifiers.None), x, y, keySprite, new Vector2(CapWidth, CapHeight), Fingers.Colour(Fingers.Of(key)));
        var latin = KeyLegend.Cap(key, KeyModifiers.None);
        if (!builtIn)
        {
            Label(scene, cap, "latin", 0, 0, latin, 20, LatinInk, width: CapWidth - 4, height: CapHeight - 8).bold = true;
        }
        else
        {
            var corner = Label(scene, cap, "latin", -11, -18, latin, 14, LatinInk, width: 16, height: 18);
            corner.bold = true;
            Letter(scene, cap, "plain", -3, 9, layout.Map(key, KeyModifiers.None), 23, Ink, 32, 32);
            Letter(scene, cap, "shift", 8, -15, layout.Map(key, KeyModifiers.Shift), 17, ShiftInk, 24, 24);
            Letter(scene, cap, "altgr", 13, 20, layout.Map(key, KeyModifiers.AltGr), 14, AltGrInk, 16, 16);
        }
        // The home row: where the fingers come back to.
        if (Fingers.IsHome(key)) Cap(scene, cap, "home", 0, CapHeight / 2 - 5, null, new Vector2(key is Key.F or Key.J ? 20 : 12, 3), ShiftInk);
        return cap;
    }

    private static GameObject WideKey(Scene scene, GameObject root, string name, string label, float left, float units, float y, Finger finger, Sprite? keySprite)
    {
        var width = units * Unit - (Unit - CapWidth);
        var cap = Cap(scene, root, "cap " + name, left + width / 2, y, keySprite, new Vector2(width, CapHeight), Fingers.Colour(finger));
        Label(scene, cap, "latin", 0, 0, label, label.Length == 1 ? 26 : 16, LatinInk, width: width - 6, height: 30).bold = true;
        return cap;
    }

    private static void Letter(Scene scene, GameObject cap, string name, float x, float y, string? text, float size, Color colour, float w, float h)
    {
        if (string.IsNullOrEmpty(text)) return;
        // A lone sign is shaped on a dotted circle, as printed keyboards show it.
        var shown = text;
        var t = Label(scene, cap, name, x, y, shown, size, colour, width: w, height: h);
        t.shrinkToFit = true;
    }

    /// <summary>
    /// Lights the press that comes next for <paramref name="glyph"/> when the field holds <paramref name="typed"/>,
    /// and names its finger; null puts the lights out. Cheap when nothing changed, so a scene may call it every frame.
    /// </summary>
    public void Light(string? glyph, string typed)
    {
        if (lightsSet && shown.glyph == glyph && shown.typed == typed) return;
        lightsSet = true;
        shown = (glyph, typed);
        Lit = null;
        foreach (var swatch in swatches.Values) swatch.GetComponent<Image>()!.size = new Vector2(18, 18);
        var strokes = glyph == null || !builtIn ? [] : KeyStrokes.Of(glyph);
        if (strokes.Count == 0)
        {
            glow.SetActive(false);
            modifierGlow.SetActive(false);
            caption.text = !builtIn ? "Built-in keys off (F2): your own layout types the letters"
                : glyph == null ? "Rest your fingers on the underlined keys" : $"{glyph} is not on these keys";
            return;
        }
        var stroke = strokes[KeyStrokes.Next(strokes, typed, layout)];
        Lit = stroke;
        var cap = CapOf(stroke.Key)!;
        glow.SetActive(true);
        glow.LocalPosition = cap.LocalPosition;
        var finger = Fingers.Of(stroke.Key);
        swatches[finger].GetComponent<Image>()!.size = new Vector2(26, 26);
        var press = $"Press {KeyLegend.Cap(stroke.Key, KeyModifiers.None)} with your {Fingers.Name(finger)}";
        if (stroke.Modifiers == KeyModifiers.None)
        {
            modifierGlow.SetActive(false);
            caption.text = press;
            return;
        }
        var holder = Fingers.ForModifier(stroke.Modifiers, stroke.Key);
        var modifierCap = stroke.Modifiers == KeyModifiers.AltGr ? caps[(Key.None, 3)] : caps[(Key.None, holder == Finger.LeftLittle ? 1 : 2)];
        modifierGlow.SetActive(true);
        modifierGlow.LocalPosition = modifierCap.LocalPosition;
        modifierGlow.GetComponent<Image>()!.size = modifierCap.GetComponent<Image>()!.size + new Vector2(10, 10);
        var modifierName = stroke.Modifiers == KeyModifiers.AltGr ? "AltGr (the right Alt)" : "Shift";
        caption.text = $"{press}, holding {modifierName} with your {Fingers.Name(holder)}";
    }

    private static GameObject Cap(Scene scene, GameObject parent, string name, float x, float y, Sprite? sprite, Vector2 size, Color colour)
    {
        var o = scene.Add(new GameObject(name) { LocalPosition = new Vector3(x, y, 0) }, parent);
        o.AddComponent(new Image { sprite = sprite, size = size, color = colour, raycastTarget = false });
        return o;
    }

    private static Text Label(Scene scene, GameObject parent, string name, float x, float y, string text, float size, Color colour, float width, float height)
    {
        var o = scene.Add(new GameObject(name) { LocalPosition = new Vector3(x, y, 0) }, parent);
        return o.AddComponent(new Text { text = text, fontSize = size, color = colour, size = new Vector2(width, height) });
    }
}

using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Input;

/// <summary>
/// Clickable keys for the letters of the scene. A click types the whole glyph into the level's field and never
/// takes the focus from it. Each key can show, under its letter, the caps that type it on the built-in layout,
/// and one glow sits behind the key the hint points at.
/// </summary>
public static class OnScreenKeyboard
{
    public const float KeyWidth = 54, KeyHeight = 60, Gap = 4;
    /// <summary>Keys whose legends need more room: two presses, or a press with AltGr.</summary>
    public const float WideKeyWidth = 68, TallKeyHeight = 72;
    /// <summary>Legends print at this size, in a face where l, I and 1 differ; keys are made wide enough for it.</summary>
    public const float LegendSize = 14;
    /// <summary>How many legend characters a line of a key holds at <see cref="LegendSize"/>.</summary>
    private const int NarrowChars = 5, WideChars = 7;
    private const float LegendLine = 18;
    public const string LetterName = "label", LegendName = "legend", GlowName = "hintGlow", BackdropName = "keysBackdrop";
    private const float BackdropWidth = 600, BackdropBottom = 1024;

    private static readonly Color LegendInk = Color.FromRgb(0x4A3FBF);

    /// <summary>The size of every key of a keyboard of these glyphs: each legend must fit at <see cref="LegendSize"/>.</summary>
    public static Vector2 KeySize(IEnumerable<string> glyphs)
    {
        var legends = glyphs.Select(g => KeyLegend.For(g) ?? "").ToArray();
        var wide = legends.Any(l => KeyCapText.Widest(l, NarrowChars) > NarrowChars);
        var chars = wide ? WideChars : NarrowChars;
        var tall = legends.Any(l => KeyCapText.Lines(l, chars).Contains('\n'));
        return new Vector2(wide ? WideKeyWidth : KeyWidth, tall ? TallKeyHeight : KeyHeight);
    }

    /// <summary>How many rows <paramref name="count"/> keys of <paramref name="keyWidth"/> take in <paramref name="width"/>.</summary>
    public static int Rows(int count, float width, float keyWidth = KeyWidth)
    {
        var perRow = Math.Max(1, (int)((width + Gap) / (keyWidth + Gap)));
        return Math.Max(1, (count + perRow - 1) / perRow);
    }

    /// <summary>Lays out one key per distinct glyph in rows that fit <paramref name="width"/>, centred on <paramref name="centre"/>.</summary>
    public static GameObject Build(Scene scene, GameObject canvas, InputField field, IEnumerable<string> glyphs, Vector2 centre, float width, Sprite? keySprite)
    {
        var distinct = glyphs.Distinct(StringComparer.Ordinal).ToList();
        var keySize = KeySize(distinct);
        var (keyWidth, keyHeight) = (keySize.X, keySize.Y);
        var chars = keyWidth > KeyWidth ? WideChars : NarrowChars;
        var perRow = Math.Max(1, (int)((width + Gap) / (keyWidth + Gap)));
        var rows = Math.Max(1, (distinct.Count + perRow - 1) / perRow);
        var root = scene.Add(new GameObject("letterKeyboard") { LocalPosition = new Vector3(centre, 0) }, canvas);
        // Balloons pass under the keys: a backdrop from the top row to the bottom edge hides them there, while the
        // small copies above the field show what is coming.
        var top = centre.Y - rows * (keyHeight + Gap) / 2 - 8;
        var backdrop = scene.Add(new GameObject(BackdropName) { LocalPosition = new Vector3(0, (top + BackdropBottom) / 2 - centre.Y, 0) }, root);
        backdrop.AddComponent(new Image { size = new Vector2(BackdropWidth, BackdropBottom - top), color = Color.FromRgb(0xE8F1F8, 0.97f), raycastTarget = false });
        // Drawn before the keys, so it shines around the key it is moved to.
        var glow = scene.Add(new GameObject(GlowName), root);
        glow.AddComponent(new Image { sprite = keySprite, size = new Vector2(keyWidth + 14, keyHeight + 14), color = Color.FromRgb(0xFFB703), raycastTarget = false });
        glow.AddComponent(new Animator
        {
            unscaledTime = true, runtimeAnimatorController = new AnimatorController("hint glow",
            new AnimationClip("glow", 0.9f, true, null, t => new AnimationPose(1.02f + 0.04f * MathF.Sin(t * MathF.Tau), 0, 0.85f + 0.15f * MathF.Sin(t * MathF.Tau))))
        });
        glow.SetActive(false);
        for (var k = 0; k < distinct.Count; k++)
        {
            var row = k / perRow;
            var inRow = Math.Min(perRow, distinct.Count - row * perRow);
            var col = k % perRow;
            var x = (col - (inRow - 1) / 2f) * (keyWidth + Gap);
            var y = (row - (rows - 1) / 2f) * (keyHeight + Gap);
            var glyph = distinct[k];
            var key = scene.Add(new GameObject("key " + glyph) { LocalPosition = new Vector3(x, y, 0) }, root);
            var button = key.AddComponent(new Button { sprite = keySprite, size = keySize, keepsFocus = true, color = Color.White });
            button.AddListener(() => field.Insert(glyph));
            var label = scene.Add(new GameObject(LetterName), key);
            // Wide letters (කෛ, බෲ) are drawn smaller rather than past the key's edges.
            label.AddComponent(new Text { text = glyph, fontSize = 30, size = new Vector2(keyWidth - 10, keyHeight - 6), color = Color.FromRgb(0x2B2D42), shrinkToFit = true });
            var legend = scene.Add(new GameObject(LegendName), key);
            var lines = KeyCapText.Lines(KeyLegend.For(glyph) ?? "", chars);
            legend.AddComponent(new Text { text = lines, fontSize = LegendSize, bold = true, keyFace = true, size = new Vector2(keyWidth - 4, LegendLine * (lines.Count(c => c == '\n') + 1)), color = LegendInk });
        }
        ShowLegends(root, true);
        return root;
    }

    /// <summary>Shows each key's legend under its letter, or only the letter, centred, when the legends are off.</summary>
    public static void ShowLegends(GameObject root, bool on)
    {
        foreach (var key in root.Children)
        {
            if (key.FindChild(LetterName) is not { } letter) continue;
            var size = key.GetComponent<Button>()?.size ?? new Vector2(KeyWidth, KeyHeight);
            var legend = key.FindChild(LegendName);
            var legendText = legend?.GetComponent<Text>();
            var shown = on && legendText?.text is { Length: > 0 };
            legend?.SetActive(shown);
            // The legend sits on the key's lower edge, the letter fills what is left above it.
            var legendHeight = shown ? legendText!.size.Y : 0;
            var letterHeight = size.Y - 6 - legendHeight;
            if (legend != null) legend.LocalPosition = new Vector3(0, size.Y / 2 - 3 - legendHeight / 2, 0);
            letter.LocalPosition = new Vector3(0, shown ? -size.Y / 2 + 3 + letterHeight / 2 : 0, 0);
            letter.GetComponent<Text>()!.size = new Vector2(size.X - 10, shown ? letterHeight : size.Y - 6);
        }
    }

    /// <summary>The key of a glyph, if the keyboard has one.</summary>
    public static GameObject? KeyOf(GameObject root, string glyph) => root.FindChild("key " + glyph);
}

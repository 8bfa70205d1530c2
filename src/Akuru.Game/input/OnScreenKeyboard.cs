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
    public const string LetterName = "label", LegendName = "legend", GlowName = "hintGlow";

    private static readonly Color LegendInk = Color.FromRgb(0x5A4FCF);

    /// <summary>How many rows <paramref name="count"/> keys take in <paramref name="width"/>.</summary>
    public static int Rows(int count, float width)
    {
        var perRow = Math.Max(1, (int)((width + Gap) / (KeyWidth + Gap)));
        return Math.Max(1, (count + perRow - 1) / perRow);
    }

    /// <summary>Lays out one key per distinct glyph in rows that fit <paramref name="width"/>, centred on <paramref name="centre"/>.</summary>
    public static GameObject Build(Scene scene, GameObject canvas, InputField field, IEnumerable<string> glyphs, Vector2 centre, float width, Sprite? keySprite)
    {
        var distinct = glyphs.Distinct(StringComparer.Ordinal).ToList();
        var perRow = Math.Max(1, (int)((width + Gap) / (KeyWidth + Gap)));
        var rows = (distinct.Count + perRow - 1) / perRow;
        var root = scene.Add(new GameObject("letterKeyboard") { LocalPosition = new Vector3(centre, 0) }, canvas);
        // Drawn before the keys, so it shines around the key it is moved to.
        var glow = scene.Add(new GameObject(GlowName), root);
        glow.AddComponent(new Image { sprite = keySprite, size = new Vector2(KeyWidth + 14, KeyHeight + 14), color = Color.FromRgb(0xFFB703), raycastTarget = false });
        glow.AddComponent(new Animator { unscaledTime = true, runtimeAnimatorController = new AnimatorController("hint glow",
            new AnimationClip("glow", 0.9f, true, null, t => new AnimationPose(1.02f + 0.04f * MathF.Sin(t * MathF.Tau), 0, 0.85f + 0.15f * MathF.Sin(t * MathF.Tau)))) });
        glow.SetActive(false);
        for (var k = 0; k < distinct.Count; k++)
        {
            var row = k / perRow;
            var inRow = Math.Min(perRow, distinct.Count - row * perRow);
            var col = k % perRow;
            var x = (col - (inRow - 1) / 2f) * (KeyWidth + Gap);
            var y = (row - (rows - 1) / 2f) * (KeyHeight + Gap);
            var glyph = distinct[k];
            var key = scene.Add(new GameObject("key " + glyph) { LocalPosition = new Vector3(x, y, 0) }, root);
            var button = key.AddComponent(new Button { sprite = keySprite, size = new Vector2(KeyWidth, KeyHeight), keepsFocus = true, color = Color.FromRgb(0xFFFFFF, 0.92f) });
            button.AddListener(() => field.Insert(glyph));
            var label = scene.Add(new GameObject(LetterName), key);
            // Wide letters (කෛ, බෲ) are drawn smaller rather than past the key's edges.
            label.AddComponent(new Text { text = glyph, fontSize = 30, size = new Vector2(KeyWidth - 10, KeyHeight - 6), color = Color.FromRgb(0x2B2D42), shrinkToFit = true });
            var legend = scene.Add(new GameObject(LegendName) { LocalPosition = new Vector3(0, 15, 0) }, key);
            legend.AddComponent(new Text { text = KeyLegend.For(glyph) ?? "", fontSize = 16, bold = true, size = new Vector2(KeyWidth - 10, 18), color = LegendInk, shrinkToFit = true });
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
            var legend = key.FindChild(LegendName);
            var shown = on && legend?.GetComponent<Text>()?.text is { Length: > 0 };
            legend?.SetActive(shown);
            letter.LocalPosition = new Vector3(0, shown ? -10 : 0, 0);
            letter.GetComponent<Text>()!.size = new Vector2(KeyWidth - 10, shown ? 36 : KeyHeight - 6);
        }
    }

    /// <summary>The key of a glyph, if the keyboard has one.</summary>
    public static GameObject? KeyOf(GameObject root, string glyph) => root.FindChild("key " + glyph);
}

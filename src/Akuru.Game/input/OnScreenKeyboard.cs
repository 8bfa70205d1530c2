using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Input;

/// <summary>
/// Clickable keys for the letters of the scene. A click types the whole glyph into the level's field and never
/// takes the focus from it.
/// </summary>
public static class OnScreenKeyboard
{
    public const float KeyWidth = 54, KeyHeight = 60, Gap = 4;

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
            var label = scene.Add(new GameObject("label"), key);
            label.AddComponent(new Text { text = glyph, fontSize = 30, size = new Vector2(KeyWidth, KeyHeight), color = Color.FromRgb(0x2B2D42) });
        }
        return root;
    }
}

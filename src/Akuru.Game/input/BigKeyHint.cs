using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Input;

/// <summary>
/// The glowing letter's keys, large, beside the field: one key-cap picture per key, "+" between keys held together
/// and "then" between presses, and under them the same in words with punctuation keys named ("full stop key").
/// It follows the key hint, and shows only while the built-in layout types (its caps would mislead otherwise).
/// </summary>
public sealed class BigKeyHint : Behaviour
{
    public const string ObjectName = "bigKeyHint", CapsName = "caps", WordsName = "words";
    /// <summary>Room beside the field, in canvas pixels.</summary>
    public const float Width = 290, CapHeight = 50, CapFont = 26;
    private const float CapsY = -14, WordsY = 27;

    public InputField field = null!;
    public Sprite? keySprite;
    /// <summary>The card behind the caps, so they read against any sky.</summary>
    public Sprite? panelSprite;
    /// <summary>Whether the built-in layout is on; the scene's layout switch unless a test gives its own.</summary>
    public Func<bool>? layoutOn;
    /// <summary>The glyph whose keys to show; the glowing key's unless a test gives its own.</summary>
    public Func<string?>? lit;

    private GameObject? caps, panel;
    private Text? words;
    private string? shownFor;

    /// <summary>The glyph whose keys are shown now, or null.</summary>
    public string? Showing => shownFor;

    public override void Start()
    {
        panel = Scene.Add(new GameObject("panel") { LocalPosition = new Vector3(0, -2, 0) }, gameObject);
        panel.AddComponent(new Image { sprite = panelSprite, size = new Vector2(Width + 12, 90), color = Color.White.WithAlpha(0.8f), raycastTarget = false });
        caps = Scene.Add(new GameObject(CapsName) { LocalPosition = new Vector3(0, CapsY, 0) }, gameObject);
        var line = Scene.Add(new GameObject(WordsName) { LocalPosition = new Vector3(0, WordsY, 0) }, gameObject);
        words = line.AddComponent(new Text { fontSize = 17, bold = true, keyFace = true, color = Color.FromRgb(0x1D3557), size = new Vector2(Width, 24), shrinkToFit = true });
        Show(null);
    }

    public override void Update()
    {
        // Beside the field, wherever the keys put it.
        var rect = field.Rect;
        gameObject.LocalPosition = new Vector3((rect.Right + 600) / 2, rect.Y + rect.Height / 2, 0);
        var now = LayoutOn() ? lit?.Invoke() ?? Lit() : null;
        if (now != shownFor) Show(now);
    }

    private LetterKeyboard? layout;
    private KeyHint? hint;

    private bool LayoutOn()
    {
        if (layoutOn != null) return layoutOn();
        if (layout == null || layout.gameObject.IsDestroyed) layout = Scene.Find("keyboard")?.GetComponent<LetterKeyboard>();
        return layout?.on ?? true;
    }

    // Practice makes its keys and their hint again as letters join, so a hint gone is looked for again.
    private string? Lit()
    {
        if (hint == null || hint.gameObject.IsDestroyed)
            hint = Scene.FindAll("keyHint").Where(o => !o.IsDestroyed).Select(o => o.GetComponent<KeyHint>()).LastOrDefault(h => h != null);
        return hint?.Lit;
    }

    private void Show(string? glyph)
    {
        shownFor = glyph;
        foreach (var old in caps!.Children.ToArray()) Destroy(old);
        var legend = glyph == null ? null : KeyLegend.For(glyph);
        panel!.SetActive(legend != null);
        // One plain key says all there is; words are for more than that, and for punctuation's names.
        var said = legend == null ? "" : KeyCapText.Words(legend);
        words!.text = said == legend ? "" : said;
        if (legend == null) return;
        Game.Log.Debug($"big key hint: {glyph} = {said}");

        // Laid out at full size first, then drawn smaller as a whole if the row is wider than the room.
        var parts = new List<(string text, bool cap, float width)>();
        var presses = KeyCapText.Presses(legend);
        for (var p = 0; p < presses.Count; p++)
        {
            if (p > 0) parts.Add(("then", false, 44));
            var held = KeyCapText.Caps(presses[p]);
            for (var k = 0; k < held.Count; k++)
            {
                if (k > 0) parts.Add(("+", false, 20));
                parts.Add((held[k], true, Math.Max(46, held[k].Length * CapFont * 0.62f + 20)));
            }
        }
        const float gap = 5;
        var total = parts.Sum(p => p.width) + gap * (parts.Count - 1);
        var scale = Math.Min(1f, Width / total);
        var x = -total * scale / 2;
        foreach (var (text, cap, width) in parts)
        {
            var w = width * scale;
            var o = Scene.Add(new GameObject(cap ? "cap " + text : "join") { LocalPosition = new Vector3(x + w / 2, 0, 0) }, caps);
            if (cap)
            {
                o.AddComponent(new Image { sprite = keySprite, size = new Vector2(w, CapHeight * scale), color = Color.White, raycastTarget = false });
                var label = Scene.Add(new GameObject("label") { LocalPosition = new Vector3(0, -3 * scale, 0) }, o);
                label.AddComponent(new Text { text = text, fontSize = CapFont * scale, bold = true, keyFace = true, color = Color.FromRgb(0x2B2D42), size = new Vector2(w - 6, CapHeight * scale - 6) });
            }
            else o.AddComponent(new Text { text = text, fontSize = 18 * scale, bold = true, color = Color.FromRgb(0x1D3557), size = new Vector2(w, CapHeight * scale) });
            x += w + gap * scale;
        }
    }
}

using System.Numerics;

namespace Akuru.Engine;

/// <summary>A text label. The text is shaped and rasterised once per distinct content, when first drawn.</summary>
public sealed class Text : Graphic
{
    private Sprite? cached;
    private string cachedText = "";
    private TextStyle? cachedStyle;
    private int cachedVersion;
    private bool translated;

    public Text() => raycastTarget = false;

    public string text { get; set; } = "";
    public float fontSize { get; set; } = 32;
    public bool bold { get; set; }
    public TextAlign alignment { get; set; } = TextAlign.Center;
    public bool wrap { get; set; }
    public Color? outline { get; set; }
    /// <summary>A text larger than its box is drawn smaller to fit it, never larger than its size.</summary>
    public bool shrinkToFit { get; set; }
    /// <summary>Data rather than words (a name, a typed letter): drawn as it is, in every language.</summary>
    public bool verbatim { get; set; }
    /// <summary>Latin drawn in the key-cap face, where l, I and 1 differ.</summary>
    public bool keyFace { get; set; }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        cached = null;
    }

    // Drawn in its own colour, so an outline keeps its colour; only opacity is applied at draw time.
    internal TextStyle Style => new(fontSize, color with { A = 1f }, bold, alignment)
    {
        WrapWidth = wrap ? size.X : null,
        Outline = outline,
        OutlineWidth = outline.HasValue ? Math.Max(1.5f, fontSize / 12f) : 0,
        KeyFace = keyFace,
    };

    /// <summary>The rasterised text, made again only when the text, its look or the language changed.</summary>
    internal Sprite? Sprite(ITextRasterizer rasterizer, ITextCatalogue? catalogue = null)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var style = Style;
        var version = catalogue?.Version ?? 0;
        if (cached == null || cachedText != text || cachedStyle != style || cachedVersion != version)
        {
            var shown = verbatim || catalogue == null ? text : catalogue.Translate(text);
            cached?.Texture.Dispose();
            cached = rasterizer.Rasterize(shown, style);
            cachedText = text;
            cachedStyle = style;
            cachedVersion = version;
            translated = !ReferenceEquals(shown, text) && shown != text;
        }
        return cached;
    }

    /// <summary>Rasterises the text ahead of its first frame, as a scene loader does.</summary>
    internal void Prepare(ITextRasterizer rasterizer, ITextCatalogue? catalogue = null) => Sprite(rasterizer, catalogue);

    internal override void Emit(DrawList list, UiDrawContext context)
    {
        var sprite = Sprite(context.Text, context.Engine.Catalogue);
        if (sprite == null) return;
        var rect = DrawRect;
        // Words in another language run longer than the English the box was made for: they shrink into it.
        var fit = shrinkToFit ? Math.Min(1f, Math.Min(Rect.Width / sprite.Size.X, Rect.Height / sprite.Size.Y))
            : translated ? Math.Min(1f, Math.Min(Rect.Width / sprite.Size.X, wrap ? Rect.Height / sprite.Size.Y : 1f)) : 1f;
        var w = sprite.Size.X * Pose.Scale * fit;
        var h = sprite.Size.Y * Pose.Scale * fit;
        var x = alignment switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.Right - w,
            _ => rect.Center.X - w / 2,
        };
        EmitSprite(list, sprite, new RectF(x, rect.Center.Y - h / 2, w, h), Color.White.WithAlpha(DrawColor.A), DrawRotation);
    }

    protected internal override void OnRemoved() => cached?.Texture.Dispose();
}

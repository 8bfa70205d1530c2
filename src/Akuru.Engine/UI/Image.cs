/*
 * Each element adds at most one draw command per Emit, over the posed rectangle from Graphic.
 * Image first fits the picture to its aspect, then cuts it by the fill, so a bar fills within the
 * fitted picture. RawImage does neither and draws nothing without a texture.
 */
using System.Numerics;

namespace Akuru.Engine;

/// <summary>Shows a sprite stretched over its rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }
    public bool preserveAspect { get; set; }
    /// <summary>0..1, how much of the image shows from the left (a filling bar).</summary>
    public float fillAmount { get; set; } = 1f;

    internal override void Emit(DrawList list, UiDrawContext context)
    {
        // With no sprite, the white pixel is stretched and tinted into a plain block of colour.
        var s = sprite ?? context.White;
        var rect = DrawRect;
        if (preserveAspect && s.Source.Height > 0)
        {
            var aspect = (float)s.Source.Width / s.Source.Height;
            // Largest fit: a 200x100 source in a 100x100 rectangle has aspect 2, so w = min(100,
            // 200) = 100 and h = 50.
            var w = Math.Min(rect.Width, rect.Height * aspect);
            var h = w / aspect;
            rect = new RectF(rect.Center.X - w / 2, rect.Center.Y - h / 2, w, h);
        }
        var fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fill <= 0) return;
        if (fill < 1)
        {
            var src = s.Source;
            // Source and drawn width shrink together, so the picture is cut, not squeezed; a
            // 10-pixel source at 0.05 truncates to 0, hence the minimum of 1.
            var cut = new RectI(src.X, src.Y, Math.Max(1, (int)(src.Width * fill)), src.Height);
            list.Add(new DrawCommand
            {
                Texture = s.Texture,
                Source = cut,
                Position = new Vector2(rect.X, rect.Center.Y),
                Size = new Vector2(rect.Width * fill, rect.Height),
                Origin = new Vector2(0, 0.5f),
                Tint = DrawColor,
            });
            return;
        }
        EmitSprite(list, s, rect, DrawColor, DrawRotation);
    }
}

/// <summary>Shows a whole texture over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture { get; set; }

    internal override void Emit(DrawList list, UiDrawContext context)
    {
        if (texture == null) return;
        var rect = DrawRect;
        list.Add(new DrawCommand
        {
            Texture = texture,
            Source = new RectI(0, 0, texture.Width, texture.Height),
            Position = rect.Center,
            Size = new Vector2(rect.Width, rect.Height),
            Origin = new Vector2(0.5f),
            Rotation = DrawRotation,
            Tint = DrawColor,
        });
    }
}

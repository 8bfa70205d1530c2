using System.Numerics;

namespace Akuru.Engine;

/// <summary>
/// Marks a root of user-interface objects. Everything under it is laid out in canvas pixels (origin top-left,
/// y down) and drawn above the world, in depth-first order.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder { get; set; }
}

/// <summary>A user-interface element: a rectangle of <see cref="size"/> canvas pixels centred on its object.</summary>
public abstract class Graphic : Component
{
    public Vector2 size { get; set; } = new(100, 40);
    public Color color { get; set; } = Color.White;
    /// <summary>Whether clicks stop at this element.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Set by an animator each frame; clicks still use the rest rectangle.</summary>
    internal AnimationPose Pose = AnimationPose.Rest;

    protected override void OnCloned(Component original) => Pose = AnimationPose.Rest;

    public RectF Rect
    {
        get
        {
            var p = gameObject.Position;
            var s = gameObject.Scale;
            var w = size.X * s.X;
            var h = size.Y * s.Y;
            return new RectF(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    /// <summary>Where the element draws this frame: its rectangle moved, scaled about its centre by the pose.</summary>
    protected RectF DrawRect
    {
        get
        {
            var r = Rect;
            var w = r.Width * Pose.Scale;
            var h = r.Height * Pose.Scale;
            var c = r.Center + new Vector2(Pose.OffsetX, Pose.OffsetY);
            return new RectF(c.X - w / 2, c.Y - h / 2, w, h);
        }
    }

    protected Color DrawColor => color with { A = color.A * Pose.Alpha };
    protected float DrawRotation => -(gameObject.Rotation + Pose.Rotation) * MathF.PI / 180f;

    internal abstract void Emit(DrawList list, UiDrawContext context);

    /// <summary>A click landed on this element.</summary>
    internal virtual void OnClick(Vector2 at, UiSystem ui) { }

    /// <summary>Clicking this element leaves the focused text field focused (an on-screen key).</summary>
    public bool keepsFocus { get; set; }

    protected static void EmitSprite(DrawList list, Sprite sprite, RectF rect, Color tint, float rotation = 0f) =>
        list.Add(new DrawCommand
        {
            Texture = sprite.Texture,
            Source = sprite.Source,
            Position = rect.Center,
            Size = new Vector2(rect.Width, rect.Height),
            Origin = new Vector2(0.5f),
            Rotation = rotation,
            Tint = tint,
        });
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>What UI elements need while they draw.</summary>
internal sealed class UiDrawContext(GameEngine engine)
{
    public GameEngine Engine { get; } = engine;
    public ITextRasterizer Text => Engine.TextRasterizer ?? throw new InvalidOperationException("no text rasterizer was given to the engine");
    public Sprite White => Engine.WhitePixel;
}

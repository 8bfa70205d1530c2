using System.Numerics;

namespace Akuru.Engine;

/// <summary>A clickable picture. Handlers run in the order they were added.</summary>
public sealed class Button : Graphic
{
    private List<Action> handlers = new();
    private double pressedUntil;

    public Sprite? sprite { get; set; }
    public bool interactable { get; set; } = true;
    public Color disabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.8f);
    /// <summary>Escape presses this button while it is the topmost one that could be clicked (a panel's close).</summary>
    public bool cancel { get; set; }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        handlers = new List<Action>(handlers);
    }

    public void AddListener(Action handler) => handlers.Add(handler);
    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Presses the button as a click would (ignored when not interactable).</summary>
    public void Press()
    {
        if (!interactable || !enabled || !gameObject.activeInHierarchy) return;
        pressedUntil = (Engine?.Time.unscaledTime ?? 0) + 0.12;
        foreach (var h in handlers.ToArray()) h();
    }

    internal override void OnClick(Vector2 at, UiSystem ui) => Press();

    internal override void Emit(DrawList list, UiDrawContext context)
    {
        if (sprite == null) return;
        var c = DrawColor;
        var tint = interactable ? c : new Color(c.R * disabledTint.R, c.G * disabledTint.G, c.B * disabledTint.B, c.A * disabledTint.A);
        var rect = DrawRect;
        if (context.Engine.Time.unscaledTime < pressedUntil)
        {
            rect = new RectF(rect.X + rect.Width * 0.04f, rect.Y + rect.Height * 0.04f, rect.Width * 0.92f, rect.Height * 0.92f);
        }
        EmitSprite(list, sprite, rect, tint);
    }
}

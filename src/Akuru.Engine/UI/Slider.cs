/*
 * Turns a click's horizontal position into a number within a range and draws it as a partly filled
 * track. Clicks go through the value setter, which clamps, stores and then notifies handlers.
 * Drawing reads the stored number back as a fraction of the range.
 */
using System.Numerics;

namespace Akuru.Engine;

/// <summary>A horizontal slider from <see cref="minValue"/> to <see cref="maxValue"/>; clicking sets the value.</summary>
public sealed class Slider : Graphic
{
    private List<Action<float>> handlers = new();
    private float current;

    public Sprite? track { get; set; }
    public Sprite? fill { get; set; }
    public Sprite? handle { get; set; }
    public Color fillColor { get; set; } = Color.FromRgb(0x4CAF50);
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool interactable { get; set; } = true;

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // Without its own list, a clone would share later registrations with its source.
        handlers = new List<Action<float>>(handlers);
    }

    public float value
    {
        get => current;
        set
        {
            // Math.Clamp throws when min exceeds max, so sorting the ends lets a reversed range
            // work.
            var v = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (v == current) return;
            current = v;
            // Looping over a copy lets a handler register another mid-notification.
            foreach (var h in handlers.ToArray()) h(v);
        }
    }

    public float normalizedValue => maxValue == minValue ? 0 : (current - minValue) / (maxValue - minValue);

    public void OnValueChanged(Action<float> handler) => handlers.Add(handler);

    internal override void OnClick(Vector2 at, UiSystem ui)
    {
        if (!interactable) return;
        var rect = Rect;
        var t = rect.Width <= 0 ? 0 : Math.Clamp((at.X - rect.X) / rect.Width, 0, 1);
        // For 10 to 20, a click a quarter along gives 12.5.
        value = minValue + t * (maxValue - minValue);
    }

    internal override void Emit(DrawList list, UiDrawContext context)
    {
        var rect = Rect;
        EmitSprite(list, track ?? context.White, rect, color);
        var t = normalizedValue;
        if (t > 0) EmitSprite(list, fill ?? context.White, new RectF(rect.X, rect.Y, rect.Width * t, rect.Height), fillColor);
        if (handle != null)
        {
            var hs = rect.Height * 1.6f;
            // Centred on the fill's end, so half overhangs the track at 0 or 1.
            EmitSprite(list, handle, new RectF(rect.X + rect.Width * t - hs / 2, rect.Center.Y - hs / 2, hs, hs), Color.White);
        }
    }
}

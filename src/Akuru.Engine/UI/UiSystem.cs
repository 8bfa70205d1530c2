using System.Numerics;

namespace Akuru.Engine;

/// <summary>Routes clicks to the topmost element under them and typed text to the focused text field.</summary>
public sealed class UiSystem
{
    private readonly GameEngine engine;

    private readonly KeyboardFocus keyboard;

    internal UiSystem(GameEngine engine)
    {
        this.engine = engine;
        keyboard = new KeyboardFocus(this, engine);
    }

    /// <summary>The button or field the keyboard's focus ring is on, if it shows.</summary>
    public Graphic? KeyboardCurrent => keyboard.Current;

    public InputField? Focused { get; private set; }

    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.SetFocused(false);
        field?.SetFocused(true);
    }

    internal void ProcessInput(Input input)
    {
        if (Focused is { } f && (f.IsDestroyed || !f.gameObject.activeInHierarchy || !f.enabled)) Focus(null);

        foreach (var click in input.Clicks)
        {
            keyboard.MouseUsed();
            var hit = HitTest(click);
            if (hit == null || (!hit.keepsFocus && hit != Focused)) Focus(null);
            if (hit == null) continue;
            // A failing button handler is logged; the game goes on.
            try { hit.OnClick(click, this); }
            catch (Exception e) { engine.Log.Error($"click on \"{hit.gameObject.name}\" failed", e); }
        }

        keyboard.Process(input);

        if (Focused is { } field)
        {
            foreach (var k in input.KeysPressed)
            {
                switch (k.Key)
                {
                    // The back key first closes the keyboard, as on a phone: the field loses its focus.
                    case Key.Escape: Focus(null); break;
                    case Key.Backspace: field.Backspace(); break;
                    case Key.Left: field.MoveCaret(-1); break;
                    case Key.Right: field.MoveCaret(1); break;
                }
            }
            foreach (var t in input.TextTyped)
            {
                if (Focused != field) break;
                field.Insert(t);
            }
        }
    }

    /// <summary>The topmost active element that takes clicks at a canvas point.</summary>
    public Graphic? HitTest(Vector2 at)
    {
        Graphic? top = null;
        foreach (var g in ActiveGraphics())
            if (g.raycastTarget && g.Rect.Contains(at)) top = g;
        return top;
    }

    internal void EmitFocusRing(DrawList list, UiDrawContext context) => keyboard.Emit(list, context);

    /// <summary>Every drawn UI element, in draw order (later ones on top).</summary>
    internal IEnumerable<Graphic> ActiveGraphics()
    {
        var scene = engine.Scenes.Current;
        if (scene == null) yield break;
        var canvases = new List<(Canvas canvas, int index)>();
        var i = 0;
        foreach (var root in scene.Roots)
            if (root.activeSelf && root.GetComponent<Canvas>() is { } c) canvases.Add((c, i++));
        canvases.Sort((a, b) => a.canvas.sortingOrder != b.canvas.sortingOrder ? a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder) : a.index.CompareTo(b.index));
        var stack = new Stack<GameObject>();
        foreach (var (canvas, _) in canvases)
        {
            stack.Push(canvas.gameObject);
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (!o.activeSelf || o.IsDestroyed) continue;
                foreach (var comp in o.Components)
                    if (comp is Graphic { enabled: true } g) yield return g;
                for (var k = o.Children.Count - 1; k >= 0; k--) stack.Push(o.Children[k]);
            }
        }
    }
}

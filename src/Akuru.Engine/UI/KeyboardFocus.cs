using System.Numerics;

namespace Akuru.Engine;

/// <summary>
/// Menus without a mouse. Tab and Shift+Tab walk the buttons (and the text fields that are tab stops) in reading
/// order, the arrow keys move to the nearest one that way, Enter or Space presses the one with the ring, and
/// Escape presses the topmost cancel button. What the keyboard can reach is exactly what a click could: an
/// element whose centre is on the canvas and not covered by something drawn over it. A text field that is no tab
/// stop (a level's letter field) keeps every key but Escape while it has the focus: those keys are typing.
/// </summary>
internal sealed class KeyboardFocus(UiSystem ui, GameEngine engine)
{
    // Centres this close in height read as one row.
    private const float RowSlack = 24f;
    private const float RingWidth = 4f, RingGap = 5f;
    private static readonly Color RingOuter = Color.FromRgb(0x14213D);
    private static readonly Color RingInner = Color.White;

    private readonly List<(Graphic element, int order)> reachable = new();
    private Graphic? current;
    private int currentOrder = -1;
    private Scene? scene;
    // The ring shows once the keyboard has moved it, until the mouse is used again.
    private bool showing;

    /// <summary>The button or field the ring is on, if the ring shows: not while a letter field is being typed into.</summary>
    public Graphic? Current => showing && ui.Focused is not { tabStop: false } ? current : null;

    public void MouseUsed()
    {
        showing = false;
        current = null;
    }

    public void Process(Input input)
    {
        if (!ReferenceEquals(engine.Scenes.Current, scene))
        {
            scene = engine.Scenes.Current;
            current = null;
            currentOrder = -1;
        }
        // Most frames bring no key and show no ring: then there is nothing to look at.
        if (input.KeysPressed.Count == 0 && !showing) return;
        Collect();
        if (showing && (current == null || !IsReachable(current)))
        {
            // What had the ring went away (a panel opened over it or closed): carry the ring on to what came up.
            current = Pick(currentOrder);
            if (current != null) currentOrder = OrderOf(current);
            Told();
        }

        foreach (var press in input.KeysPressed.ToArray())
        {
            if (press.Key == Key.Escape)
            {
                if (TopCancel() is not { } cancel) continue;
                input.Consume(press);
                ui.Focus(null);
                Press(cancel);
                continue;
            }
            // A letter field that is no tab stop is being typed into: its keys are not the menu's.
            if (ui.Focused is { tabStop: false }) continue;
            switch (press.Key)
            {
                case Key.Tab:
                    input.Consume(press);
                    Step(press.Shift ? -1 : 1);
                    break;
                case Key.Up or Key.Down or Key.Left or Key.Right:
                    // In a field the arrows move the caret.
                    if (ui.Focused != null) break;
                    input.Consume(press);
                    Toward(press.Key);
                    break;
                case Key.Enter or Key.Space:
                    if (ui.Focused != null || !showing || current is not Button button) break;
                    input.Consume(press);
                    Press(button);
                    break;
            }
        }
    }

    private void Press(Button button)
    {
        try { button.Press(); }
        catch (Exception e) { engine.Log.Error($"key press on \"{button.gameObject.name}\" failed", e); }
    }

    private void Step(int direction)
    {
        var here = showing ? current : ui.Focused;
        var ordered = ReadingOrder();
        if (ordered.Count == 0) return;
        var at = here == null ? -1 : ordered.IndexOf(here);
        var next = at < 0 ? (direction > 0 ? 0 : ordered.Count - 1) : (at + direction + ordered.Count) % ordered.Count;
        MoveTo(ordered[next]);
    }

    private void Toward(Key key)
    {
        if (!showing || current == null)
        {
            if (Pick(-1) is { } first) MoveTo(first);
            return;
        }
        var way = key switch { Key.Up => -Vector2.UnitY, Key.Down => Vector2.UnitY, Key.Left => -Vector2.UnitX, _ => Vector2.UnitX };
        var from = current.Rect.Center;
        Graphic? best = null;
        var bestScore = float.MaxValue;
        foreach (var (g, _) in reachable)
        {
            if (g == current) continue;
            var d = g.Rect.Center - from;
            var along = Vector2.Dot(d, way);
            if (along < 1f) continue;
            var across = MathF.Abs(way.X * d.Y - way.Y * d.X);
            // Straight ahead wins over nearer but off to the side.
            var score = along + 2.5f * across;
            if (score < bestScore) (best, bestScore) = (g, score);
        }
        if (best != null) MoveTo(best);
    }

    private void MoveTo(Graphic target)
    {
        showing = true;
        current = target;
        currentOrder = OrderOf(target);
        if (target is InputField field) ui.Focus(field);
        else if (ui.Focused is { tabStop: true }) ui.Focus(null);
        Told();
    }

    // Where the ring is, for a look at a keyboard-only run.
    private void Told()
    {
        if (current != null) engine.Log.Debug($"focus ring on \"{current.gameObject.name}\"");
    }

    /// <summary>
    /// Where the ring goes when its element is gone: the first button in reading order that came up over it, else
    /// the first on the screen; a cancel button only when nothing else is there.
    /// </summary>
    private Graphic? Pick(int after)
    {
        var ordered = ReadingOrder();
        foreach (var pass in new[] { true, false })
        {
            foreach (var g in ordered)
                if ((!pass || OrderOf(g) > after) && g is not Button { cancel: true }) return g;
        }
        return ordered.Count > 0 ? ordered[0] : null;
    }

    private Button? TopCancel()
    {
        for (var i = reachable.Count - 1; i >= 0; i--)
            if (reachable[i].element is Button { cancel: true } b) return b;
        return null;
    }

    private void Collect()
    {
        reachable.Clear();
        var order = 0;
        foreach (var g in ui.ActiveGraphics())
        {
            order++;
            var candidate = g switch
            {
                Button b => b.interactable && !b.keepsFocus,
                InputField f => f.tabStop && f.interactable,
                _ => false,
            };
            if (candidate && g.raycastTarget && g.gameObject.activeInHierarchy && OnTop(g)) reachable.Add((g, order));
        }
    }

    private bool IsReachable(Graphic g)
    {
        foreach (var (r, _) in reachable) if (r == g) return true;
        return false;
    }

    private int OrderOf(Graphic g)
    {
        foreach (var (r, order) in reachable) if (r == g) return order;
        return -1;
    }

    private bool OnTop(Graphic g)
    {
        var centre = g.Rect.Center;
        if (centre.X < 0 || centre.Y < 0 || centre.X > engine.Screen.width || centre.Y > engine.Screen.height) return false;
        var hit = ui.HitTest(centre);
        for (var o = hit?.gameObject; o != null; o = o.Parent)
            if (o == g.gameObject) return true;
        return false;
    }

    private List<Graphic> ReadingOrder()
    {
        var byHeight = reachable.Select(r => r.element).OrderBy(g => g.Rect.Center.Y).ToList();
        var rows = new List<List<Graphic>>();
        foreach (var g in byHeight)
        {
            if (rows.Count == 0 || g.Rect.Center.Y - rows[^1][0].Rect.Center.Y > RowSlack) rows.Add(new List<Graphic>());
            rows[^1].Add(g);
        }
        return rows.SelectMany(row => row.OrderBy(g => g.Rect.Center.X)).ToList();
    }

    /// <summary>A dark ring with a white one inside it, so it shows on the sky and on orange buttons alike.</summary>
    public void Emit(DrawList list, UiDrawContext context)
    {
        if (Current is not { } g || g.IsDestroyed || !g.gameObject.activeInHierarchy) return;
        var r = g.Rect;
        Frame(list, context.White, new RectF(r.X - RingGap - RingWidth, r.Y - RingGap - RingWidth, r.Width + 2 * (RingGap + RingWidth), r.Height + 2 * (RingGap + RingWidth)), RingWidth, RingOuter);
        Frame(list, context.White, new RectF(r.X - RingGap, r.Y - RingGap, r.Width + 2 * RingGap, r.Height + 2 * RingGap), 2f, RingInner);
    }

    private static void Frame(DrawList list, Sprite white, RectF r, float width, Color color)
    {
        Bar(list, white, new RectF(r.X, r.Y, r.Width, width), color);
        Bar(list, white, new RectF(r.X, r.Bottom - width, r.Width, width), color);
        Bar(list, white, new RectF(r.X, r.Y + width, width, r.Height - 2 * width), color);
        Bar(list, white, new RectF(r.Right - width, r.Y + width, width, r.Height - 2 * width), color);
    }

    private static void Bar(DrawList list, Sprite white, RectF r, Color color) =>
        list.Add(new DrawCommand
        {
            Texture = white.Texture,
            Source = white.Source,
            Position = r.Center,
            Size = new Vector2(r.Width, r.Height),
            Origin = new Vector2(0.5f),
            Tint = color,
        });
}

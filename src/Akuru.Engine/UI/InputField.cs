using System.Numerics;

namespace Akuru.Engine;

/// <summary>
/// Takes over what typing does to a field: every text typed into it and every Backspace, from whatever source,
/// come here instead, and the typist sets the field's text.
/// </summary>
public interface ITypist
{
    void Typed(string text);
    void Backspace();
}

/// <summary>
/// A one-line text field. It tells its change handlers, in the order they were added, whenever its text changes
/// (typed or set in code). A text for which <see cref="holdWhile"/> is true (a proper beginning of a longer letter)
/// is told only after <see cref="holdSeconds"/> of real time, or together with the next change. With a
/// <see cref="typist"/>, typing goes to it instead and none of the field's own typing rules apply.
/// </summary>
public sealed class InputField : Graphic, IFrameUpdated
{
    private List<Action<string>> changeHandlers = new();
    private List<Action<bool>> focusHandlers = new();
    private string value = "";
    private double heldUntil = double.NaN;
    private Sprite? shownSprite;
    private string shownText = "";

    public InputField() => size = new Vector2(400, 64);

    public Sprite? background { get; set; }
    public float fontSize { get; set; } = 40;
    public Color textColor { get; set; } = Color.Black;
    public string placeholder { get; set; } = "";
    public int characterLimit { get; set; } = 16;
    public bool interactable { get; set; } = true;
    /// <summary>Tab reaches this field as it reaches buttons (a form's fields); a field that is none keeps its keys.</summary>
    public bool tabStop { get; set; }
    /// <summary>Shows a dot for each character, for passwords.</summary>
    public bool masked { get; set; }
    public Func<string, bool>? holdWhile { get; set; }
    /// <summary>
    /// How typed text joins the text before the caret (a script's typing rules: parts that make one letter,
    /// signs typed before their consonant). Plain appending when null.
    /// </summary>
    public Func<string, string, string>? composeWith { get; set; }
    public float holdSeconds { get; set; } = 0.5f;
    /// <summary>Where typed text and Backspace go, when a scene keeps its typing rules in one place.</summary>
    public ITypist? typist { get; set; }

    public int caretPosition { get; set; }
    public bool isFocused { get; private set; }
    public bool IsHolding => !double.IsNaN(heldUntil);

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        changeHandlers = new List<Action<string>>(changeHandlers);
        focusHandlers = new List<Action<bool>>(focusHandlers);
        heldUntil = double.NaN;
        isFocused = false;
        shownSprite = null;
    }

    protected internal override void OnRemoved() => shownSprite?.Texture.Dispose();

    public string text
    {
        get => value;
        set => SetText(value ?? "", Math.Min(caretPosition, (value ?? "").Length));
    }

    public void OnValueChanged(Action<string> handler) => changeHandlers.Add(handler);
    /// <summary>Told true when the field takes the input focus and false when it loses it.</summary>
    public void OnFocusChanged(Action<bool> handler) => focusHandlers.Add(handler);

    public void ActivateInputField()
    {
        if (!interactable) return;
        Engine?.Ui.Focus(this);
    }

    public void DeactivateInputField()
    {
        if (Engine?.Ui.Focused == this) Engine.Ui.Focus(null);
    }

    internal void SetFocused(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        if (focused) caretPosition = value.Length;
        foreach (var h in focusHandlers.ToArray()) h(focused);
    }

    /// <summary>Inserts text at the caret, as typing does.</summary>
    public void Insert(string typed)
    {
        if (!interactable) return;
        var clean = new string(typed.Where(c => !char.IsControl(c)).ToArray());
        if (clean.Length == 0) return;
        if (typist != null)
        {
            typist.Typed(clean);
            return;
        }
        var at = Math.Clamp(caretPosition, 0, value.Length);
        var before = value[..at];
        var after = value[at..];
        var joined = composeWith?.Invoke(before, clean) ?? before + clean;
        if (characterLimit > 0 && joined.Length + after.Length > characterLimit)
        {
            // Nothing typed may push out what was there; the limit only cuts what is new.
            var room = Math.Max(0, characterLimit - value.Length);
            if (room == 0) return;
            joined = composeWith?.Invoke(before, clean[..Math.Min(room, clean.Length)]) ?? before + clean[..Math.Min(room, clean.Length)];
            if (joined.Length + after.Length > characterLimit) return;
        }
        SetText(joined + after, joined.Length);
    }

    /// <summary>Deletes the code point before the caret.</summary>
    public void Backspace()
    {
        if (typist != null)
        {
            if (interactable) typist.Backspace();
            return;
        }
        var at = Math.Clamp(caretPosition, 0, value.Length);
        if (at == 0) return;
        var n = at >= 2 && char.IsSurrogatePair(value[at - 2], value[at - 1]) ? 2 : 1;
        SetText(value.Remove(at - n, n), at - n);
    }

    /// <summary>Tells the handlers a held text now, without waiting out its time.</summary>
    public void Release()
    {
        if (IsHolding) Notify();
    }

    public void MoveCaret(int by) => caretPosition = Math.Clamp(caretPosition + by, 0, value.Length);

    private void SetText(string newText, int caret)
    {
        caretPosition = caret;
        if (newText == value) return;
        value = newText;
        if (value.Length > 0 && holdWhile != null && holdWhile(value))
        {
            heldUntil = (Engine?.Time.unscaledTime ?? 0) + holdSeconds;
            return;
        }
        Notify();
    }

    private void Notify()
    {
        heldUntil = double.NaN;
        var seen = value;
        foreach (var h in changeHandlers.ToArray()) h(seen);
    }

    void IFrameUpdated.FrameUpdate(Time time)
    {
        if (!double.IsNaN(heldUntil) && time.unscaledTime >= heldUntil) Notify();
    }

    internal override void OnClick(Vector2 at, UiSystem ui)
    {
        if (interactable) ui.Focus(this);
    }

    internal override void Emit(DrawList list, UiDrawContext context)
    {
        var rect = Rect;
        EmitSprite(list, background ?? context.White, rect, color);
        // What the player typed is drawn as typed; only the field's own hint is in the player's language.
        var shown = value.Length > 0 ? (masked ? new string('\u2022', value.Length) : value)
            : context.Engine.Catalogue?.Translate(placeholder) ?? placeholder;
        // The hint is paler than typed text, yet still 4.5 times apart from a white field for dark ink.
        var textColour = value.Length > 0 ? textColor : textColor.WithAlpha(0.68f);
        float textRight = rect.X + 16;
        if (shown.Length > 0)
        {
            if (shownSprite == null || shownText != shown)
            {
                shownSprite?.Texture.Dispose();
                shownSprite = context.Text.Rasterize(shown, new TextStyle(fontSize, Color.White, false, TextAlign.Left));
                shownText = shown;
            }
            var sprite = shownSprite;
            // The hint fits inside the field, however long it runs in the player's language.
            var fit = value.Length == 0 ? Math.Min(1f, (rect.Width - 24) / sprite.Size.X) : 1f;
            var w = sprite.Size.X * fit;
            var h = sprite.Size.Y * fit;
            var x = rect.Center.X - w / 2;
            EmitSprite(list, sprite, new RectF(x, rect.Center.Y - h / 2, w, h), textColour);
            // An empty field shows its caret before the placeholder, not through it.
            textRight = value.Length > 0 ? x + w : x - 8;
        }
        else textRight = rect.Center.X;
        if (isFocused && (int)(context.Engine.Time.unscaledTime * 2) % 2 == 0)
        {
            EmitSprite(list, context.White, new RectF(textRight + 2, rect.Center.Y - fontSize * 0.6f, 3, fontSize * 1.2f), textColor);
        }
    }
}

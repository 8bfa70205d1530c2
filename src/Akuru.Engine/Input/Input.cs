using System.Numerics;

namespace Akuru.Engine;

/// <summary>
/// Input of one frame. Hosts (desktop or headless) feed events between frames; behaviours read them during the frame.
/// Every kind of text entry ends in the focused field's <see cref="InputField.Insert"/> (and Backspace in its
/// <see cref="InputField.Backspace"/>), which hands it to the field's <see cref="InputField.typist"/> when it has one:
/// text from the system's input methods (<see cref="OsText"/>) and from the headless host (<see cref="TypeText"/>)
/// through <see cref="UiSystem"/> at the start of the frame; the built-in layouts from the keys they map, in their
/// behaviour's frame update; the on-screen keys from their clicks.
/// </summary>
public sealed class Input
{
    private readonly List<KeyPress> pendingKeys = new();
    private readonly List<KeyPress> keysThisFrame = new();
    private readonly HashSet<Key> held = new();
    private readonly List<string> pendingText = new();
    private readonly List<string> textThisFrame = new();
    private readonly List<Vector2> pendingClicks = new();
    private readonly List<Vector2> clicksThisFrame = new();

    /// <summary>Mouse position in canvas pixels.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>When set (a built-in layout is on), text from the OS is dropped: the layout makes its own.</summary>
    public Func<string, bool>? OsTextFilter { get; set; }

    public IReadOnlyList<KeyPress> KeysPressed => keysThisFrame;
    public IReadOnlyList<string> TextTyped => textThisFrame;
    public IReadOnlyList<Vector2> Clicks => clicksThisFrame;

    public bool GetKeyDown(Key key)
    {
        foreach (var k in keysThisFrame) if (k.Key == key) return true;
        return false;
    }

    public bool GetKey(Key key) => held.Contains(key);

    // ---- fed by hosts ----

    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        pendingKeys.Add(new KeyPress(key, modifiers));
        held.Add(key);
    }

    public void ReleaseKey(Key key) => held.Remove(key);

    /// <summary>Text committed by the operating system's input method.</summary>
    public void OsText(string text)
    {
        if (OsTextFilter != null && !OsTextFilter(text)) return;
        TypeText(text);
    }

    /// <summary>Text for the focused text field, from any source.</summary>
    public void TypeText(string text)
    {
        if (text.Length > 0) pendingText.Add(text);
    }

    public void MoveMouse(Vector2 canvasPosition) => MousePosition = canvasPosition;

    public void Click(Vector2 canvasPosition)
    {
        MousePosition = canvasPosition;
        pendingClicks.Add(canvasPosition);
    }

    /// <summary>Takes a key press out of this frame, once the menus have used it.</summary>
    internal void Consume(KeyPress press) => keysThisFrame.Remove(press);

    internal void BeginFrame()
    {
        keysThisFrame.Clear();
        keysThisFrame.AddRange(pendingKeys);
        pendingKeys.Clear();
        textThisFrame.Clear();
        textThisFrame.AddRange(pendingText);
        pendingText.Clear();
        clicksThisFrame.Clear();
        clicksThisFrame.AddRange(pendingClicks);
        pendingClicks.Clear();
    }
}

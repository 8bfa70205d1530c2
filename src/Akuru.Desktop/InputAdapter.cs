using Akuru.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Xna = Microsoft.Xna.Framework.Input;

namespace Akuru.Desktop;

/// <summary>
/// Passes the window's keys, text and mouse to the engine. Keys come from the window's events rather than a
/// per-frame keyboard poll, so a tap shorter than a frame still counts; a held key's auto-repeat does not.
/// </summary>
public sealed class InputAdapter
{
    private readonly Input input;
    private readonly HashSet<Xna.Keys> held = new();
    private char pendingHighSurrogate;
    private bool leftWasDown;

    public InputAdapter(GameWindow window, Input input)
    {
        this.input = input;
        window.KeyDown += (_, e) => KeyDown(e.Key);
        window.KeyUp += (_, e) => KeyUp(e.Key);
        window.TextInput += (_, e) => Text(e.Character);
    }

    /// <summary>Raised once per fresh press, before the engine hears of it; the host keeps keys such as F11 for itself.</summary>
    public Func<Xna.Keys, bool>? HostKey { get; set; }

    /// <summary>Every press of the left button as it happened; without it, a fresh press is looked for once a frame.</summary>
    public MouseButtonWatch? Presses { get; set; }

    public KeyModifiers Modifiers
    {
        get
        {
            var modifiers = KeyModifiers.None;
            foreach (var k in held) modifiers |= KeyMap.ModifierOf(k);
            return modifiers;
        }
    }

    public void KeyDown(Xna.Keys key)
    {
        if (!held.Add(key)) return;
        if (HostKey?.Invoke(key) == true) return;
        var mapped = KeyMap.ToEngine(key);
        if (mapped != Key.None) input.PressKey(mapped, Modifiers);
    }

    public void KeyUp(Xna.Keys key)
    {
        held.Remove(key);
        var mapped = KeyMap.ToEngine(key);
        if (mapped != Key.None) input.ReleaseKey(mapped);
    }

    /// <summary>Lets go of every key, for when the window loses focus and would never hear the releases.</summary>
    public void ReleaseAll()
    {
        foreach (var key in held.ToArray()) KeyUp(key);
        pendingHighSurrogate = '\0';
    }

    public void Text(char c)
    {
        if (char.IsHighSurrogate(c))
        {
            pendingHighSurrogate = c;
            return;
        }
        if (char.IsLowSurrogate(c))
        {
            if (pendingHighSurrogate != '\0') input.OsText(new string([pendingHighSurrogate, c]));
            pendingHighSurrogate = '\0';
            return;
        }
        pendingHighSurrogate = '\0';
        // Enter, Backspace and Tab also arrive as characters; their key events already carry them.
        if (char.IsControl(c)) return;
        input.OsText(c.ToString());
    }

    /// <summary>Once per frame: the pointer and a fresh left-button press, in canvas pixels.</summary>
    public void PollMouse(Letterbox box, bool windowActive)
    {
        var mouse = Mouse.GetState();
        var leftDown = mouse.LeftButton == ButtonState.Pressed;
        if (windowActive)
        {
            var point = box.ToCanvas(mouse.X, mouse.Y);
            input.MoveMouse(point);
            if (Presses is { Watching: true } watch)
            {
                foreach (var (x, y) in watch.TakePresses())
                    if (box.Contains(x, y)) input.Click(box.ToCanvas(x, y));
                input.MoveMouse(point);
            }
            else if (leftDown && !leftWasDown && box.Contains(mouse.X, mouse.Y)) input.Click(point);
        }
        // A press while the window was not ours is not a click on the game.
        else foreach (var _ in Presses?.TakePresses() ?? []) { }
        leftWasDown = leftDown;
    }
}

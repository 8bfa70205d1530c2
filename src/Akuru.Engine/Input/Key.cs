namespace Akuru.Engine;

/// <summary>The physical keys the game cares about, named for their place on a US keyboard.</summary>
public enum Key
{
    None,
    Escape, Enter, Backspace, Space, Tab, Left, Right, Up, Down, Delete, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Grave, Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    AltGr = 8,
}

/// <summary>A key that went down this frame, with the modifiers held at that moment.</summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers)
{
    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
    public bool AltGr => (Modifiers & KeyModifiers.AltGr) != 0;
}

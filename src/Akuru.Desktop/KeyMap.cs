/*
 * Translates MonoGame key codes into the engine's keys and modifiers. A table filled once, when
 * the class is initialised, answers for ordinary keys, while a separate switch answers for
 * modifiers. The two don't overlap: LeftShift gives Key.None from the table and KeyModifiers.Shift
 * from the switch.
 */
using Akuru.Engine;
using Xna = Microsoft.Xna.Framework.Input;

namespace Akuru.Desktop;

/// <summary>MonoGame's key names to the engine's, by place on a US keyboard.</summary>
public static class KeyMap
{
    private static readonly Dictionary<Xna.Keys, Key> Table = Build();

    /// <summary>
    /// A key the table lacks comes back as Key.None instead of throwing, so callers can pass in
    /// whatever key MonoGame reports.
    /// </summary>
    public static Key ToEngine(Xna.Keys key) => Table.GetValueOrDefault(key, Key.None);

    /// <summary>The modifier a key is, if it is one. Right Alt is AltGr, as on layouts that type a third level with it.</summary>
    public static KeyModifiers ModifierOf(Xna.Keys key) => key switch
    {
        Xna.Keys.LeftShift or Xna.Keys.RightShift => KeyModifiers.Shift,
        Xna.Keys.LeftControl or Xna.Keys.RightControl => KeyModifiers.Control,
        Xna.Keys.LeftAlt => KeyModifiers.Alt,
        Xna.Keys.RightAlt => KeyModifiers.AltGr,
        _ => KeyModifiers.None,
    };

    private static Dictionary<Xna.Keys, Key> Build()
    {
        var table = new Dictionary<Xna.Keys, Key>
        {
            [Xna.Keys.Escape] = Key.Escape, [Xna.Keys.Enter] = Key.Enter, [Xna.Keys.Back] = Key.Backspace,
            [Xna.Keys.Space] = Key.Space, [Xna.Keys.Tab] = Key.Tab,
            [Xna.Keys.Left] = Key.Left, [Xna.Keys.Right] = Key.Right, [Xna.Keys.Up] = Key.Up, [Xna.Keys.Down] = Key.Down,
            [Xna.Keys.Delete] = Key.Delete, [Xna.Keys.Home] = Key.Home, [Xna.Keys.End] = Key.End,
            [Xna.Keys.OemTilde] = Key.Grave, [Xna.Keys.OemMinus] = Key.Minus, [Xna.Keys.OemPlus] = Key.Equals,
            [Xna.Keys.OemOpenBrackets] = Key.LeftBracket, [Xna.Keys.OemCloseBrackets] = Key.RightBracket,
            [Xna.Keys.OemPipe] = Key.Backslash,
            [Xna.Keys.OemSemicolon] = Key.Semicolon, [Xna.Keys.OemQuotes] = Key.Apostrophe,
            [Xna.Keys.OemComma] = Key.Comma, [Xna.Keys.OemPeriod] = Key.Period, [Xna.Keys.OemQuestion] = Key.Slash,
        };
        // The same offset is added to both enums, so letters, digits and function keys must each
        // run unbroken and in the same order in both: i = 2 pairs Xna.Keys.C with Key.C. A member
        // inserted into a run on one side would shift the later pairs without a compile error.
        for (var i = 0; i < 26; i++) table[Xna.Keys.A + i] = Key.A + i;
        for (var i = 0; i < 10; i++) table[Xna.Keys.D0 + i] = Key.D0 + i;
        for (var i = 0; i < 12; i++) table[Xna.Keys.F1 + i] = Key.F1 + i;
        return table;
    }
}

using Akuru.Engine;

namespace Akuru.Game.Input;

/// <summary>
/// The built-in Sinhala layout: while it is on (F2 toggles), physical keys type Sinhala into the focused field
/// and the OS's own Latin text is dropped. A real Sinhala input method keeps working either way. With a
/// field set, only that field is served: another one (a sign-in form's e-mail) keeps its Latin keys.
/// </summary>
public sealed class LetterKeyboard : Behaviour
{
    public KeyboardLayout layout = KeyboardLayout.Wijesekara;
    public InputField? field;
    public Text? stateLabel;
    /// <summary>The on-screen keys, whose Latin legends show only while this layout is on.</summary>
    public GameObject? keys;
    public bool on = true;

    public override void Start()
    {
        Apply();
    }

    public override void Update()
    {
        foreach (var press in Game.Input.KeysPressed)
        {
            if (press.Key == Key.F2)
            {
                on = !on;
                Apply();
                Game.Log.Info($"built-in {layout.Name} layout {(on ? "on" : "off")}");
                continue;
            }
            if (!on || !Serves(Game.Ui.Focused)) continue;
            // The OS's space is dropped with its Latin text while the layout is on; give it back.
            var text = press.Key == Key.Space ? " " : layout.Map(press.Key, press.Modifiers);
            if (text != null) Game.Ui.Focused?.Insert(text);
        }
    }

    public override void OnDestroy()
    {
        if (Engine != null) Engine.Input.OsTextFilter = null;
    }

    private void Apply()
    {
        Game.Input.OsTextFilter = on ? text => !Serves(Game.Ui.Focused) || IsNotLatin(text) : null;
        // The player's own layout may put letters elsewhere, so the built-in one's caps would mislead.
        if (keys != null) OnScreenKeyboard.ShowLegends(keys, on);
        if (stateLabel != null) stateLabel.text = on ? $"F2: {layout.Name} keys on" : $"F2: {layout.Name} keys off";
    }

    private bool Serves(InputField? focused) => field == null || focused == field;

    private static bool IsNotLatin(string text) => !text.Any(c => c < 0x0D80 && !char.IsControl(c));
}

/*
 * Drives input fields, buttons, a slider and the window focus as a player would, through typed
 * text, key presses and clicks at canvas positions, and reads what the handlers were told. The
 * input field tests start from FieldScene, which builds a canvas with one focused field and a list
 * of the texts it reported. Handlers that a test adds itself come after that first one and after
 * the field has gained its focus.
 */
using System.Numerics;
using Akuru.Engine;

namespace Akuru.Engine.Tests;

public class UiTests
{
    /// <summary>
    /// The hold rule is passed to the field's holdWhile, and the extra builder runs in the same
    /// scene callback, so what it adds shares the field's canvas.
    /// </summary>
    private static (HeadlessHost host, InputField field, List<string> seen) FieldScene(Func<string, bool>? hold = null, Action<Scene, GameObject>? more = null)
    {
        InputField field = null!;
        var seen = new List<string>();
        var host = EngineFixture.Host(s =>
        {
            var canvas = s.Add(new GameObject("Canvas"));
            canvas.AddComponent(new Canvas());
            var f = s.Add(new GameObject("input") { LocalPosition = new Vector3(300, 900, 0) }, canvas);
            field = f.AddComponent(new InputField { size = new Vector2(400, 60), holdWhile = hold });
            field.OnValueChanged(t => seen.Add(t));
            more?.Invoke(s, canvas);
        });
        // Typing goes to the focused field, so without this call Host.Type would not reach it.
        field.ActivateInputField();
        return (host, field, seen);
    }

    [Fact]
    public void Typed_text_reaches_the_focused_field_and_every_handler_in_order()
    {
        var (host, field, seen) = FieldScene();
        var order = new List<string>();
        field.OnValueChanged(_ => order.Add("second"));
        host.Type("\u0DAF");
        field.text.ShouldBe("\u0DAF");
        seen.ShouldBe(new[] { "\u0DAF" });
        order.ShouldBe(new[] { "second" });
        host.Press(Key.Backspace);
        field.text.ShouldBe("");
    }

    [Fact]
    public void Setting_the_text_in_code_notifies_and_setting_the_same_text_does_not()
    {
        var (_, field, seen) = FieldScene();
        // Three assignments give two reports: the second "x" changes nothing, while going back to
        // the empty text is a change.
        field.text = "x";
        field.text = "x";
        field.text = "";
        seen.ShouldBe(new[] { "x", "" });
    }

    [Fact]
    public void Control_characters_are_not_typed()
    {
        var (host, field, _) = FieldScene();
        // Only the third character stays. The carriage return, the backspace character and the
        // newline are dropped when they arrive as text; deleting is done with Key.Backspace.
        host.Type("\r\b\u0DAF\n");
        field.text.ShouldBe("\u0DAF");
    }

    [Theory]
    [InlineData(16, "ab", "AB", "ABC")]   // the typing rule sees what is before the caret and what is typed
    [InlineData(2, "ab", "AB", "AB")]     // full: nothing new goes in, and nothing there is pushed out
    [InlineData(3, "abcd", "ABC", "ABC")] // only what is new is cut to the room left
    public void Typed_text_joins_the_field_by_its_typing_rule_within_the_character_limit(int limit, string first, string shown, string then)
    {
        var (host, field, _) = FieldScene();
        field.characterLimit = limit;
        // The rule gets the text before the caret and the typed text, and its result replaces
        // both. With a limit of 3, "abcd" becomes "ABC", and the "c" typed afterwards finds no
        // room and leaves it so.
        field.composeWith = (before, typed) => (before + typed).ToUpperInvariant();
        host.Type(first);
        field.text.ShouldBe(shown);
        host.Type("c");
        field.text.ShouldBe(then);
    }

    [Fact]
    public void A_held_prefix_is_told_after_half_a_second_of_real_time_or_with_the_next_code_point()
    {
        // The rule holds back exactly this one-character text. Adding the next character makes the
        // text differ, so the whole is reported at once and the prefix alone is never heard.
        var (host, field, seen) = FieldScene(t => t == "\u0D9A");
        host.Type("\u0D9A");
        seen.ShouldBeEmpty();
        host.Type("\u0DCF");
        seen.ShouldBe(new[] { "\u0D9A\u0DCF" });

        // Emptying the field in code is itself reported, so the list is cleared only afterwards.
        field.text = "";
        seen.Clear();
        // With game time stopped, only real time can release the held text: after 0.4 seconds it
        // is still held, and after 0.6 it has been told.
        host.Engine.Time.timeScale = 0;
        host.Type("\u0D9A");
        host.Run(0.4);
        seen.ShouldBeEmpty();
        host.Run(0.2);
        seen.ShouldBe(new[] { "\u0D9A" });
    }

    [Fact]
    public void Clicking_an_on_screen_key_keeps_the_focus_and_clicking_elsewhere_takes_it()
    {
        var focus = new List<bool>();
        Button key = null!;
        var (host, field, _) = FieldScene(more: (s, canvas) =>
        {
            var k = s.Add(new GameObject("key") { LocalPosition = new Vector3(100, 100, 0) }, canvas);
            key = k.AddComponent(new Button { size = new Vector2(50, 50), keepsFocus = true });
        });
        // The field already has the focus here, so the list starts with the first loss. That it
        // holds a single false shows that the click on the key raised no change.
        field.OnFocusChanged(focus.Add);
        var pressed = 0;
        key.AddListener(() => pressed++);
        host.Click(new Vector2(100, 100));
        pressed.ShouldBe(1);
        field.isFocused.ShouldBeTrue();
        // This point is well away from both the key at (100, 100) and the field at height 900.
        host.Click(new Vector2(500, 300));
        field.isFocused.ShouldBeFalse();
        focus.ShouldBe(new[] { false });
        host.Click(new Vector2(300, 900));
        field.isFocused.ShouldBeTrue();
    }

    [Fact]
    public void A_disabled_button_ignores_clicks_and_a_hidden_one_is_not_hit()
    {
        Button button = null!;
        var host = EngineFixture.Host(s =>
        {
            var canvas = s.Add(new GameObject("Canvas"));
            canvas.AddComponent(new Canvas());
            button = s.Add(new GameObject("b") { LocalPosition = new Vector3(300, 300, 0) }, canvas).AddComponent(new Button { size = new Vector2(100, 100) });
        });
        var n = 0;
        button.AddListener(() => n++);
        button.interactable = false;
        host.Click(new Vector2(300, 300));
        n.ShouldBe(0);
        // The button is made interactable again before it is hidden, so that only the hiding can
        // explain the next missed click.
        button.interactable = true;
        button.gameObject.Hide();
        host.Click(new Vector2(300, 300));
        n.ShouldBe(0);
        button.gameObject.Show();
        host.Click(new Vector2(300, 300));
        n.ShouldBe(1);
    }

    [Fact]
    public void The_slider_clamps_and_reports_its_value()
    {
        // The slider needs no scene: its setter clamps 2 to the maximum of 1 and reports the
        // clamped value, not the one assigned.
        var s = new Slider { minValue = 0, maxValue = 1 };
        var seen = new List<float>();
        s.OnValueChanged(seen.Add);
        s.value = 2;
        s.value = 0.25f;
        seen.ShouldBe(new[] { 1f, 0.25f });
    }

    [Fact]
    public void Losing_the_window_focus_is_told_to_behaviours()
    {
        Probe probe = null!;
        var host = EngineFixture.Host(s => probe = EngineFixture.Attach(s, new Probe()));
        host.Frame();
        host.Engine.SetApplicationFocus(false);
        // The repeated loss of focus must add no event, since only a change is passed on.
        host.Engine.SetApplicationFocus(false);
        host.Engine.SetApplicationFocus(true);
        probe.Events.ShouldBe(new[] { "start", "focus False", "focus True" });
    }
}

/*
 * Tests the focus ring that lets a menu be worked from the keyboard. KeyboardFocusTests builds
 * small menus with its Menu helper, sends keys through the headless host, and compares the name of
 * the button with the ring and the names of those pressed. KeyboardFocusProperties does the same
 * over random menus from CsCheck, holding Tab and the arrows against a set of reachable buttons
 * worked out from the menu's own data. No button has the ring until a key such as Tab gives it
 * one, so the arrow tests press Tab first.
 */
using CsCheck;
using System.Numerics;
using Akuru.Engine;

namespace Akuru.Engine.Tests;

public class KeyboardFocusTests
{
    /// <summary>A canvas with named buttons at canvas points; each press is written down by name.</summary>
    private sealed class Menu
    {
        public readonly List<string> Pressed = new();
        public readonly Dictionary<string, Button> Buttons = new();
        public HeadlessHost Host = null!;
        public GameObject Canvas = null!;
        public Scene Scene => Host.Scene;

        public Menu(Action<Menu, Scene>? more = null, params (string name, float x, float y)[] buttons)
        {
            // The scene is built before EngineFixture.Host returns, so Host, and with it Scene,
            // cannot be used inside this builder; that is why more is handed the scene.
            Host = EngineFixture.Host(s =>
            {
                Canvas = s.Add(new GameObject("Canvas"));
                Canvas.AddComponent(new Canvas());
                // The listed buttons are added before more runs, so it can look them up in
                // Buttons.
                foreach (var (name, x, y) in buttons) Add(s, Canvas, name, x, y);
                more?.Invoke(this, s);
            });
        }

        /// <summary>
        /// The position is relative to the parent: (0, -100) in a panel at (300, 500) is canvas
        /// point (300, 400). Names must differ within a menu, as a second button of the same name
        /// would replace the first in Buttons.
        /// </summary>
        public Button Add(Scene s, GameObject parent, string name, float x, float y, float size = 80)
        {
            var o = s.Add(new GameObject(name) { LocalPosition = new Vector3(x, y, 0) }, parent);
            var b = o.AddComponent(new Button { size = new Vector2(size, size) });
            b.AddListener(() => Pressed.Add(name));
            Buttons[name] = b;
            return b;
        }

        /// <summary>
        /// Null while no button has the ring, also when a text field has the focus instead.
        /// </summary>
        public string? Ring => Host.Engine.Ui.KeyboardCurrent?.gameObject.name;

        public Menu Key(Key key, KeyModifiers modifiers = KeyModifiers.None)
        {
            Host.Press(key, modifiers);
            return this;
        }
    }

    /// <summary>
    /// "c" sits 10 pixels lower than "a" and "b" yet belongs to their row, so reading order cannot
    /// be a plain sort by y and then x.
    /// </summary>
    private static readonly (string, float, float)[] Grid =
    [
        ("b", 300, 100), ("a", 100, 100), ("c", 500, 110), // one row, built out of reading order
        ("d", 100, 300), ("e", 300, 300), ("f", 500, 300),
    ];

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_wraps_and_Shift_Tab_walks_back()
    {
        var m = new Menu(null, Grid);
        m.Ring.ShouldBeNull();
        var seen = new List<string?>();
        // Seven presses over six buttons, so the last one shows the wrap to "a".
        for (var i = 0; i < 7; i++) seen.Add(m.Key(Engine.Key.Tab).Ring);
        seen.ShouldBe(["a", "b", "c", "d", "e", "f", "a"]);
        m.Key(Engine.Key.Tab, KeyModifiers.Shift).Ring.ShouldBe("f");
        m.Pressed.ShouldBeEmpty();
    }

    [Theory]
    [InlineData("e", Engine.Key.Up, "b")]
    [InlineData("e", Engine.Key.Left, "d")]
    [InlineData("e", Engine.Key.Right, "f")]
    [InlineData("b", Engine.Key.Down, "e")]
    [InlineData("a", Engine.Key.Up, "a")]    // nothing that way: the ring stays
    [InlineData("d", Engine.Key.Right, "e")] // straight ahead before the nearer one off to the side
    public void Arrows_move_to_the_nearest_button_that_way(string from, Key arrow, string to)
    {
        // The loop below tabs until the ring is on the starting button; a name that Tab cannot
        // reach would keep it running for ever.
        var m = new Menu(null, Grid);
        while (m.Ring != from) m.Key(Engine.Key.Tab);
        m.Key(arrow).Ring.ShouldBe(to);
    }

    [Theory]
    [InlineData(Engine.Key.Enter)]
    [InlineData(Engine.Key.Space)]
    public void Enter_and_Space_press_the_button_with_the_ring_and_nothing_before_there_is_one(Key key)
    {
        var m = new Menu(null, Grid);
        m.Key(key).Pressed.ShouldBeEmpty();
        // Two Tabs lead to "b", the second in reading order although it was built first.
        m.Key(Engine.Key.Tab).Key(Engine.Key.Tab).Key(key);
        m.Pressed.ShouldBe(["b"]);
    }

    [Fact]
    public void What_a_click_could_not_reach_the_keys_cannot_either()
    {
        var m = new Menu((menu, s) =>
        {
            menu.Buttons["b"].interactable = false;
            menu.Buttons["f"].gameObject.Hide();
            // An 80-pixel button centred at 700 starts at 660, outside the 600-pixel-wide canvas.
            menu.Add(s, menu.Canvas, "offscreen", 700, 300);
            menu.Add(s, menu.Canvas, "typingKey", 300, 500).keepsFocus = true;
            // A card drawn over "e" covers it.
            var card = s.Add(new GameObject("card") { LocalPosition = new Vector3(300, 300, 0) }, menu.Canvas);
            // The card spans 240 to 360 both ways and "e" only 260 to 340, so no part of the
            // button is left to click.
            card.AddComponent(new Image { size = new Vector2(120, 120) });
        }, Grid);
        var seen = new HashSet<string?>();
        // There are eight buttons in all, so eight Tabs would come to any that was wrongly
        // reachable.
        for (var i = 0; i < 8; i++) seen.Add(m.Key(Engine.Key.Tab).Ring);
        seen.ShouldBe(new HashSet<string?> { "a", "c", "d" }, ignoreOrder: true);
    }

    [Fact]
    public void The_ring_moves_into_a_panel_that_opens_over_it_and_back_when_the_panel_closes()
    {
        GameObject panel = null!;
        var m = new Menu((menu, s) =>
        {
            menu.Buttons["open"].AddListener(() => panel.Show());
            panel = s.Add(new GameObject("panel") { LocalPosition = new Vector3(300, 500, 0) }, menu.Canvas);
            // The panel covers y 200 to 800, so "open" at 500 lies under it while "other" at 950
            // stays clear.
            panel.AddComponent(new Image { size = new Vector2(600, 600) });
            menu.Add(s, panel, "close", 250, -250, 50).cancel = true;
            menu.Add(s, panel, "first", 0, -100);
            menu.Add(s, panel, "second", 0, 100).AddListener(() => panel.Hide());
            // Hidden only after its buttons are in place; pressing "open" shows it.
            panel.Hide();
        }, ("open", 300, 500), ("other", 300, 950));
        m.Key(Engine.Key.Tab).Ring.ShouldBe("open");
        m.Key(Engine.Key.Enter).Host.Frame();
        m.Ring.ShouldBe("first"); // not the close button, though it comes first
        // Down goes from "first" at y 400 to "second" at 600, and Space presses that one, whose
        // listener hides the panel again.
        m.Key(Engine.Key.Down).Key(Engine.Key.Space).Host.Frame();
        m.Ring.ShouldBe("open");
        m.Pressed.ShouldBe(["open", "second"]);
    }

    [Fact]
    public void Escape_presses_the_topmost_cancel_button_and_is_used_up()
    {
        var escapesSeen = 0;
        GameObject upper = null!;
        var m = new Menu((menu, s) =>
        {
            menu.Add(s, menu.Canvas, "lowerClose", 100, 100).cancel = true;
            upper = s.Add(new GameObject("upper") { LocalPosition = new Vector3(300, 600, 0) }, menu.Canvas);
            menu.Add(s, upper, "upperClose", 0, 0).AddListener(() => upper.Hide());
            menu.Buttons["upperClose"].cancel = true;
            // The probe asks for Escape in its own update, as a scene would, so its count rises
            // only when no cancel button has used the key up.
            EngineFixture.Attach(s, new Probe { OnUpdate = () => { if (s.Engine.Input.GetKeyDown(Engine.Key.Escape)) escapesSeen++; } });
        });
        m.Key(Engine.Key.Escape);
        m.Pressed.ShouldBe(["upperClose"]);
        // The first Escape hid the upper panel through its listener, which leaves "lowerClose" as
        // the topmost cancel button.
        m.Key(Engine.Key.Escape);
        m.Pressed.ShouldBe(["upperClose", "lowerClose"]);
        escapesSeen.ShouldBe(0);
        // Nothing hides "lowerClose" when it is pressed, so it would go on taking Escape; hiding
        // it by hand lets the key through.
        m.Buttons["lowerClose"].gameObject.Hide();
        m.Key(Engine.Key.Escape);
        escapesSeen.ShouldBe(1); // with no panel to close, the scene hears it
    }

    [Fact]
    public void A_letter_field_that_is_no_tab_stop_keeps_its_keys()
    {
        InputField field = null!;
        var m = new Menu((menu, s) =>
        {
            field = s.Add(new GameObject("field") { LocalPosition = new Vector3(300, 800, 0) }, menu.Canvas).AddComponent(new InputField());
        }, Grid);
        field.ActivateInputField();
        foreach (var key in new[] { Engine.Key.Tab, Engine.Key.Down, Engine.Key.Enter, Engine.Key.Space })
        {
            // Pressed and released by hand around the frame, so that KeysPressed can be read while
            // the key is still down.
            m.Host.Engine.Input.PressKey(key);
            m.Host.Frame();
            // The key must still be listed after the frame, which shows that moving the focus did
            // not use it up.
            m.Host.Engine.Input.KeysPressed.ShouldContain(p => p.Key == key);
            m.Host.Engine.Input.ReleaseKey(key);
        }
        m.Ring.ShouldBeNull();
        m.Pressed.ShouldBeEmpty();
        field.isFocused.ShouldBeTrue();
    }

    [Fact]
    public void Tab_takes_form_fields_and_buttons_in_turn_and_a_click_hides_the_ring()
    {
        InputField email = null!, password = null!;
        var m = new Menu((menu, s) =>
        {
            email = s.Add(new GameObject("email") { LocalPosition = new Vector3(300, 100, 0) }, menu.Canvas).AddComponent(new InputField { tabStop = true });
            password = s.Add(new GameObject("password") { LocalPosition = new Vector3(300, 200, 0) }, menu.Canvas).AddComponent(new InputField { tabStop = true });
        }, ("send", 300, 320));
        email.ActivateInputField();
        m.Key(Engine.Key.Tab);
        password.isFocused.ShouldBeTrue();
        // From the last field Tab goes on to the button, so the ring appears and the field loses
        // the focus in the same step.
        m.Key(Engine.Key.Tab).Ring.ShouldBe("send");
        password.isFocused.ShouldBeFalse();
        m.Key(Engine.Key.Space).Pressed.ShouldBe(["send"]);
        // "send" is the last stop, so Tab wraps round to the first field, which takes typed
        // letters at once.
        m.Key(Engine.Key.Tab);
        email.isFocused.ShouldBeTrue();
        m.Host.Type("a");
        email.text.ShouldBe("a");
        // The click lands on the "send" button itself, and the ring is gone even so.
        m.Host.Click(new Vector2(300, 320));
        m.Ring.ShouldBeNull();
    }

    [Fact]
    public void The_ring_is_drawn_around_its_button_over_everything_else()
    {
        var m = new Menu(null, ("a", 100, 100));
        var list = new DrawList();
        var pass = new DrawPass(m.Host.Engine);
        pass.Build(list);
        var before = list.Count;
        m.Key(Engine.Key.Tab);
        pass.Build(list);
        list.Count.ShouldBe(before + 8);
        // The outer ring lies outside the 80-pixel button on every side.
        var last = list.Commands[list.Count - 8];
        // The button is centred at y 100 and its top edge is at 60, so a smaller value lies above
        // it.
        last.Position.Y.ShouldBeLessThan(60f);
    }
}

/// <summary>The focus ring over menus of every shape: what Tab and the arrows reach, and in what order.</summary>
public class KeyboardFocusProperties
{
    /// <summary>A button in a cell of a 6 × 10 grid of 100-pixel cells: clickable, disabled or hidden.</summary>
    private sealed record Spot(int Cell, int Kind);

    /// <summary>
    /// Kind 0 is disabled, 1 hidden and 2 to 9 clickable, so about eight buttons in ten can be
    /// reached. Repeated cells are dropped because a button's name and place both come from its
    /// cell. At least one spot remains, but it may be one that cannot be reached.
    /// </summary>
    private static readonly Gen<Spot[]> Menus =
        Gen.Select(Gen.Int[0, 59], Gen.Int[0, 9], (cell, kind) => new Spot(cell, kind))
            .Array[1, 14]
            .Select(spots => spots.DistinctBy(s => s.Cell).ToArray());

    private static (HeadlessHost Host, Dictionary<string, Button> Buttons, HashSet<string> Reachable) Build(Spot[] spots)
    {
        var buttons = new Dictionary<string, Button>();
        var host = EngineFixture.Host(s =>
        {
            var canvas = s.Add(new GameObject("Canvas"));
            canvas.AddComponent(new Canvas());
            foreach (var spot in spots)
            {
                // Cell 13 is column 1 of row 2, so its button is centred at (150, 250). At 70
                // pixels wide, neighbours stay 30 pixels apart and none covers another.
                var o = s.Add(new GameObject($"b{spot.Cell}") { LocalPosition = new System.Numerics.Vector3(50 + spot.Cell % 6 * 100, 50 + spot.Cell / 6 * 100, 0) }, canvas);
                var b = o.AddComponent(new Button { size = new System.Numerics.Vector2(70, 70), interactable = spot.Kind != 0 });
                if (spot.Kind == 1) o.Hide();
                buttons[o.name] = b;
            }
        });
        // Taken from the drawn kinds and not asked of the engine, so it is an independent measure
        // of what the keys should reach.
        var reachable = spots.Where(s => s.Kind >= 2).Select(s => $"b{s.Cell}").ToHashSet();
        return (host, buttons, reachable);
    }

    private static string? Ring(HeadlessHost host) => host.Engine.Ui.KeyboardCurrent?.gameObject.name;

    [Fact]
    public void A_round_of_Tab_visits_every_reachable_button_once_in_reading_order_and_Shift_Tab_walks_it_back()
    {
        Menus.Sample(spots =>
        {
            var (host, buttons, reachable) = Build(spots);
            var forward = new List<string>();
            for (var i = 0; i < reachable.Count; i++) forward.Add(host.Press(Key.Tab).Engine.Ui.KeyboardCurrent!.gameObject.name);
            // The loop took exactly as many names as there are reachable buttons, so equal sets
            // leave no room for a repeat or an omission.
            forward.ToHashSet().SetEquals(reachable).ShouldBeTrue();
            forward.Count.ShouldBe(reachable.Count);
            // Reading order: rows top to bottom, each left to right (cells are numbered that way).
            forward.Select(n => int.Parse(n[1..])).ShouldBeInOrder();
            // With nothing reachable, forward is empty and has no first name to come back to.
            if (reachable.Count == 0) return;
            // One more Tab wraps to the first button. Walking back from there starts with the
            // last: after b1, b2, b3 and b1 again, Shift+Tab gives b3, b2, b1.
            host.Press(Key.Tab);
            Ring(host).ShouldBe(forward[0]);
            var backward = new List<string>();
            for (var i = 0; i < reachable.Count; i++) backward.Add(host.Press(Key.Tab, KeyModifiers.Shift).Engine.Ui.KeyboardCurrent!.gameObject.name);
            backward.ShouldBe(Enumerable.Reverse(forward).ToList());
        }, iter: 150);
    }

    [Fact]
    public void The_arrows_only_ever_land_on_reachable_buttons_and_move_the_way_they_point()
    {
        // Each number picks a key from the array below, so a run is 1 to 12 arrow presses.
        var arrows = Gen.Int[0, 3].Array[1, 12];
        Menus.Select(arrows).Sample((spots, presses) =>
        {
            var (host, buttons, reachable) = Build(spots);
            // Without a reachable button there is no ring, and the lookups by its name below would
            // fail.
            if (reachable.Count == 0) return;
            host.Press(Key.Tab);
            foreach (var p in presses)
            {
                var key = new[] { Key.Up, Key.Down, Key.Left, Key.Right }[p];
                // Read before the press, because the ring's name changes with it.
                var before = buttons[Ring(host)!].Rect.Center;
                host.Press(key);
                reachable.ShouldContain(Ring(host)!);
                var after = buttons[Ring(host)!].Rect.Center;
                // The distance gone in the arrow's direction, positive when it is right. Canvas y
                // grows downwards, so Up from y 250 to 150 gives 100.
                var moved = key switch
                {
                    Key.Up => before.Y - after.Y,
                    Key.Down => after.Y - before.Y,
                    Key.Left => before.X - after.X,
                    _ => after.X - before.X,
                };
                // Either it stays put (nothing that way) or it went that way.
                (after == before || moved > 0).ShouldBeTrue($"{key} from {before} to {after}");
            }
        }, iter: 150);
    }
}

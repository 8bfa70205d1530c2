/*
 * Tests the chain from a glyph to the picture of a keyboard that teaches how to type it. Fingers
 * assigns a finger to each key and modifier, KeyStrokes turns a legend into presses and finds the
 * next one due, and the overlay draws the caps and lights that press with a caption. The first two
 * classes check the pure lookups; the last drives a practice game with F1, which shows or hides
 * the picture, and F2, which switches the built-in layout.
 */
using Akuru.Engine;
using Akuru.Game.Input;
using Akuru.Game.Shell;
using Akuru.Game.Tests.Practice;

namespace Akuru.Game.Tests.Input;

public sealed class FingerTests
{
    [Theory]
    [InlineData(Key.A, Finger.LeftLittle)]
    [InlineData(Key.S, Finger.LeftRing)]
    [InlineData(Key.E, Finger.LeftMiddle)]
    [InlineData(Key.G, Finger.LeftIndex)]
    [InlineData(Key.B, Finger.LeftIndex)]
    [InlineData(Key.H, Finger.RightIndex)]
    [InlineData(Key.M, Finger.RightIndex)]
    [InlineData(Key.Comma, Finger.RightMiddle)]
    [InlineData(Key.Period, Finger.RightRing)]
    [InlineData(Key.Semicolon, Finger.RightLittle)]
    [InlineData(Key.Backslash, Finger.RightLittle)]
    [InlineData(Key.Grave, Finger.LeftLittle)]
    [InlineData(Key.D1, Finger.LeftLittle)]
    [InlineData(Key.D5, Finger.LeftIndex)]
    [InlineData(Key.D6, Finger.RightIndex)]
    [InlineData(Key.D9, Finger.RightRing)]
    [InlineData(Key.D0, Finger.RightLittle)]
    [InlineData(Key.Space, Finger.Thumb)]
    public void Each_key_has_its_touch_typing_finger(Key key, Finger finger) => Fingers.Of(key).ShouldBe(finger);

    /// <summary>
    /// The holder of Shift depends on the key it goes with: W belongs to the left hand, so the
    /// right little finger holds Shift, and O is the reverse.
    /// </summary>
    [Theory]
    [InlineData(KeyModifiers.Shift, Key.W, Finger.RightLittle)]
    [InlineData(KeyModifiers.Shift, Key.O, Finger.LeftLittle)]
    [InlineData(KeyModifiers.AltGr, Key.S, Finger.Thumb)]
    public void Shift_is_held_by_the_other_hand_and_AltGr_by_the_right_thumb(KeyModifiers modifier, Key key, Finger holder) =>
        Fingers.ForModifier(modifier, key).ShouldBe(holder);

    [Fact]
    public void The_home_row_is_the_eight_resting_keys()
    {
        // Order counts here: the home keys run from the left little finger to the right one,
        // without the thumbs.
        Fingers.HomeKeys.Select(Fingers.Of).ShouldBe([Finger.LeftLittle, Finger.LeftRing, Finger.LeftMiddle, Finger.LeftIndex, Finger.RightIndex, Finger.RightMiddle, Finger.RightRing, Finger.RightLittle]);
        // The row sizes must add up to 47, so a key dropped from a row or listed twice fails here.
        Fingers.Rows.Sum(r => r.Count).ShouldBe(47);
    }
}

public sealed class KeyStrokeTests
{
    /// <summary>
    /// Presses are split at spaces, but AltGr belongs to the token after it: "y AltGr s" makes two
    /// presses, not three.
    /// </summary>
    [Theory]
    [InlineData("o", "O")]
    [InlineData("\u21E7T", "Shift T")]
    [InlineData("y AltGr s", "Y, AltGr S")]
    [InlineData("; \u21E7Q", "Semicolon, Shift Q")]
    [InlineData(". d", "Period, D")]
    public void A_legend_reads_as_the_presses_it_names(string legend, string presses) =>
        string.Join(", ", KeyStrokes.Parse(legend).Select(s => s.Modifiers == KeyModifiers.None ? s.Key.ToString() : $"{s.Modifiers} {s.Key}")).ShouldBe(presses);

    /// <summary>
    /// The number is an index into the glyph's presses. Field text that is no beginning of the
    /// glyph, such as ක for හෝ, sends the player back to press 0.
    /// </summary>
    [Theory]
    // හෝ is y, then AltGr s; once හ is in the field the AltGr s comes next.
    [InlineData("හෝ", "", 0)]
    [InlineData("හෝ", "හ", 1)]
    [InlineData("හෝ", "ක", 0)]
    [InlineData("ද", "", 0)]
    public void The_next_press_follows_what_the_field_holds(string glyph, string typed, int next) =>
        KeyStrokes.Next(KeyStrokes.Of(glyph), typed, KeyboardLayout.Wijesekara).ShouldBe(next);
}

[Collection(PlayStateCollection.Name)]
public sealed class KeyboardPictureTests
{
    private static KeyboardOverlay Overlay(PracticeGame game) => game.Scene.Find(KeyboardOverlay.ObjectName)!.GetComponent<KeyboardOverlay>()!;

    /// <summary>
    /// Null means that the cap has no such part or that the part has no text, which is how the
    /// tests see a cap drawn without a letter.
    /// </summary>
    private static string? Said(GameObject cap, string part) => cap.FindChild(part)?.GetComponent<Text>()?.text;

    [Fact]
    public void F1_puts_the_whole_keyboard_up_with_the_built_in_letters_and_takes_it_down_again()
    {
        using var game = new PracticeGame();
        var overlay = Overlay(game);
        overlay.Showing.ShouldBeFalse();

        game.Host.Press(Key.F1);

        overlay.Showing.ShouldBeTrue();
        var picture = overlay.Picture!;
        var o = picture.CapOf(Key.O)!;
        Said(o, "latin").ShouldBe("o");
        Said(o, "plain").ShouldBe("ද");
        Said(picture.CapOf(Key.J)!, "plain").ShouldBe("ව");
        Said(picture.CapOf(Key.T)!, "shift").ShouldBe("ඔ");
        Said(picture.CapOf(Key.S)!, "altgr").ShouldBe("\u0DDD");
        // F carries the home mark and its neighbour G does not, though the same finger presses
        // both.
        picture.CapOf(Key.F)!.FindChild("home").ShouldNotBeNull();
        picture.CapOf(Key.G)!.FindChild("home").ShouldBeNull();
        picture.CapOf(Key.A)!.GetComponent<Image>()!.color.ShouldBe(Fingers.Colour(Finger.LeftLittle));

        game.Host.Press(Key.F1);
        overlay.Showing.ShouldBeFalse();
        // Closing must take the panel out of the scene's reach, beyond turning Showing false.
        game.Scene.Find(KeyboardOverlay.PanelName).ShouldBeNull();
    }

    [Fact]
    public void Practices_keyboard_button_shows_the_picture_as_F1_does()
    {
        using var game = new PracticeGame();
        game.Scene.Find(KeyboardOverlay.ButtonName)!.GetComponent<Button>()!.Press();
        game.Host.Frame();
        Overlay(game).Showing.ShouldBeTrue();
        // F1 closes what the button opened, so both have to act on the same overlay state.
        game.Host.Press(Key.F1);
        Overlay(game).Showing.ShouldBeFalse();
    }

    [Fact]
    public void The_letter_practice_waits_for_lights_its_key_and_names_its_finger()
    {
        using var game = new PracticeGame();
        // The balloon is in play before the picture opens, and the extra frame lets the picture
        // pick up its letter.
        game.Balloon("ද", y: 2);
        game.Host.Press(Key.F1);
        game.Host.Frame();

        var picture = Overlay(game).Picture!;
        picture.Lit.ShouldBe(new KeyStroke(Key.O, KeyModifiers.None));
        picture.Caption.ShouldBe("Press o with your right ring finger");
        game.Scene.Find(KeyboardPicture.GlowName)!.LocalPosition.ShouldBe(picture.CapOf(Key.O)!.LocalPosition);
    }

    [Fact]
    public void A_shifted_letter_lights_the_shift_of_the_other_hand_as_well()
    {
        using var game = new PracticeGame();
        game.Host.Press(Key.F1);
        var picture = Overlay(game).Picture!;

        // Light is called directly, with an empty field, so the result does not depend on which
        // balloons are in play. T is a left-hand key, so the right little finger holds Shift and
        // the second glow appears.
        picture.Light("ඔ", "");

        picture.Lit.ShouldBe(new KeyStroke(Key.T, KeyModifiers.Shift));
        picture.Caption.ShouldBe("Press t with your left index finger, holding Shift with your right little finger");
        game.Scene.Find(KeyboardPicture.ModifierGlowName)!.activeSelf.ShouldBeTrue();
    }

    [Fact]
    public void With_the_built_in_layout_off_the_caps_show_only_their_keys()
    {
        using var game = new PracticeGame();
        // F2 comes first so that the picture is drawn with the layout already off.
        game.Host.Press(Key.F2);
        game.Host.Press(Key.F1);

        var picture = Overlay(game).Picture!;
        picture.builtIn.ShouldBeFalse();
        Said(picture.CapOf(Key.O)!, "latin").ShouldBe("o");
        Said(picture.CapOf(Key.O)!, "plain").ShouldBeNull();
        picture.Lit.ShouldBeNull();
        picture.Caption.ShouldBe("Built-in keys off (F2): your own layout types the letters");

        // Turned back on while the picture is up, it is drawn again with the letters.
        game.Host.Press(Key.F2);
        game.Host.Frame();
        // The picture is read from the overlay again, because the variable above was taken before
        // the redraw.
        Said(Overlay(game).Picture!.CapOf(Key.O)!, "plain").ShouldBe("ද");
    }
}

/*
 * Tests how key presses become Sinhala text, from the layout table up to a popped balloon. The
 * first class checks the table alone: each glyph of the game must be reachable by some run of
 * keys, and unmapped keys must give null. The second puts a LetterKeyboard into a scene and sends
 * operating system text and a physical key together, as a real key press would, to see which of
 * the two reaches the focused field. It also covers clicks on the on-screen board and the rule for
 * unfinished letters.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Input;
using Akuru.Game.Tests.Core;

namespace Akuru.Game.Tests.Input;

public class KeyboardLayoutTests
{
    /// <summary>
    /// One case per glyph, so a failure names the glyph that cannot be typed.
    /// </summary>
    public static TheoryData<string> EveryGlyph()
    {
        var data = new TheoryData<string>();
        foreach (var g in LetterSets.AllGlyphs()) data.Add(g);
        return data;
    }

    /// <summary>The key presses that type a glyph with the layout, found greedily from the left.</summary>
    private static List<(Key, KeyModifiers)>? Presses(KeyboardLayout layout, string glyph)
    {
        // Longest text first, or a short entry could match the start of a longer one: the Grave
        // key gives U+0DCA U+200D U+0DBB in one press, and an entry for U+0DCA alone must not
        // claim its first character.
        var entries = layout.Entries.OrderByDescending(e => e.text.Length).ToList();
        var presses = new List<(Key, KeyModifiers)>();
        var rest = glyph;
        while (rest.Length > 0)
        {
            // When nothing matches, FirstOrDefault returns a default entry whose text is null, and
            // the whole glyph counts as untypable. The ordinal comparison keeps culture rules from
            // treating joiners and signs as ignorable.
            var hit = entries.FirstOrDefault(e => rest.StartsWith(e.text, StringComparison.Ordinal));
            if (hit.text == null) return null;
            presses.Add((hit.key, hit.modifiers));
            rest = rest[hit.text.Length..];
        }
        return presses;
    }

    [Theory]
    [MemberData(nameof(EveryGlyph))]
    public void Every_glyph_of_every_letter_table_can_be_typed_with_the_built_in_layout(string glyph)
    {
        var layout = KeyboardLayout.Wijesekara;
        var presses = Presses(layout, glyph);
        presses.ShouldNotBeNull($"no keys type {glyph}");
        // Sending the presses back through Map must rebuild the glyph exactly, which checks that
        // Entries and Map agree.
        string.Concat(presses.Select(p => layout.Map(p.Item1, p.Item2))).ShouldBe(glyph);
    }

    /// <summary>
    /// Null stands for "no text from this key", both for a key without an entry and for a Control
    /// combination.
    /// </summary>
    [Theory]
    [InlineData(Key.L, KeyModifiers.None, "\u0D9A")]
    [InlineData(Key.L, KeyModifiers.Shift, "\u0D9B")]
    [InlineData(Key.Grave, KeyModifiers.None, "\u0DCA\u200D\u0DBB")]
    [InlineData(Key.W, KeyModifiers.AltGr, "\u0DDC")]
    [InlineData(Key.R, KeyModifiers.AltGr, "\u0DDA")]
    [InlineData(Key.D, KeyModifiers.AltGr, "\u0DF2")]
    [InlineData(Key.RightBracket, KeyModifiers.None, null)]
    [InlineData(Key.L, KeyModifiers.Control, null)]
    public void Keys_give_their_layout_text(Key key, KeyModifiers modifiers, string? expected)
    {
        KeyboardLayout.Wijesekara.Map(key, modifiers).ShouldBe(expected);
    }

    [Fact]
    public void A_malformed_table_row_is_skipped()
    {
        // The header is no entry, and the row with the unknown key ?? and the bad code point
        // U+ZZZZ is dropped without stopping the parse, so one entry remains.
        var layout = KeyboardLayout.Parse("test", "us_key\tus_shift_key\tunshifted\tunshifted_cp\n??\t\tx\tU+ZZZZ\nl\tL\tක\tU+0D9A\n");
        layout.Map(Key.L, KeyModifiers.None).ShouldBe("\u0D9A");
        layout.Entries.Count().ShouldBe(1);
    }
}

[Collection(PlayStateCollection.Name)]
public class TypingTests
{
    [Fact]
    public void With_the_built_in_layout_a_physical_key_pops_its_letter_and_the_OS_latin_text_is_dropped()
    {
        var s = LetterScene.Set1(sp => { sp.minseconds = 100; sp.maxseconds = 100; });
        s.Scene.Add(new GameObject("keyboard")).AddComponent(new LetterKeyboard());
        s.RunUntilBalloons(1).Tag("DA");
        // Both forms of the same key press arrive. The score of 100 shows that U+0DAF popped the
        // DA balloon, and the empty field shows that the Latin o was not added as well.
        s.Host.Engine.Input.OsText("o");
        s.Host.Press(Key.O);
        score.gamescore.ShouldBe(100);
        s.Field.text.ShouldBe("");
    }

    [Fact]
    public void F2_turns_the_layout_off_and_the_OS_text_comes_through()
    {
        var s = LetterScene.Set1();
        s.Scene.Add(new GameObject("keyboard")).AddComponent(new LetterKeyboard());
        s.Host.Frame();
        s.Host.Press(Key.F2);
        s.Host.Engine.Input.OsText("o");
        s.Host.Press(Key.O);
        s.Field.text.ShouldBe("o");
    }

    [Fact]
    public void The_layout_serves_only_its_letter_field_so_another_field_takes_the_OS_latin_text()
    {
        var s = LetterScene.Set1();
        // Setting field ties the layout to that one field. While the mail field has the focus,
        // pressing O must add no Sinhala letter to its text.
        s.Scene.Add(new GameObject("keyboard")).AddComponent(new LetterKeyboard { field = s.Field });
        var canvas = s.Scene.Find("Canvas")!;
        var mail = s.Scene.Add(new GameObject("email"), canvas).AddComponent(new InputField { characterLimit = 120 });
        s.Host.Frame();
        s.Host.Engine.Ui.Focus(mail);
        s.Host.Engine.Input.OsText("o@x");
        s.Host.Press(Key.O);
        mail.text.ShouldBe("o@x");
        s.Host.Engine.Ui.Focus(s.Field);
        s.Host.Engine.Input.OsText("o");
        s.Host.Press(Key.O);
        s.Field.text.ShouldBe("\u0DAF");
    }

    [Fact]
    public void Clicking_an_on_screen_key_types_its_glyph_and_keeps_the_focus()
    {
        var s = LetterScene.Set1(sp => { sp.minseconds = 100; sp.maxseconds = 100; });
        var canvas = s.Scene.Find("Canvas")!;
        var glyphs = LetterSets.GlyphsOf(LetterSets.Set1Tags());
        var board = OnScreenKeyboard.Build(s.Scene, canvas, s.Field, glyphs, new Vector2(300, 920), 580, null);
        s.RunUntilBalloons(1).Tag("YA");
        // The focus is checked before and after the click, since a click on a key must not take it
        // from the field: the player may go on typing on the physical keyboard.
        s.Field.isFocused.ShouldBeTrue();
        var key = board.Children.Single(c => c.name == "key \u0DBA");
        s.Host.Click(new Vector2(key.Position.X, key.Position.Y));
        score.gamescore.ShouldBe(100);
        s.Field.isFocused.ShouldBeTrue();
        board.Children.Count(c => c.name.StartsWith("key ", StringComparison.Ordinal)).ShouldBe(10);
    }

    /// <summary>
    /// Signs are compared by their parts: U+0DDC is U+0DD9 plus U+0DCF, and U+0DDD adds U+0DCA, so
    /// කෙ leads to කො and කෝ. U+0DDB is no part of U+0DDC, so that pair is false. An empty text
    /// leads nowhere.
    /// </summary>
    [Theory]
    [InlineData("\u0DAB", "\u0DAB\u0DD4", true)]         // ණ on the way to ණු
    [InlineData("\u0DAB\u0DD4", "\u0DAB\u0DD4", false)] // a glyph does not lead to itself
    [InlineData("", "\u0DAB\u0DD4", false)]
    [InlineData("\u0D9A\u0DD9", "\u0D9A\u0DDC", true)]   // කෙ on the way to කො
    [InlineData("\u0D9A\u0DDC", "\u0D9A\u0DDD", true)]   // කො on the way to කෝ
    [InlineData("\u0D9A\u0DD9", "\u0D9A\u0DDD", true)]   // and so is කෙ
    [InlineData("\u0DD9", "\u0D9A\u0DDC", true)]          // a kombuva typed first
    [InlineData("\u0DDB", "\u0D9A\u0DDB", true)]          // two of them, typed first
    [InlineData("\u0D85", "\u0D86", true)]                 // අ on the way to ආ
    [InlineData("\u0D9A\u0DDB", "\u0D9A\u0DDC", false)]
    [InlineData("\u0DB8", "\u0D9A\u0DDC", false)]
    public void A_text_leads_to_a_glyph_when_more_keys_can_still_make_it(string text, string glyph, bool leads)
    {
        TypedText.LeadsTo(text, glyph).ShouldBe(leads);
    }
}

using Akuru.Game.Input;

namespace Akuru.Game.Tests.Input;

public class ComposingTests
{
    // Each two-key vowel sequence: the letter, keys in logical order, keys in typewriter order (kombuva first,
    // where the sign belongs to a consonant), and the code points an input method may send in the same orders.
    public static TheoryData<string, string, string?, string[], string[]?> Sequences => new()
    {
        { "කො", "l f d", "f l d", ["ක", "\u0DD9", "\u0DCF"], ["\u0DD9", "ක", "\u0DCF"] },
        { "කේ", "l f a", "f l a", ["ක", "\u0DD9", "\u0DCA"], ["\u0DD9", "ක", "\u0DCA"] },
        { "කෝ", "l AltGr w a", "f l d a", ["ක", "\u0DDC", "\u0DCA"], ["\u0DD9", "ක", "\u0DCF", "\u0DCA"] },
        { "කෛ", "l f f", "f f l", ["ක", "\u0DD9", "\u0DD9"], ["\u0DD9", "\u0DD9", "ක"] },
        { "කෞ", "l f ⇧A", "f l ⇧A", ["ක", "\u0DD9", "\u0DDF"], ["\u0DD9", "ක", "\u0DDF"] },
        { "ආ", "w d", null, ["අ", "\u0DCF"], null },
        { "ඇ", "w e", null, ["අ", "\u0DD0"], null },
        { "ඈ", "w ⇧E", null, ["අ", "\u0DD1"], null },
        { "ඒ", "t a", null, ["එ", "\u0DCA"], null },
        { "ඕ", "⇧T a", null, ["ඔ", "\u0DCA"], null },
        { "ඖ", "⇧T ⇧A", null, ["ඔ", "\u0DDF"], null },
        { "ඌ", "⇧W ⇧A", null, ["උ", "\u0DDF"], null },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_vowel_sequence_composes_in_either_order_from_the_built_in_keys_and_from_system_text(
        string letter, string logicalKeys, string? typewriterKeys, string[] logicalText, string[]? typewriterText)
    {
        new TypingField(letter).Keys(logicalKeys).Typed.ShouldBe(letter);
        if (typewriterKeys != null) new TypingField(letter).Keys(typewriterKeys).Typed.ShouldBe(letter);
        new TypingField(letter).SystemText(logicalText).Typed.ShouldBe(letter);
        if (typewriterText != null) new TypingField(letter).SystemText(typewriterText).Typed.ShouldBe(letter);
        // An input method may send the letter's parts in one piece.
        new TypingField(letter).SystemText(string.Concat(logicalText)).Typed.ShouldBe(letter);
    }

    [Theory]
    [InlineData("\u0DB1\u0DD9\u0DCA", "\u0DB1\u0DDA")]             // නේ in canonical pieces
    [InlineData("\u0DB1\u0DD9\u0DCF", "\u0DB1\u0DDC")]             // නො
    [InlineData("\u0DB1\u0DD9\u0DCF\u0DCA", "\u0DB1\u0DDD")]       // නෝ, as far as it goes
    [InlineData("\u0DB1\u0DDC\u0DCA", "\u0DB1\u0DDD")]
    [InlineData("\u0DBD\u0DD9\u0DDF", "\u0DBD\u0DDE")]             // ලෞ
    [InlineData("\u0DB1\u0DDA", "\u0DB1\u0DDA")]                   // already composed stays so
    [InlineData("ක්\u200Dෂ", "ක්\u200Dෂ")]                         // a joiner conjunct is left alone
    [InlineData("ab", "ab")]
    public void Decomposed_text_comes_out_as_NFC_has_it(string typed, string composed)
    {
        TypedText.Compose(typed).ShouldBe(composed);
    }

    [Fact]
    public void A_kombuva_after_a_complete_syllable_stays_with_it_and_a_new_consonant_starts_the_next()
    {
        TypedText.Compose("කෙම").ShouldBe("කෙම");
        TypedText.Compose("කම", "\u0DD9").ShouldBe("කමෙ");
    }

    [Theory]
    [MemberData(nameof(KeyboardLayoutTests.EveryGlyph), MemberType = typeof(KeyboardLayoutTests))]
    public void The_keys_a_legend_names_type_exactly_its_glyph(string glyph)
    {
        new TypingField(glyph).Keys(KeyLegend.For(glyph)!).Typed.ShouldBe(glyph);
    }
}

/*
 * Checks the two names a letter can have: a Latin romanisation, which also works for combined
 * letters, and a traditional Sinhala name, which exists just for single letters and signs. The
 * last test runs both lookups over the game's own letter tables, so a letter added there without a
 * name fails here.
 */
using Akuru.Game.Core;
using Akuru.Game.Input;

namespace Akuru.Game.Tests.Input;

public class LetterNamesTests
{
    [Theory]
    [InlineData("අ", "a")]
    [InlineData("ආ", "ā")]
    [InlineData("ඉ", "i")]
    [InlineData("එ", "e")]
    [InlineData("ඔ", "o")]
    [InlineData("ක", "ka")]
    [InlineData("ඛ", "kha")]
    [InlineData("ඩ", "ḍa")]
    [InlineData("ට", "ṭa")]
    [InlineData("ණ", "ṇa")]
    [InlineData("ඳ", "n̆da")]
    [InlineData("කා", "kā")]
    [InlineData("කෛ", "kai")]
    [InlineData("ලෞ", "lau")]
    [InlineData("බෲ", "br̥̄")]
    [InlineData("ශී", "śī")]
    [InlineData("ක්", "k")]
    [InlineData("ක්‍ෂ", "kṣa")]
    [InlineData("කං", "kaṁ")]
    [InlineData("ා", "ā")]
    public void Romanised_follows_ISO_15919(string glyph, string latin)
    {
        LetterNames.Romanised(glyph).ShouldBe(latin);
    }

    [Theory]
    [InlineData("අ", "ayanna")]
    [InlineData("එ", "eyanna")]
    [InlineData("ක", "kayanna")]
    [InlineData("ා", "ælapilla")]
    [InlineData("ෙ", "kombuva")]
    public void Traditional_names_are_the_ones_children_learn(string glyph, string name)
    {
        LetterNames.TraditionalName(glyph).ShouldBe(name);
    }

    /// <summary>
    /// The result is null for a combined letter such as කා, for empty text and for a Latin letter.
    /// </summary>
    [Theory]
    [InlineData("කා")]
    [InlineData("")]
    [InlineData("k")]
    public void Only_a_single_letter_or_sign_has_a_traditional_name(string glyph)
    {
        LetterNames.TraditionalName(glyph).ShouldBeNull();
    }

    [Fact]
    public void Every_letter_of_the_game_romanises_to_Latin_only_and_every_base_letter_has_a_name()
    {
        // U+0D80 to U+0DFF is the Sinhala block; a character from it in the result means that a
        // part of the glyph passed through unconverted.
        foreach (var glyph in LetterSets.AllGlyphs())
            LetterNames.Romanised(glyph).ShouldAllBe(c => c < '\u0D80' || c > '\u0DFF', $"{glyph} left Sinhala in its romanisation");
        foreach (var glyph in LetterSets.BaseLetters.Values.Concat(LetterSets.MhapranaLetters()).Concat(LetterSets.SanLetters()))
            LetterNames.TraditionalName(glyph).ShouldNotBeNull($"{glyph} has no name");
    }
}

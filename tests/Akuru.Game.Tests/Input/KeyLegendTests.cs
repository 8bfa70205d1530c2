/*
 * Pins the text that tells a player which caps to press for a glyph: caps in typing order,
 * separated by spaces, with ⇧ joined to its cap and AltGr standing as a word before it.
 */
using Akuru.Game.Core;
using Akuru.Game.Input;

namespace Akuru.Game.Tests.Input;

public class KeyLegendTests
{
    /// <summary>
    /// One glyph may need several presses: ළේ is Shift with the comma key, then AltGr with r,
    /// giving "⇧, AltGr r".
    /// </summary>
    [Theory]
    [InlineData("ද", "o")]
    [InlineData("ඔ", "⇧T")]
    [InlineData("ණ", "⇧K")]
    [InlineData("ඳ", "AltGr o")]
    [InlineData("කා", "l d")]
    [InlineData("බා", "n d")]
    [InlineData("කෛ", "l AltGr e")]
    [InlineData("මෝ", "u AltGr s")]
    [InlineData("ළු", "⇧J")]
    [InlineData("ළේ", "⇧, AltGr r")]
    [InlineData("බෲ", "n ⇧D ⇧D")]
    [InlineData("ඥ", "⇧[")]
    [InlineData("ආ", "w d")]
    [InlineData("ඇ", "w e")]
    [InlineData("ඈ", "w ⇧E")]
    [InlineData("ඒ", "t a")]
    [InlineData("ඕ", "⇧T a")]
    [InlineData("ඖ", "⇧T ⇧A")]
    [InlineData("ඌ", "⇧W ⇧A")]
    [InlineData("ක්‍ර", "l `")]
    public void A_legend_names_the_caps_that_type_the_glyph_in_order(string glyph, string legend)
    {
        KeyLegend.For(glyph).ShouldBe(legend);
    }

    /// <summary>
    /// The result is null, not an empty or partial legend.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("ඐ")]
    [InlineData("ஆ")]
    public void A_glyph_the_layout_cannot_type_has_no_legend(string glyph)
    {
        KeyLegend.For(glyph).ShouldBeNull();
    }

    [Fact]
    public void Every_letter_of_the_game_has_a_legend()
    {
        foreach (var glyph in LetterSets.AllGlyphs())
            KeyLegend.For(glyph).ShouldNotBeNull($"no legend for {glyph}");
    }
}

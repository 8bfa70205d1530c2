/*
 * Checks the parts of the scoring and letter code that need no scene: the IntExt number, which
 * keeps its value as signed hex text, the miss penalty, and the tag and glyph arrays of the letter
 * sets. IntExt operators return new objects while add changes the object in place, and the miss
 * test relies on that difference. Only the nested Misses class writes the static score, so it
 * alone joins the play-state collection.
 */
using Akuru.Game.Core;

namespace Akuru.Game.Tests.Core;

public class ScoringTests
{
    /// <summary>
    /// Negative values are a minus sign and the hex of the magnitude, not two's complement: 25 is 1
    /// * 16 + 9, so -25 reads "-19". The magnitude of int.MinValue is one more than an int can
    /// hold, which makes it the hardest case to read back.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(100, "64")]
    [InlineData(255, "FF")]
    [InlineData(1000, "3E8")]
    [InlineData(-25, "-19")]
    [InlineData(-1, "-1")]
    [InlineData(int.MaxValue, "7FFFFFFF")]
    [InlineData(int.MinValue, "-80000000")]
    public void An_IntExt_holds_the_hex_text_of_its_value_and_reads_it_back(int value, string text)
    {
        var n = new IntExt(value);
        n.Text.ShouldBe(text);
        n.get().ShouldBe(value);
    }

    [Fact]
    public void A_new_IntExt_reads_zero()
    {
        var n = new IntExt();
        n.Text.ShouldBe("0");
        (n == 0).ShouldBeTrue();
    }

    [Fact]
    public void Arithmetic_returns_a_new_IntExt_and_leaves_its_operands_alone()
    {
        var a = new IntExt(100);
        var b = a + 25;
        var c = a + new IntExt(5);
        var d = a - 200;
        (a == 100).ShouldBeTrue();
        b.get().ShouldBe(125);
        c.get().ShouldBe(105);
        d.get().ShouldBe(-100);
        b.ShouldNotBeSameAs(a);
    }

    [Fact]
    public void Overflow_wraps_as_int_arithmetic_does()
    {
        (new IntExt(int.MaxValue) + 1).get().ShouldBe(int.MinValue);
        var n = new IntExt(int.MinValue);
        // Unlike the operators, add changes n itself; one below the smallest int wraps to the
        // largest.
        n.add(-1);
        n.get().ShouldBe(int.MaxValue);
    }

    [Collection(PlayStateCollection.Name)]
    public class Misses
    {
        [Fact]
        public void Three_misses_from_zero_leave_both_copies_at_minus_75()
        {
            score.gamescore = 0;
            score.gamescoreExt = new IntExt();
            // Keeps the object that was current before the misses. It still reads 0 afterwards,
            // which shows that each miss puts a new IntExt in the field instead of changing the
            // old one.
            var before = score.gamescoreExt;
            for (var k = 0; k < 3; k++) score.SubtractMiss();
            score.gamescore.ShouldBe(-75);
            score.gamescoreExt.get().ShouldBe(-75);
            before.get().ShouldBe(0);
        }
    }
}

public class LetterSetTests
{
    [Fact]
    public void Glyphs_are_compared_code_unit_by_code_unit_without_normalising()
    {
        // The one-sign and two-sign spellings of this vowel are canonically equivalent in Unicode,
        // yet an ordinal comparison tells them apart. Text in the two-sign form therefore does not
        // equal this glyph.
        var precomposed = LetterSets.PiliAkuruHard()[2];
        precomposed.ShouldBe("\u0DA0\u0DDC");
        string.Equals(precomposed, "\u0DA0\u0DD9\u0DCF", StringComparison.Ordinal).ShouldBeFalse();
    }

    [Fact]
    public void Set_2b_holds_AA_at_both_ends()
    {
        var tags = LetterSets.Set2bTags();
        tags.Length.ShouldBe(10);
        tags[0].ShouldBe("AA");
        tags[9].ShouldBe("AA");
        LetterSets.GlyphsOf(tags)[9].ShouldBe("\u0D85");
    }

    [Theory]
    [InlineData("set1", 10)]
    [InlineData("set2", 9)]
    [InlineData("set3", 3)]
    [InlineData("set3b", 5)]
    [InlineData("bonus", 10)]
    [InlineData("set1+2", 19)]
    [InlineData("set2+w+3", 13)]
    [InlineData("full", 22)]
    [InlineData("mhaprana", 7)]
    [InlineData("san", 7)]
    [InlineData("easy", 24)]
    [InlineData("hard", 21)]
    public void Every_set_has_its_size_and_fresh_arrays(string set, int size)
    {
        // The last arm serves "hard", so a misspelt set name would quietly test that set.
        Func<string[]> make = set switch
        {
            "set1" => LetterSets.Set1Tags,
            "set2" => LetterSets.Set2Tags,
            "set3" => LetterSets.Set3Tags,
            "set3b" => LetterSets.Set3bTags,
            "bonus" => LetterSets.BonusTags,
            "set1+2" => LetterSets.Set1And2Tags,
            "set2+w+3" => LetterSets.Set2W3Tags,
            "full" => LetterSets.FullTags,
            "mhaprana" => LetterSets.MhapranaLetters,
            "san" => LetterSets.SanLetters,
            "easy" => LetterSets.PiliAkuru_Easy,
            _ => LetterSets.PiliAkuruHard,
        };
        var a = make();
        a.Length.ShouldBe(size);
        // Spoiling one array and asking again proves that callers do not share an array, so one
        // level cannot alter another's letters.
        a[0] = "changed";
        make()[0].ShouldNotBe("changed");
    }

    [Fact]
    public void The_full_set_names_all_22_base_letters_once()
    {
        // Together with the size of 22 checked above, 22 distinct names mean that no letter is
        // repeated.
        LetterSets.FullTags().Distinct().Count().ShouldBe(22);
        LetterSets.GlyphsOf(LetterSets.FullTags()).ShouldBe(LetterSets.BaseLetters.Values, ignoreOrder: true);
    }
}

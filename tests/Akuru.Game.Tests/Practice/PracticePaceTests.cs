/*
 * Pins down when a practice letter counts as known and when the next one may join. Hand-written
 * histories check PracticePace.Need for one letter, and Waiting and Line for a whole book of
 * letters and the sentence shown. Simulated learners then practise for twenty minutes to show that
 * these rules give a sensible pace at different accuracies. A null need means that nothing is
 * being waited for.
 */
using Akuru.Game.Practice;
using Akuru.Game.Progress;
using CsCheck;

namespace Akuru.Game.Tests.Practice;

public sealed class PracticePaceTests
{
    /// <summary>A record from its latest tries (P popped, E escaped, M a mistake), each pop taking <paramref name="ms"/>.</summary>
    private static LetterRecord Tried(string tries, int ms = 1500)
    {
        // The record's own letter is the same in each history; the tests file it under whichever
        // letter they need.
        var record = new LetterRecord("උ");
        foreach (var t in tries)
        {
            if (t == 'P') record.AddPop(ms);
            else if (t == 'E') record.AddEscape();
            else record.AddMistake();
        }
        return record;
    }

    /// <summary>
    /// Worked cases: EEEEPPPPPPPP has 8 pops in its last ten and passes, while PPPPPPPPEMEP has
    /// only 7 there and lacks 8/10. Twelve pops then eight escapes has just 2 in its last ten, yet
    /// passes on 12 of 20.
    /// </summary>
    [Theory]
    // A new letter shows itself on its latest ten tries: eight popped, quickly.
    [InlineData("", "8/10")]
    [InlineData("PPPPPPP", "8/10")]
    [InlineData("PPPPPPPP", null)]
    [InlineData("EEEEPPPPPPPP", null)]
    [InlineData("PPPPPPPPEMEP", "8/10")]
    [InlineData("PPPPPPPPPPPPPPPPPPP", null)]
    // With twenty tries, twelve of them popped are enough: an old letter is not held to one bad run.
    [InlineData("PPPPPPPPPPPPEEEEEEEE", null)]
    [InlineData("PPPPPPPPPPPEEEEEEEEE", "12/20")]
    public void A_letter_is_shown_known_by_the_pops_of_its_latest_tries(string tries, string? lacks)
    {
        var need = PracticePace.Need("උ", Tried(tries));
        (need is { } n ? $"{n.Pops}/{n.Of}" : null).ShouldBe(lacks);
    }

    [Theory]
    [InlineData(4000, false)]
    [InlineData(4001, true)]
    public void A_letter_popped_slowly_is_not_yet_shown_known(int ms, bool tooSlow)
    {
        // Eight pops satisfy the count, so only speed decides: 4000 ms still passes and 4001 does
        // not. No need at all reads as not too slow.
        var need = PracticePace.Need("උ", Tried("PPPPPPPP", ms));
        (need?.TooSlow ?? false).ShouldBe(tooSlow);
    }

    [Fact]
    public void One_more_quick_pop_never_takes_a_letter_from_shown_known_to_not()
    {
        // Lengths from 0 to 30 cover histories under ten tries, between ten and twenty, and past
        // twenty, where the oldest try drops out of view.
        Gen.String[Gen.Char["PEM"], 0, 30].Sample(tries =>
        {
            var record = Tried(tries);
            var before = PracticePace.Need("උ", record) == null;
            record.AddPop(1500);
            // A history that was not known beforehand passes at once, since the rule speaks only
            // of letters already known.
            return !before || PracticePace.Need("උ", record) == null;
        });
    }

    [Fact]
    public void The_letters_together_must_reach_eighty_percent_and_the_header_says_what_is_waited_for()
    {
        var book = new Dictionary<string, LetterRecord>
        {
            ["ද"] = Tried("PPPPPPPPPPPPPEEEEEEE"), // 13 of 20: enough alone
            ["ව"] = Tried("PPPPPPPPPPPPPPEEEEEE"), // 14 of 20
            ["එ"] = Tried("PPPPPPPPPP"),
        };
        var need = PracticePace.Waiting(book.Keys, l => book.GetValueOrDefault(l));
        // 37 of 50 is 74 %.
        PracticePace.Line("ර", need).ShouldBe("ර joins when your letters reach 80% (now 74%)");
        // Now 19, 17 and 10 pops make 46 of 50, or 92 %, so nothing is waited for.
        book["ද"] = Tried("PPPPPPPPPPPPPPPPPPPE");
        book["ව"] = Tried("PPPPPPPPPPPPPPPPPEEE");
        PracticePace.Waiting(book.Keys, l => book.GetValueOrDefault(l)).ShouldBeNull();
        PracticePace.Line("ර", null).ShouldBe("ර joins now");
        // Six pops in eight tries fall short of 8/10. All letters together still stand near 90 %,
        // so the line names this letter and not the shared percentage.
        book["උ"] = Tried("PPPPPPMM");
        PracticePace.Line("ප", PracticePace.Waiting(book.Keys, l => book.GetValueOrDefault(l))).ShouldBe("ප joins when උ reaches 8/10");
        PracticePace.Line("ප", PracticePace.Need("උ", Tried("PPPPPPPP", 5000))).ShouldBe("ප joins when උ pops within 4 s");
        PracticePace.Line(null, null).ShouldBe("Every letter is in your practice");
    }

    /// <summary>
    /// Seeds 1 to 6 are used at each accuracy, so the learners at one index can be compared across
    /// accuracies.
    /// </summary>
    private static ScriptedLearner[] Learners(double accuracy) =>
        Enumerable.Range(1, 6).Select(seed => new ScriptedLearner(accuracy, seed).Practise(20)).ToArray();

    [Fact]
    public void A_learner_at_85_percent_meets_a_new_letter_at_least_every_three_minutes()
    {
        foreach (var learner in Learners(0.85))
        {
            // Times to reach 3 up to 10 letters. A count not reached becomes infinity, and the gap
            // to it, infinite or not a number, fails the three-minute check.
            var joins = Enumerable.Range(3, 8).Select(n => learner.MinutesTo(n) ?? double.PositiveInfinity).ToArray();
            joins.Zip(joins.Skip(1), (a, b) => b - a).ShouldAllBe(gap => gap <= 3);
        }
    }

    [Fact]
    public void A_learner_at_70_percent_is_not_flooded_and_one_at_95_goes_fastest()
    {
        var slow = Learners(0.70);
        var middle = Learners(0.85);
        var quick = Learners(0.95);
        for (var k = 0; k < slow.Length; k++)
        {
            slow[k].Plan.Letters.Count.ShouldBeLessThan(middle[k].Plan.Letters.Count);
            // Equality is allowed here, unlike in the line above, where the slower learner must
            // have strictly fewer letters.
            middle[k].Plan.Letters.Count.ShouldBeLessThanOrEqualTo(quick[k].Plan.Letters.Count);
        }
        // Half as many letters in twenty minutes as a learner at 85 %, at most.
        slow.Sum(l => l.Plan.Letters.Count).ShouldBeLessThanOrEqualTo(middle.Sum(l => l.Plan.Letters.Count) / 2);
    }
}

/*
 * Checks which letters PracticePlan picks, in which order it shows them and when it lets another
 * join. Tests write histories into a shared book through Tried, and the plan reads them back
 * through Record, so tries added after the plan is built still count. Letters shows the current
 * choice, NextBalloon draws from it, and AfterTry adds the next course letter when the present
 * ones are known well enough.
 */
using Akuru.Engine;
using Akuru.Game.Practice;
using Akuru.Game.Progress;

namespace Akuru.Game.Tests.Practice;

public sealed class PracticePlanTests
{
    private readonly Dictionary<string, LetterRecord> book = new(StringComparer.Ordinal);

    /// <summary>
    /// A letter never tried gives null, which is how the plan meets a newcomer.
    /// </summary>
    private LetterRecord? Record(string letter) => book.GetValueOrDefault(letter);

    /// <summary>Gives a letter a history: its latest tries, oldest first, P popped, E escaped, M a mistake.</summary>
    private void Tried(string letter, string tries)
    {
        // Repeated calls add to the same record, so a later call supplies the newest tries.
        if (!book.TryGetValue(letter, out var record)) book[letter] = record = new LetterRecord(letter);
        foreach (var t in tries)
        {
            // At 600 ms a pop is well within the four-second limit, so speed never holds a letter
            // back in these tests.
            if (t == 'P') record.AddPop(600);
            else if (t == 'E') record.AddEscape();
            else record.AddMistake();
        }
    }

    private static string Times(char c, int n) => new(c, n);

    [Fact]
    public void A_newcomer_starts_with_the_first_three_base_letters_of_level_1()
    {
        var plan = new PracticePlan(PracticeCourse.Letters, Record);
        plan.Letters.ShouldBe(["ද", "ව", "එ"]);
    }

    [Fact]
    public void The_course_brings_every_base_letter_before_any_letter_with_a_vowel_sign_or_aspirate()
    {
        var course = PracticeCourse.Letters;
        // The first 22 are compared as a set: which letters they are matters here, not their
        // order.
        course.Take(22).ShouldBe(Akuru.Game.Core.LetterSets.BaseLetters.Values, ignoreOrder: true);
        course.ShouldContain("කා");
        course.ShouldContain("ඛ");
        course.Count.ShouldBe(course.Distinct().Count());
    }

    [Fact]
    public void The_weakest_letters_tried_before_come_first_and_known_ones_are_left_out()
    {
        Tried("ම", "PEEEE");            // 20 %
        Tried("ව", "PPPPPPPPPE");       // 90 % but only ten tries: not known yet
        Tried("ක", "PPPEE");            // 60 %
        Tried("ද", Times('P', 20));     // known
        var plan = new PracticePlan(PracticeCourse.Letters, Record);

        plan.Letters.ShouldBe(["ම", "ක", "ව"]);
        var random = new Rand(3);
        // The first three draws follow the plan's own order, weakest first, before chance plays a
        // part.
        Enumerable.Range(0, 3).Select(_ => plan.NextBalloon(random)).ShouldBe(["ම", "ක", "ව"]);
    }

    [Fact]
    public void One_weak_letter_is_topped_up_with_new_letters_in_course_order()
    {
        // One pop in three leaves this letter weak. The first course letter is known and passed
        // over, so the two free places go to the second and third.
        Tried("ම", "EEP");
        Tried("ද", Times('P', 20));
        new PracticePlan(PracticeCourse.Letters, Record).Letters.ShouldBe(["ම", "ව", "එ"]);
    }

    [Theory]
    // Each of the three letters has 20 tries; the fourth joins once each has 12 of them popped and all together 80 %.
    [InlineData(18, 18, 18, true)]
    [InlineData(20, 19, 18, true)]
    [InlineData(18, 18, 17, true)]
    [InlineData(12, 20, 20, true)]
    [InlineData(13, 13, 20, false)]
    [InlineData(20, 20, 11, false)]
    public void A_new_letter_joins_once_every_letter_is_shown_known_on_its_latest_tries(int a, int b, int c, bool joins)
    {
        var plan = new PracticePlan(PracticeCourse.Letters, Record);
        var pops = new[] { a, b, c };
        // Escapes go in first and pops last. With 11 pops the latest ten tries are all pops, yet
        // the letter is still refused, because at twenty tries it is 12 of 20 that counts.
        for (var k = 0; k < 3; k++) Tried(plan.Letters[k], Times('E', 20 - pops[k]) + Times('P', pops[k]));

        // Pops are out of 60 in all: 12, 20 and 20 make 87 % and pass; 13, 13 and 20 make 77 % and
        // fail; 20, 20 and 11 make 85 % but fail on the single letter.
        var joined = plan.AfterTry();

        if (joins)
        {
            joined.ShouldBe("ර");
            plan.Letters.ShouldBe(["ද", "ව", "එ", "ර"]);
        }
        else
        {
            joined.ShouldBeNull();
            plan.Letters.Count.ShouldBe(3);
        }
    }

    [Fact]
    public void A_player_who_knows_every_letter_goes_over_the_least_sure_ones()
    {
        foreach (var letter in PracticeCourse.Letters) Tried(letter, Times('P', 20));
        Tried("ම", "EP");   // 19 of the latest 20
        Tried("ක", "EE");   // 18 of the latest 20
        var plan = new PracticePlan(PracticeCourse.Letters, Record);
        plan.Letters.Count.ShouldBe(3);
        // Only two places are checked, because the remaining letters are all equally well known.
        plan.Letters.Take(2).ShouldBe(["ක", "ම"]);
        plan.NextBalloon(new Rand(1)).ShouldBe("ක");
        // Each course letter has been tried and none is left to add, so nothing joins.
        plan.AfterTry().ShouldBeNull();
    }

    [Fact]
    public void A_joining_letter_comes_on_the_very_next_balloon()
    {
        var plan = new PracticePlan(PracticeCourse.Letters, Record);
        var random = new Rand(1);
        // Three draws use up the opening round, so the next balloon is not simply one of the first
        // three letters in turn.
        for (var k = 0; k < 3; k++) plan.NextBalloon(random);
        foreach (var letter in plan.Letters) Tried(letter, Times('P', 20));
        plan.AfterTry().ShouldBe("ර");
        plan.NextBalloon(random).ShouldBe("ර");
    }

    [Fact]
    public void Weak_letters_come_up_more_often_than_known_ones()
    {
        var plan = new PracticePlan(PracticeCourse.Letters, Record);
        var random = new Rand(7);
        // The opening round is drawn first, so the 600 counted draws are weighted ones.
        for (var k = 0; k < 3; k++) plan.NextBalloon(random);
        Tried("ද", Times('P', 20));
        Tried("ව", Times('P', 20));
        Tried("එ", Times('E', 20));
        // Weights of 8, 1 and 1 give 8/10 of 600, or 480. AfterTry is not called, so the plan
        // keeps its three letters, and the seeded Rand makes the count repeatable.
        var draws = Enumerable.Range(0, 600).Select(_ => plan.NextBalloon(random)).ToArray();
        // The letter the next one waits for weighs eight times a known one: about 480 of 600 draws.
        draws.Count(l => l == "එ").ShouldBeInRange(420, 540);
    }
}

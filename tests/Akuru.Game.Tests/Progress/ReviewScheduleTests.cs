/*
 * Checks when a known letter comes back for review, using static calls that take the day as an
 * argument and need no clock. Start gives a Review at step 0; Answer turns it into the next one
 * after a pass, or into null after a miss, and the caller carries the result on. Fixed examples
 * pin the intervals and wording, and a CsCheck property puts random learners through the same
 * calls.
 */
using Akuru.Game.Progress;
using CsCheck;

namespace Akuru.Game.Tests.Progress;

public sealed class ReviewScheduleTests
{
    private static readonly DateOnly Christmas = new(2026, 12, 25);

    [Fact]
    public void A_letter_passed_at_every_review_comes_back_after_a_day_then_3_7_21_60_and_180_days()
    {
        var review = ReviewSchedule.Start(Christmas);
        var gaps = new List<int> { review.Due.DayNumber - Christmas.DayNumber };
        // Six answers after the first gap make seven gaps, so the last one shows that 180 repeats
        // once the intervals run out.
        for (var k = 0; k < 6; k++)
        {
            var day = review.Due;
            review = ReviewSchedule.Answer(review, popped: true, day)!.Value;
            gaps.Add(review.Due.DayNumber - day.DayNumber);
        }
        gaps.ShouldBe([1, 3, 7, 21, 60, 180, 180]);
    }

    [Fact]
    public void A_miss_at_review_sends_the_letter_back_to_learning_and_it_starts_again_at_a_day()
    {
        var review = ReviewSchedule.Answer(ReviewSchedule.Start(Christmas), true, Christmas.AddDays(1))!.Value;
        ReviewSchedule.Answer(review, popped: false, review.Due).ShouldBeNull();
        // Started two days after the old due day, the letter is due one day later, which makes
        // three.
        ReviewSchedule.Start(review.Due.AddDays(2)).ShouldBe(new Review(0, review.Due.AddDays(3)));
    }

    [Fact]
    public void A_late_review_counts_from_the_day_it_was_done()
    {
        var review = ReviewSchedule.Start(Christmas);
        var late = Christmas.AddDays(10);
        // Counted from the missed due day, day 1, the next review would fall on day 4, already
        // past; from day 10 it falls on day 13.
        ReviewSchedule.Answer(review, true, late).ShouldBe(new Review(1, late.AddDays(3)));
    }

    [Theory]
    [InlineData(0, "today")]
    [InlineData(1, "tomorrow")]
    [InlineData(5, "in 5 days")]
    [InlineData(-1, "yesterday")]
    [InlineData(-3, "3 days ago")]
    public void The_due_day_reads_as_a_teacher_would_say_it(int inDays, string said) =>
        ReviewSchedule.DueText(new Review(2, Christmas.AddDays(inDays)), Christmas).ShouldBe(said);

    [Fact]
    public void Over_simulated_weeks_a_letter_is_never_due_before_its_interval_and_gaps_never_shrink_while_it_is_passed()
    {
        // A learner who practises on random days and passes or misses each review at random.
        var days = Gen.Int[0, 6].Array[1, 40];
        // Always 40 answers, as many as the longest list of waits, so passes[k] exists for every
        // k.
        var answers = Gen.Bool.Array[40];
        Gen.Select(days, answers).Sample((waits, passes) =>
        {
            var today = Christmas;
            Review? review = ReviewSchedule.Start(today);
            var lastGap = 0;
            for (var k = 0; k < waits.Length; k++)
            {
                // The added day makes time move on even for a wait of 0, so no two tries share a
                // day.
                today = today.AddDays(waits[k] + 1);
                // The last review was missed. The letter is learnt again today, and lastGap goes
                // back to 0 because the new gaps start small.
                if (review is not { } r)
                {
                    review = ReviewSchedule.Start(today);
                    lastGap = 0;
                    continue;
                }
                if (!ReviewSchedule.IsDue(r, today)) continue;
                var next = ReviewSchedule.Answer(r, passes[k], today);
                if (next is { } n)
                {
                    var gap = n.Due.DayNumber - today.DayNumber;
                    // Equal gaps are allowed, as 180 follows 180. Returning false makes CsCheck
                    // report the case.
                    if (gap < lastGap || gap < 1 || !ReviewSchedule.IntervalDays.Contains(gap)) return false;
                    lastGap = gap;
                }
                review = next;
            }
            return true;
        });
    }
}

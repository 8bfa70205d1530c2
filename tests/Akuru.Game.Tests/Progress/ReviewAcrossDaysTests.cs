/*
 * Checks how a letter's record changes over days, how such records choose the letters to practise,
 * and what of them the file keeps. Each try is given its day, counted from Start, so weeks pass
 * without a clock. The first tests work in memory on LetterRecord and PracticePlan; the others go
 * through LetterProgressBook and a file in a temporary folder. xUnit makes a new instance for each
 * test, so each has its own folder, which Dispose deletes.
 */
using Akuru.Engine;
using Akuru.Game.Practice;
using Akuru.Game.Progress;

namespace Akuru.Game.Tests.Progress;

/// <summary>Letters over simulated weeks: the day of each try, known letters coming back for review, and the file.</summary>
public sealed class ReviewAcrossDaysTests : IDisposable
{
    private static readonly DateOnly Start = new(2026, 12, 1);
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-review-").FullName;
    private string BookPath => Path.Combine(folder, "letters.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void Pops(LetterRecord record, int count, DateOnly day, int ms = 900)
    {
        for (var k = 0; k < count; k++) record.AddPop(ms, day);
    }

    [Fact]
    public void A_known_letter_comes_back_after_a_day_then_3_then_7_and_a_miss_at_review_sends_it_back_to_learning()
    {
        var ka = new LetterRecord("ක");
        Pops(ka, 20, Start);
        ka.Known.ShouldBeTrue();
        // Becoming known starts the review at step 0, due the next day.
        ka.Review.ShouldBe(new Review(0, Start.AddDays(1)));

        // Practice on the days between changes nothing; the first try on the day it is due is the review.
        Pops(ka, 1, Start.AddDays(1));
        // Day 1 was the due day, so that single pop answered the review: 1 + 3 = day 4.
        ka.Review!.Value.Due.ShouldBe(Start.AddDays(4));
        Pops(ka, 5, Start.AddDays(2));
        ka.Review!.Value.Due.ShouldBe(Start.AddDays(4));
        Pops(ka, 1, Start.AddDays(6));
        // The review due on day 4 was done on day 6, and the 7 days count from the day it was
        // done: 6 + 7 = 13, not 11.
        ka.Review!.Value.Due.ShouldBe(Start.AddDays(13));

        ka.AddEscape(Start.AddDays(13));
        ka.Review.ShouldBeNull();
        ka.Known.ShouldBeFalse();
        // The miss also clears the earlier tries, so the old pops no longer help the letter to be
        // known.
        ka.Recent.ShouldBe("E");

        // Known again, it starts over at a day.
        Pops(ka, 20, Start.AddDays(14));
        ka.Review.ShouldBe(new Review(0, Start.AddDays(15)));
    }

    [Fact]
    public void Practice_opens_with_the_letters_due_then_the_weak_ones_then_new_ones()
    {
        var book = new Dictionary<string, LetterRecord>(StringComparer.Ordinal);
        // Finds the letter's record or adds one, so repeated calls go on with the same record.
        LetterRecord Tried(string letter)
        {
            if (!book.TryGetValue(letter, out var r)) book[letter] = r = new LetterRecord(letter);
            return r;
        }
        Pops(Tried("ද"), 20, Start);            // due on day 1
        Pops(Tried("ව"), 20, Start.AddDays(2)); // due on day 3
        var weak = Tried("ම");
        // One pop and one escape: tried, but not known, so it has no review.
        weak.AddPop(900, Start);
        weak.AddEscape(Start);

        // The plan has three places. On day 1 only ද is due, so the weak ම follows and එ, not yet
        // tried, fills the last.
        new PracticePlan(PracticeCourse.Letters, book.GetValueOrDefault, Start.AddDays(1)).Letters.ShouldBe(["ද", "ම", "එ"]);
        // By day 5 both known letters are due, the one due earlier first, and no place is left for
        // a new letter.
        new PracticePlan(PracticeCourse.Letters, book.GetValueOrDefault, Start.AddDays(5)).Letters.ShouldBe(["ද", "ව", "ම"]);
        // Nothing due on the day after learning them: the weak letter and new ones.
        new PracticePlan(PracticeCourse.Letters, book.GetValueOrDefault, Start).Letters.ShouldBe(["ම", "එ", "ර"]);
    }

    [Fact]
    public void Each_day_keeps_its_tries_and_middle_time_and_the_file_keeps_days_review_and_heard_rounds()
    {
        var log = new Log();
        var book = LetterProgressBook.Open(BookPath, log);
        var ga = book.Edit("ග");
        Pops(ga, 3, Start, ms: 1200);
        ga.AddMistake(Start);
        Pops(ga, 18, Start.AddDays(1), ms: 700);
        ga.AddEscape(Start.AddDays(1));
        ga.AddHeard(true);
        ga.AddHeard(false);
        book.Save();

        // Opens the path again, so the values come from the file and not from the record in
        // memory.
        var read = LetterProgressBook.Open(BookPath, log).Find("ග")!;
        read.Days.Select(d => (d.Day, d.Pops, d.Escapes, d.Mistakes, d.MedianMs)).ShouldBe(
        [
            (Start, 3, 0, 1, (int?)1200),
            (Start.AddDays(1), 18, 1, 0, (int?)700),
        ]);
        read.Review.ShouldBe(ga.Review);
        // Without this, the comparison above would also pass with both reviews null.
        read.Review.ShouldNotBeNull();
        (read.HeardPops, read.HeardMisses).ShouldBe((1, 1));
        File.ReadAllText(BookPath).ShouldContain("\"days\"");
    }

    [Fact]
    public void A_file_from_before_the_history_reads_as_it_is_and_a_bad_day_costs_only_itself()
    {
        // ද has neither days nor a review. The days of ව hold a good entry, one with no valid
        // date, one without a time, and a repeat of that last day.
        File.WriteAllText(BookPath, """
            {"version":1,"letters":[
              {"letter":"ද","pops":5,"escapes":1,"mistakes":0,"pop_ms":[800,900],"recent":"PPPPPE"},
              {"letter":"ව","pops":2,"escapes":0,"mistakes":0,"pop_ms":[],"recent":"PP",
               "days":[["2026-12-01",1,0,0,800],["not a day",1,0,0,1],["2026-12-02",1,0,0,null],["2026-12-02",9,9,9,9]],
               "review":{"step":"x"}}
            ]}
            """);
        var book = LetterProgressBook.Open(BookPath, new Log());
        var da = book.Find("ද")!;
        (da.Pops, da.Days.Count, da.Review).ShouldBe((5, 0, (Review?)null));
        var va = book.Find("ව")!;
        va.Pops.ShouldBe(2);
        // The entry without a valid date is dropped, a null time stays null, and of two entries
        // for one day the first stands.
        va.Days.Select(d => (d.Day, d.Pops, d.MedianMs)).ShouldBe([(Start, 1, (int?)800), (Start.AddDays(1), 1, (int?)null)]);
        // A step that is not a number costs the review alone; the letter and its days are kept.
        va.Review.ShouldBeNull();
    }
}

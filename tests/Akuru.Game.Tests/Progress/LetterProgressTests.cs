/*
 * Checks the record of how well each letter is known, from counting tries to keeping them on disk.
 * LetterRecord holds the counts, pop times and latest tries; LetterProgressBook keeps the records
 * in letters.json with a backup beside it; the static LetterProgress holds the book in use. Some
 * tests play a level through LevelOne and see what reaches the book, while others fill a book with
 * Filled, damage its files and read it again with Open. All files of a test lie in its own folder.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Control;

namespace Akuru.Game.Tests.Progress;

/// <summary>
/// LetterProgress and the balloon lists of the levels are static, so this class must not run beside
/// others that use them.
/// </summary>
[Collection(PlayStateCollection.Name)]
public sealed class LetterProgressTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-letters-").FullName;
    private readonly Log log = new();
    private string BookPath => Path.Combine(folder, "letters.json");

    public void Dispose()
    {
        LetterProgress.Configure(LetterProgressBook.InMemory());
        // A LevelOne given this folder deletes it when disposed, so it may be gone already.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private LetterProgressBook Open() => LetterProgressBook.Open(BookPath, log);

    [Fact]
    public void A_pop_with_its_time_and_an_escape_in_level_1_are_kept_across_a_restart()
    {
        string popped, escaped;
        double seconds;
        {
            // Not disposed: that would take the folder the second run reads.
            var level = new LevelOne(folder: folder).UntilPlay();
            // The view begins at y -5, so at -4.5 the balloon has come into sight and can be
            // typed.
            level.Host.RunUntil(() => BalloonFall_01.gamelist.Count == 1 && BalloonFall_01.gamelist[0].Position.Y > -4.5f, 20);
            var balloon = BalloonFall_01.gamelist[0];
            popped = LetterSets.BaseLetters[balloon.tag];
            // Measured from the making of the balloon, so it is longer than the recorded time and
            // serves as its upper limit, with 17 ms added for the frame in which the letter is
            // taken.
            seconds = level.Engine.Time.time - balloon.SpawnedAt!.Value;
            level.Host.Type(popped);
            // The popped balloon can stay in the list for a moment. Waiting for one that is not
            // destroyed makes sure the next tag read belongs to the following balloon.
            level.Host.RunUntil(() => BalloonFall_01.gamelist.Count == 1 && !BalloonFall_01.gamelist[0].IsDestroyed, 5);
            escaped = LetterSets.BaseLetters[BalloonFall_01.gamelist[0].tag];
            // Nothing is typed for the second balloon, so it goes by itself and becomes the
            // escape.
            level.Host.RunUntil(() => BalloonFall_01.ballooncount == 2, 30);
            // Leaving the level writes the book.
            level.Host.Load(SceneNames.StartScreen);
        }

        // Starting again on the same folder makes the static book come from the file the first run
        // wrote.
        using var again = new LevelOne(folder: folder);
        var book = LetterProgress.Book;
        book.FilePath.ShouldBe(BookPath);
        var pop = book.Find(popped)!;
        pop.Pops.ShouldBeGreaterThanOrEqualTo(1);
        // Counted from when it came into sight, a little after it was made.
        pop.PopTimesMs[0].ShouldBeInRange(1, (int)Math.Round(seconds * 1000) + 17);
        var miss = book.Find(escaped)!;
        miss.Escapes.ShouldBeGreaterThanOrEqualTo(1);
        miss.Recent.ShouldEndWith("E");
        // The best scores stay in their own file, in their own format.
        File.ReadAllText(Path.Combine(folder, "prefs.json")).ShouldNotContain("letters");
    }

    [Fact]
    public void A_pop_time_counts_from_when_the_balloon_s_top_comes_above_the_bottom_edge_not_from_its_making_out_of_sight()
    {
        using var level = new LevelOne(level: 3, folder: folder);
        level.Host.RunUntil(() => level.AnyController.gamestart, 20);
        level.Host.RunUntil(() => baseClass.gamelist.Count > 0, 10);
        var balloon = baseClass.gamelist[0];
        // The view shows y from -5 to 5.
        while (balloon.GetComponent<SpriteRenderer>()!.bounds.max.Y <= -5f) level.Host.Frame();
        // The moment the balloon's top passes the bottom edge, found by stepping single frames so
        // that it is at most one frame late.
        var inSight = level.Engine.Time.time;
        while (balloon.Position.Y < -3.5f) level.Host.Frame();
        var typed = level.Engine.Time.time;
        (inSight - balloon.SpawnedAt!.Value).ShouldBeGreaterThan(0.5, "made well below the edge");

        level.Host.Type(LetterSets.BaseLetters[balloon.tag]).Frame();

        // Counted from coming into sight. A time counted from SpawnedAt would be over 500 ms
        // longer, far outside the 20 ms allowed either way.
        var expected = (int)Math.Round((typed - inSight) * 1000);
        var record = LetterProgress.Book.Find(LetterSets.BaseLetters[balloon.tag])!;
        record.PopTimesMs.First().ShouldBeInRange(expected - 20, expected + 20);
    }

    [Fact]
    public void The_book_is_written_every_two_seconds_of_play_not_only_at_the_end()
    {
        using var level = new LevelOne(folder: folder).UntilPlay();
        level.Host.RunUntil(() => BalloonFall_01.ballooncount >= 1, 30);
        // Slightly more than the two seconds between writes. The level is still running, so the
        // file cannot come from the write made on leaving it.
        level.Host.Run(2.1);
        File.Exists(BookPath).ShouldBeTrue();
        File.ReadAllText(BookPath).ShouldContain("\"escapes\": 1");
    }

    /// <summary>
    /// Adds to what the letter already has and does not save. The pops come before the escapes,
    /// with times of 400, 401 and so on; the book is returned so that Save can follow directly.
    /// </summary>
    private static LetterProgressBook Filled(LetterProgressBook book, string letter, int pops, int escapes)
    {
        var record = book.Edit(letter);
        for (var k = 0; k < pops; k++) record.AddPop(400 + k);
        for (var k = 0; k < escapes; k++) record.AddEscape();
        return book;
    }

    [Theory]
    [InlineData("temp written")]
    [InlineData("temp flushed")]
    [InlineData("replaced")]
    public void A_save_killed_at_any_step_leaves_the_old_or_the_new_counts(string step)
    {
        Filled(Open(), "ක", 1, 0).Save();
        // Reads the one pop saved above, so the next save brings the file to two and the one after
        // it would make three.
        var book = Open();
        Filled(book, "ක", 1, 0).Save(); // a backup exists from here on: two pops on disk

        Filled(book, "ක", 1, 0);
        // Save reports each step by name and the exception stops it there. If a step were renamed,
        // nothing would be thrown and the next line would fail.
        book.Checkpoint = at => { if (at == step) throw new SimulatedKill(); };
        Should.Throw<SimulatedKill>(book.Save);

        // Two pops is the old state and three the new; one would mean falling back too far, and a
        // missing record would mean losing the book.
        Open().Find("ක")!.Pops.ShouldBeOneOf(2, 3);
    }

    [Fact]
    public void A_kill_between_the_renames_falls_back_to_the_backup()
    {
        Filled(Open(), "ම", 2, 0).Save();
        var book = Open();
        // Now three pops are in the live file and two in the backup, until the move below puts the
        // file with three in the backup's place.
        Filled(book, "ම", 1, 0).Save();
        // What a kill inside the swap can leave: the live file already turned into the backup, the new one not in place.
        File.Move(BookPath, BookPath + ".bak", overwrite: true);
        Open().Find("ම")!.Pops.ShouldBe(3);
    }

    [Theory]
    [InlineData("{\"version\": 1, \"letters\": [{\"letter\": \"ක\", \"pops\": 3")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"letters\": {\"ක\": 1}}")]
    [InlineData("")]
    public void A_corrupt_book_is_logged_and_kept_aside_and_the_backup_is_read(string broken)
    {
        Filled(Open(), "ද", 4, 1).Save();
        var book = Open();
        // The second save turns the state of 4 pops and 1 escape into the backup and writes 5 pops
        // to the live file. Reading 4 below therefore proves that the backup was used.
        Filled(book, "ද", 1, 0).Save();
        File.WriteAllText(BookPath, broken);

        var read = Open();
        read.Find("ද")!.Pops.ShouldBe(4);
        read.Find("ද")!.Escapes.ShouldBe(1);
        // Exactly one file is set aside, and it holds the broken text unchanged, so nothing that
        // might be recovered by hand is lost.
        Directory.GetFiles(folder, "letters.json.corrupt-*").Single().ShouldSatisfyAllConditions(
            aside => File.ReadAllText(aside).ShouldBe(broken));
        log.Recent.ShouldContain(l => l.Contains("unreadable") && l.Contains("letters.json"));
    }

    /// <summary>
    /// Shared by all rows, with different values in each field so that a mix-up would show. It has
    /// no closing comma, because the row's own record is joined on after it.
    /// </summary>
    private const string Good = """
        {"letter": "ක", "pops": 25, "escapes": 1, "mistakes": 2, "pop_ms": [900, 700], "recent": "PPE"},
        {"letter": "ද", "pops": 50, "escapes": 0, "mistakes": 0, "pop_ms": [400], "recent": "PP"}
        """;

    // Beside the two good records above, each file holds one written badly or twice; "ම=N" is ම's pops after
    // reading ("ම=" when ම is dropped), and the log names what was settled.
    [Theory]
    [InlineData("""{"letter": "ම", "pops": "25", "escapes": 0, "mistakes": 0}""", "ම=", "dropped \"ම\" (\"pops\": a text where a number belongs)")]
    [InlineData("""{"letter": "ම", "pops": -1, "escapes": 0, "mistakes": 0}""", "ම=", "dropped \"ම\" (\"pops\": a negative count)")]
    [InlineData("""{"letter": "ම", "pops": 2, "escapes": 1e400, "mistakes": 0}""", "ම=", "dropped \"ම\" (\"escapes\": a number out of range)")]
    [InlineData("""{"letter": "ම", "pops": 2, "escapes": 0, "mistakes": 0, "recent": "PPXX"}""", "ම=", "dropped \"ම\" (\"recent\": not a list of tries)")]
    [InlineData("""{"letter": "ම", "pops": 2, "escapes": 0, "mistakes": 0, "pop_ms": [1.5]}""", "ම=", "dropped \"ම\" (\"pop_ms\": a pop time is not a whole number)")]
    [InlineData("""{"letter": "ම", "pops": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}""", "ම=", "dropped \"ම\"")]
    [InlineData("""{"letter": "\ud800", "pops": 2, "escapes": 0, "mistakes": 0}""", "ම=", "dropped an entry (\"letter\": a text that is not valid text)")]
    [InlineData("""{"letter": "ම", "pops": 1, "pops": 7, "escapes": 0, "mistakes": 0}""", "ම=7", "")]
    [InlineData("""{"letter": "ම", "pops": 3, "escapes": 0, "mistakes": 0}, {"letter": "ම", "pops": 5, "escapes": 0, "mistakes": 0}""", "ම=5", "\"ම\" written 2 times, the last readable one kept")]
    [InlineData("""{"letter": "ම", "pops": 3, "escapes": 0, "mistakes": 0}, {"letter": "ම", "pops": "5", "escapes": 0, "mistakes": 0}""", "ම=3", "\"ම\" written 2 times")]
    [InlineData("""{"letter": "ම", "pops": 3, "escapes": 0, "mistakes": 0}], "letters": [{"letter": "ම", "pops": 9, "escapes": 0, "mistakes": 0}""", "ම=9", "the \"letters\" list written twice, read in turn")]
    public void A_book_with_one_bad_or_doubled_record_keeps_every_other_and_a_copy_of_the_original(string odd, string expected, string logged)
    {
        // With two dollar signs only double braces are filled in, so the single braces stay as
        // JSON.
        var original = $$"""{"version": 1, "letters": [{{Good}}, {{odd}}]}""";
        File.WriteAllText(BookPath, original);

        var book = Open();

        (book.Find("ක")!.Pops, book.Find("ක")!.Escapes, book.Find("ක")!.Mistakes, book.Find("ක")!.Recent).ShouldBe((25, 1, 2, "PPE"));
        book.Find("ක")!.PopTimesMs.ShouldBe([900, 700]);
        book.Find("ද")!.Pops.ShouldBe(50);
        // Takes what follows the equals sign: "ම=7" gives 7 pops, and "ම=" gives nothing, meaning
        // there must be no record.
        var pops = expected[(expected.IndexOf('=') + 1)..];
        if (pops.Length == 0) book.Find("ම").ShouldBeNull();
        else book.Find("ම")!.Pops.ShouldBe(int.Parse(pops, System.Globalization.CultureInfo.InvariantCulture));
        var warnings = log.Recent.Where(l => l.Contains(BookPath)).ToList();
        // However much was settled, one file gives one warning. The log is passed along so that a
        // failure shows what was written.
        warnings.Count.ShouldBe(1, string.Join("\n", log.Recent));
        warnings[0].ShouldContain(logged);
        // The copy must be the file as it was before cleaning, including the dropped or doubled
        // record.
        Directory.GetFiles(folder, "letters.json.corrupt-*").Select(File.ReadAllText).ShouldBe([original]);

        // The next start reads the cleaned file: nothing more to settle, and the same records.
        var before = log.Recent.Count;
        var again = Open();
        // No new log line shows that the first Open already wrote the cleaned book back; otherwise
        // the same trouble would be reported at each start.
        log.Recent.Count.ShouldBe(before, string.Join("\n", log.Recent));
        again.All.Select(r => (r.Letter, r.Pops)).ShouldBe(book.All.Select(r => (r.Letter, r.Pops)));
    }

    [Fact]
    public void With_no_readable_copy_the_book_starts_empty_and_the_next_save_works()
    {
        File.WriteAllText(BookPath, "{{");
        File.WriteAllText(BookPath + ".bak", "}}");
        var book = Open();
        book.All.ShouldBeEmpty();
        Filled(book, "ව", 1, 0).Save();
        Open().Find("ව")!.Pops.ShouldBe(1);
        // Both the live file and the backup were unreadable, and each is set aside under its own
        // name.
        Directory.GetFiles(folder, "*.corrupt-*").Length.ShouldBe(2);
    }

    /// <summary>
    /// The times are sorted first: 900, 300, 600 has 600 in the middle, and 100, 400, 300, 200
    /// gives the mean of 200 and 300, which is 250. With no pops there is no median, so it is null
    /// and not zero.
    /// </summary>
    [Theory]
    [InlineData(new int[0], null)]
    [InlineData(new[] { 700 }, 700)]
    [InlineData(new[] { 900, 300, 600 }, 600)]
    [InlineData(new[] { 100, 400, 300, 200 }, 250)]
    public void The_median_pop_time_is_the_middle_time_or_the_mean_of_the_middle_two(int[] times, int? median)
    {
        var record = new LetterRecord("ක");
        foreach (var ms in times) record.AddPop(ms);
        record.MedianMs.ShouldBe(median);
    }

    [Theory]
    // 90 % over the latest 20 tries makes a letter known; fewer than 20 tries never do.
    [InlineData(18, 2, true)]
    [InlineData(17, 3, false)]
    [InlineData(20, 0, true)]
    [InlineData(19, 0, false)]
    public void A_letter_is_known_at_ninety_percent_of_its_latest_twenty_tries(int pops, int escapes, bool known)
    {
        var record = new LetterRecord("ක");
        // No row has more than twenty tries, so all of them count and their order makes no
        // difference.
        for (var k = 0; k < escapes; k++) record.AddEscape();
        for (var k = 0; k < pops; k++) record.AddPop(500);
        record.Known.ShouldBe(known);
    }

    [Fact]
    public void Only_the_latest_twenty_tries_count_for_knowing_a_letter()
    {
        var record = new LetterRecord("ක");
        for (var k = 0; k < 30; k++) record.AddEscape();
        // The latest twenty are now 3 escapes and 17 pops, or 85%.
        for (var k = 0; k < 17; k++) record.AddPop(500);
        record.Known.ShouldBeFalse(); // 17 of the latest 20
        // A mistake raises only its own count and takes no place among the latest tries. If it
        // did, it would push out an escape or lower the share.
        record.AddMistake();
        record.Known.ShouldBeFalse(); // still 17 of the latest 20
        // This pop pushes one more escape out of the latest twenty, leaving 2 escapes and 18 pops,
        // exactly 90%.
        record.AddPop(500);
        record.Known.ShouldBeTrue();  // 18 of the latest 20, with 30 escapes before them
        (record.Pops, record.Escapes, record.Mistakes).ShouldBe((18, 30, 1));
    }

    [Fact]
    public void Mistakes_count_against_the_letter_they_were_meant_for()
    {
        // A new empty book, so the counts below come from these calls alone.
        LetterProgress.Configure(LetterProgressBook.InMemory());
        LetterProgress.Mistake("ම");
        LetterProgress.Mistake("ම");
        // No letter meant, so nothing is counted: ම stays at 2 and no second record appears in the
        // list to practise.
        LetterProgress.Mistake(null);
        LetterProgress.Book.Find("ම")!.Mistakes.ShouldBe(2);
        LetterProgress.ToPractise().Single().Letter.ShouldBe("ම");
    }

    [Fact]
    public void A_letter_typed_in_a_level_that_pops_nothing_is_a_mistake_for_the_balloon_in_play()
    {
        using var level = new LevelOne(folder: folder).UntilPlay();
        level.Host.RunUntil(() => BalloonFall_01.gamelist.Count == 1 && BalloonFall_01.gamelist[0].Position.Y > -4.5f, 20);
        var meant = LetterSets.BaseLetters[BalloonFall_01.gamelist[0].tag];
        // A letter that begins the meant one is ruled out, since it could be the first part of
        // typing it and not a mistake.
        var wrong = LetterSets.BaseLetters.Values.First(g => g != meant && !meant.StartsWith(g, StringComparison.Ordinal));
        level.Host.Type(wrong).Frame();
        LetterProgress.Book.Find(meant)!.Mistakes.ShouldBe(1);
        // The mistake belongs to the letter on the balloon; the letter typed by error must not get
        // a record of its own.
        LetterProgress.Book.Find(wrong).ShouldBeNull();
        LetterProgress.ToPractise().Single().Letter.ShouldBe(meant);
    }

    /// <summary>
    /// A type of its own, so that a real file error during Save cannot pass for the planned stop.
    /// </summary>
    private sealed class SimulatedKill : Exception;
}

/*
 * Checks the letter progress file, letters.json, from both ends: that typing in the practice
 * window fills it, and that the --stats option reports it as a table, JSON or CSV. Most tests need
 * no display: Home writes a prepared file and optional backup into a temporary home, a GameRun
 * starts there with --stats, and the exit code, printed text and files left behind are compared.
 * Each GameRun deletes its home when disposed, so files must be inspected while the run is still
 * in scope.
 */
using System.Text;
using System.Text.Json;

namespace Akuru.EndToEnd.Tests;

[Collection(GameCollection.Name)]
public sealed class LetterProgressTests(BuiltGame game)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Must match the data folder that GameRun gives the game through XDG_DATA_HOME, or prepared
    /// files would go unseen.
    /// </summary>
    private static string BookIn(string home) => Path.Combine(home, "data", "akuru", "letters.json");

    /// <summary>
    /// Takes the --stats --json output, whose root is an array; any other text mixed into it makes
    /// the parse throw and the test fail.
    /// </summary>
    private static JsonElement[] Letters(string json) => JsonDocument.Parse(json).RootElement.EnumerateArray().ToArray();

    /// <summary>
    /// Single also fails the test when a letter is missing or listed twice.
    /// </summary>
    private static JsonElement Of(JsonElement[] letters, string letter) => letters.Single(l => l.GetProperty("letter").GetString() == letter);

    [NeedsToolsFact("xvfb-run", "xdotool")]
    public void Keys_typed_into_the_practice_window_reach_the_letter_file_and_survive_a_kill()
    {
        using var run = GameRun.OnVirtualDisplay(game, "--scene", "practice", "--seed", "3");
        var env = run.DisplayEnvironment(Limit);
        var window = Xdotool.FindWindow(env, Limit);
        Tools.Run("xdotool", ["windowfocus", "--sync", window], Limit, env).ExitCode.ShouldBe(0);
        run.WaitForLogLine(l => l.Contains("first frame"), Limit).ShouldNotBeNull(run.Output);

        // A newcomer's practice opens with ද (key o on the built-in layout), whose balloon comes first, after half a second.
        var book = BookIn(run.Home);
        var popped = false;
        // A key press may come when no ද balloon is up, so it is repeated. Each try lasts up to
        // 3.5 s: half a second, the key, then six looks at the file half a second apart.
        for (var tries = 0; tries < 20 && !popped; tries++)
        {
            Thread.Sleep(500);
            Tools.Run("xdotool", ["key", "o"], Limit, env);
            // The book is written within two seconds of a change.
            for (var wait = 0; wait < 6 && !popped; wait++)
            {
                Thread.Sleep(500);
                // The text search comes before Pops because Pops throws if the letter has no
                // record yet. It relies on the file having a space after the colon and the letter
                // written unescaped.
                popped = File.Exists(book) && File.ReadAllText(book).Contains("\"letter\": \"ද\"") && Pops(File.ReadAllText(book), "ද") > 0;
            }
        }
        popped.ShouldBeTrue($"typing o never showed up in {book}\n{run.Output}");

        // Killed outright, as a power cut would: the file stays readable.
        run.Stop();
        // Stop keeps the home, so this second run reads the file the killed one left. Both runs
        // delete that home on disposal; the later attempt finds nothing and GameRun swallows the
        // error.
        using var stats = GameRun.WithoutDisplayIn(run.Home, game, "--stats", "--json");
        stats.WaitForExit(Limit).ShouldBe(0, stats.Output);
        Of(Letters(stats.StdOut), "ද").GetProperty("pops").GetInt32().ShouldBeGreaterThan(0);
    }

    /// <summary>
    /// Reads the saved file, where the records sit under "letters", unlike the bare array that
    /// Letters expects.
    /// </summary>
    private static int Pops(string bookJson, string letter) =>
        JsonDocument.Parse(bookJson).RootElement.GetProperty("letters").EnumerateArray()
            .Single(l => l.GetProperty("letter").GetString() == letter).GetProperty("pops").GetInt32();

    /// <summary>
    /// With null letters the folder exists but the file does not, which is the state of a player
    /// who has no progress. The caller hands the home to a GameRun, which deletes it.
    /// </summary>
    private static string Home(string? letters, string? backup = null)
    {
        var home = Directory.CreateTempSubdirectory("akuru-e2e-").FullName;
        var book = BookIn(home);
        Directory.CreateDirectory(Path.GetDirectoryName(book)!);
        if (letters != null) File.WriteAllText(book, letters);
        if (backup != null) File.WriteAllText(book + ".bak", backup);
        return home;
    }

    /// <summary>
    /// ක stands before ද here, the reverse of the course order, so a report that merely kept the
    /// file's order would fail.
    /// </summary>
    private const string TwoLetters = """
        {"version": 1, "letters": [
          {"letter": "ක", "pops": 3, "escapes": 1, "mistakes": 2, "pop_ms": [900, 700, 1500], "recent": "PEMPMP"},
          {"letter": "ද", "pops": 0, "escapes": 2, "mistakes": 0, "pop_ms": [], "recent": "EE"}
        ]}
        """;

    [Fact]
    public void Stats_as_json_lists_each_letter_with_its_counts_and_median_in_course_order()
    {
        using var run = GameRun.WithoutDisplayIn(Home(TwoLetters), game, "--stats", "--json");
        run.WaitForExit(Limit).ShouldBe(0, run.Output);
        var letters = Letters(run.StdOut);
        letters.Select(l => l.GetProperty("letter").GetString()).ShouldBe(["ද", "ක"]);
        var ka = Of(letters, "ක");
        (ka.GetProperty("pops").GetInt32(), ka.GetProperty("escapes").GetInt32(), ka.GetProperty("mistakes").GetInt32()).ShouldBe((3, 1, 2));
        // The middle of 700, 900 and 1500; ද has no pop times, so its median is null, not zero.
        ka.GetProperty("median_ms").GetInt32().ShouldBe(900);
        Of(letters, "ද").GetProperty("median_ms").ValueKind.ShouldBe(JsonValueKind.Null);
        run.StdErr.ShouldBeEmpty();
    }

    [Fact]
    public void Stats_prints_a_table_with_a_row_per_letter()
    {
        using var run = GameRun.WithoutDisplayIn(Home(TwoLetters), game, "--stats");
        run.WaitForExit(Limit).ShouldBe(0, run.Output);
        var lines = run.StdOut.TrimEnd().Split('\n');
        lines.Length.ShouldBe(3);
        lines[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).ShouldBe(["letter", "name", "pops", "escapes", "mistakes", "accuracy", "median", "ms", "known", "review"]);
        // Course order puts ක on the second row. Its accuracy is 3 pops out of 3 + 1 + 2 = 6
        // tries, and the split turns "50 %" into two items.
        lines[2].Split(' ', StringSplitOptions.RemoveEmptyEntries).ShouldBe(["ක", "ka", "3", "1", "2", "50", "%", "900", "no", "-"]);
    }

    [Fact]
    public void Stats_as_csv_give_every_course_letter_its_totals_and_a_row_for_each_day_played()
    {
        // The two days add up to the letter's total of 20 pops, and their medians differ from the
        // overall 800, so a mix-up between total and day rows shows.
        const string withHistory = """
            {"version": 1, "letters": [
              {"letter": "ද", "pops": 20, "escapes": 0, "mistakes": 0, "pop_ms": [800], "recent": "PPPPPPPPPPPPPPPPPPPP",
               "days": [["2026-12-01", 12, 0, 0, 900], ["2026-12-02", 8, 0, 0, 700]], "review": {"step": 0, "due": "2026-12-03"},
               "heard_pops": 2, "heard_misses": 1}
            ]}
            """;
        using var run = GameRun.WithoutDisplayIn(Home(withHistory), game, "--stats", "--csv");
        run.WaitForExit(Limit).ShouldBe(0, run.Output);
        var lines = run.StdOut.TrimEnd().Split('\n');
        lines[0].ShouldBe("letter,name,traditional_name,status,review_due,day,pops,escapes,mistakes,accuracy,median_ms,heard_pops,heard_misses");
        // The "all" row carries status, review date and heard counts; the day rows below leave
        // those columns empty.
        lines[1].ShouldBe("ද,da,dayanna,known,2026-12-03,all,20,0,0,1,800,2,1");
        lines[2].ShouldBe("ද,da,dayanna,,,2026-12-01,12,0,0,1,900,,");
        lines[3].ShouldBe("ද,da,dayanna,,,2026-12-02,8,0,0,1,700,,");
        lines[4].ShouldBe("ව,va,vayanna,new,,all,0,0,0,,,0,0");
        // Letters missing from the file still get a total row, with accuracy and median left blank
        // because there is nothing to divide or sort.
        lines.Count(l => l.EndsWith(",all,0,0,0,,,0,0", StringComparison.Ordinal)).ShouldBeGreaterThan(20);
    }

    [Fact]
    public void With_no_letters_played_stats_say_so_and_json_is_an_empty_list()
    {
        using var table = GameRun.WithoutDisplayIn(Home(null), game, "--stats");
        table.WaitForExit(Limit).ShouldBe(0, table.Output);
        table.StdOut.Trim().ShouldBe("No letters played yet.");
        using var json = GameRun.WithoutDisplayIn(Home(null), game, "--stats", "--json");
        json.WaitForExit(Limit).ShouldBe(0, json.Output);
        Letters(json.StdOut).ShouldBeEmpty();
    }

    [Fact]
    public void A_corrupt_letter_file_is_named_the_backup_is_shown_and_no_file_is_touched()
    {
        var home = Home("{\"letters\": [", backup: TwoLetters);
        using var run = GameRun.WithoutDisplayIn(home, game, "--stats", "--json");
        run.WaitForExit(Limit).ShouldBe(0, run.Output);
        run.StdErr.ShouldContain("letters.json is unreadable");
        Letters(run.StdOut).Length.ShouldBe(2);
        File.ReadAllText(BookIn(home)).ShouldBe("{\"letters\": [");
        // Just the damaged file and its backup: the run added no repaired copy or other file
        // beside them.
        Directory.GetFiles(Path.GetDirectoryName(BookIn(home))!).Length.ShouldBe(2);
    }

    [Fact]
    public void With_no_readable_copy_stats_exit_1_and_say_why()
    {
        // Backup and main file are both broken, so there is nothing to show: exit code 1, both
        // files named, and nothing on standard output.
        using var run = GameRun.WithoutDisplayIn(Home("nonsense", backup: "[1"), game, "--stats");
        run.WaitForExit(Limit).ShouldBe(1, run.Output);
        run.StdErr.ShouldContain("letters.json is unreadable");
        run.StdErr.ShouldContain("letters.json.bak is unreadable");
        run.StdOut.ShouldBeEmpty();
    }

    [Fact]
    public void Seeded_damage_to_the_letter_file_never_stops_the_stats_and_keeps_what_comes_before_it()
    {
        // The fixed seed repeats the same damage on each run, so a failing case can be reproduced.
        var random = new Random(19);
        // Damage is done to bytes, not characters: ක takes three bytes in UTF-8, so a cut may also
        // split a letter.
        var original = Encoding.UTF8.GetBytes(TwoLetters);
        // The first "}," closes ක's record, and adding 1 includes the brace. Its byte count is the
        // lowest position for damage, so that record stays whole.
        var kaEnds = TwoLetters.IndexOf("},", StringComparison.Ordinal) + 1;
        for (var n = 0; n < 12; n++)
        {
            // A cut, a stray byte, a key written twice or a byte-order mark, each somewhere after ක's record.
            var at = random.Next(Encoding.UTF8.GetByteCount(TwoLetters[..kaEnds]), original.Length);
            // Twelve passes give each kind three turns. The stray byte replaces the one at the
            // chosen position. The doubled key ignores that position: it edits ද's record, adding
            // a number too large for a double and half of a surrogate pair.
            byte[] damaged = (n % 4) switch
            {
                0 => original[..at],
                1 => [.. original[..at], (byte)"\"{[\\\0"[random.Next(5)], .. original[(at + 1)..]],
                2 => Encoding.UTF8.GetBytes(TwoLetters.Replace("\"pops\": 0,", "\"pops\": 0, \"pops\": 1e400, \"letter\": \"\\ud800\",", StringComparison.Ordinal)),
                _ => [0xEF, 0xBB, 0xBF, .. original[..at]],
            };
            var home = Home(null);
            File.WriteAllBytes(BookIn(home), damaged);
            using var run = GameRun.WithoutDisplayIn(home, game, "--stats", "--json");
            var why = $"case {n}: {Encoding.UTF8.GetString(damaged)}\n{run.Output}";
            run.WaitForExit(Limit).ShouldBe(0, why);
            run.StdErr.ShouldNotContain("Exception", Case.Sensitive, why);
            // No backup was written, so the 3 pops can come only from the intact start of the
            // damaged file.
            Of(Letters(run.StdOut), "ක").GetProperty("pops").GetInt32().ShouldBe(3, why);
            File.ReadAllBytes(BookIn(home)).ShouldBe(damaged, why);
        }
    }

    [Theory]
    [InlineData("--json")]
    [InlineData("--csv")]
    [InlineData("--stats", "--csv", "--json")]
    [InlineData("--stats", "--scene", "practice")]
    public void Json_needs_stats_and_stats_takes_no_play_options(params string[] args)
    {
        // The four cases are a format without --stats (twice), two formats at once, and a play
        // option beside --stats. Exit code 2 marks bad options, as against 1 for unreadable files.
        using var run = GameRun.WithoutDisplay(game, args);
        run.WaitForExit(Limit).ShouldBe(2, run.Output);
        run.StdErr.ShouldContain("valid options:");
    }
}

/*
 * Tests LogFile on real files: its size limit, the shift of older lines to akuru.log.1 and
 * upwards, two writers on one path, and the form and level of entries. Most cases append numbered
 * lines made by Line, read them back with LinesOf and match them against WholeLine, so a torn,
 * mixed, lost or reordered line shows. The files live in a temporary folder that belongs to one
 * test instance and is deleted in Dispose.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Akuru.Engine;

namespace Akuru.Engine.Tests.Diagnostics;

public sealed partial class LogFileTests : IDisposable
{
    private const long OneMegabyte = 1024 * 1024;
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-log-").FullName;
    private string LogPath => Path.Combine(folder, "akuru.log");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// 94 characters for a one-letter writer, 95 bytes with the newline; the sums in the tests
    /// below rest on that length. WholeLine accepts this form alone, so a change here needs one
    /// there.
    /// </summary>
    private static string Line(string writer, int n) => $"{writer} line {n:D6} " + new string('x', 80);

    /// <summary>
    /// A missing file counts as no lines. Dropping empty entries removes the one after the last
    /// newline, but blank lines inside a file go unseen too.
    /// </summary>
    private string[] LinesOf(string path) => File.Exists(path) ? File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries) : [];

    [Fact]
    public void The_log_is_kept_to_three_files_of_at_most_a_megabyte_holding_the_newest_lines_in_order()
    {
        const int written = 50_000; // about 4.5 MB, so the oldest file has gone at least once
        using (var log = new LogFile(LogPath))
            for (var n = 0; n < written; n++) log.Append(Line("a", n));

        Directory.GetFiles(folder).Select(Path.GetFileName).Order().ShouldBe(["akuru.log", "akuru.log.1", "akuru.log.2"]);
        foreach (var file in Directory.GetFiles(folder)) new FileInfo(file).Length.ShouldBeLessThanOrEqualTo(OneMegabyte, file);
        // The two older files were full: one more line would not have fitted.
        var lineBytes = Line("a", 0).Length + 1;
        // Full means less than one 95-byte line of room left, so more than 1,048,481 of the
        // 1,048,576 bytes are in use.
        new FileInfo(LogPath + ".1").Length.ShouldBeGreaterThan(OneMegabyte - lineBytes);
        new FileInfo(LogPath + ".2").Length.ShouldBeGreaterThan(OneMegabyte - lineBytes);

        // The highest suffix holds the oldest lines, so .2, .1 and the bare name together give the
        // order of writing.
        var kept = LinesOf(LogPath + ".2").Concat(LinesOf(LogPath + ".1")).Concat(LinesOf(LogPath)).ToList();
        kept.ShouldAllBe(l => WholeLine().IsMatch(l));
        var numbers = kept.Select(l => int.Parse(WholeLine().Match(l).Groups[2].Value, CultureInfo.InvariantCulture)).ToList();
        numbers[^1].ShouldBe(written - 1);
        // Neighbours must differ by exactly one, which also catches a line lost or repeated where
        // one file ends and the next begins.
        numbers.Zip(numbers.Skip(1)).ShouldAllBe(p => p.Second == p.First + 1);
    }

    [Fact]
    public void A_line_that_fills_the_file_exactly_stays_and_the_next_one_starts_a_new_file()
    {
        using var log = new LogFile(LogPath, maxBytes: 100, files: 3);
        log.Append(new string('a', 49));
        log.Append(new string('b', 49)); // 2 × 50 bytes: exactly the limit
        File.Exists(LogPath + ".1").ShouldBeFalse();
        new FileInfo(LogPath).Length.ShouldBe(100);

        // Two more bytes would make 102 of the 100 allowed, so the full file moves to .1 whole and
        // "c" opens a new one.
        log.Append("c");
        File.ReadAllText(LogPath + ".1").ShouldBe(new string('a', 49) + "\n" + new string('b', 49) + "\n");
        File.ReadAllText(LogPath).ShouldBe("c\n");
    }

    [Fact]
    public void A_log_grown_past_the_limit_before_it_was_kept_is_cut_to_its_newest_lines()
    {
        var old = Enumerable.Range(0, 40_000).Select(n => Line("a", n)).ToList(); // about 3.6 MB
        // Written around LogFile, so no limit has been applied to it yet.
        File.WriteAllText(LogPath, string.Join("\n", old) + "\n");

        using (var log = new LogFile(LogPath)) log.Append(Line("b", 0));

        foreach (var file in Directory.GetFiles(folder)) new FileInfo(file).Length.ShouldBeLessThanOrEqualTo(OneMegabyte, file);
        // The old text ends up in .1, cut at its front: the first line left must still be whole
        // and the last must be the newest old one.
        var kept = LinesOf(LogPath + ".1");
        kept.ShouldAllBe(l => WholeLine().IsMatch(l));
        kept[^1].ShouldBe(old[^1]);
        // A megabyte holds 11,037 lines of 95 bytes, so a count above 10,000 shows that the cut
        // did not throw away much more than it had to.
        kept.Length.ShouldBeGreaterThan(10_000);
        LinesOf(LogPath).ShouldBe([Line("b", 0)]);
    }

    [Fact]
    public void Lines_of_two_writers_on_one_file_never_mix()
    {
        // 6000 lines of 95 bytes are 570,000 bytes, under a megabyte, so both writers' lines are
        // expected in the one file.
        const int each = 3000;
        using var first = new LogFile(LogPath);
        using var second = new LogFile(LogPath); // its own descriptor, as a second game would have
        Parallel.Invoke(
            () => { for (var n = 0; n < each; n++) first.Append(Line("a", n)); },
            () => { for (var n = 0; n < each; n++) second.Append(Line("b", n)); });

        var lines = LinesOf(LogPath);
        lines.Length.ShouldBe(2 * each);
        lines.ShouldAllBe(l => WholeLine().IsMatch(l));
        lines.Count(l => l.StartsWith("a ", StringComparison.Ordinal)).ShouldBe(each);
    }

    [Fact]
    public void Two_writers_that_both_reach_the_limit_keep_the_bound_and_whole_lines()
    {
        using var first = new LogFile(LogPath, maxBytes: 1000, files: 3);
        using var second = new LogFile(LogPath, maxBytes: 1000, files: 3);
        // Ten lines (950 bytes) fit in a file, so 200 force many rotations. The writers take
        // turns, even numbers to "a" and odd to "b", so each has to cope with the other having
        // moved the file.
        for (var n = 0; n < 200; n++) (n % 2 == 0 ? first : second).Append(Line(n % 2 == 0 ? "a" : "b", n));

        Directory.GetFiles(folder).Length.ShouldBe(3);
        foreach (var file in Directory.GetFiles(folder))
        {
            new FileInfo(file).Length.ShouldBeLessThanOrEqualTo(1000, file);
            LinesOf(file).ShouldAllBe(l => WholeLine().IsMatch(l));
        }
        LinesOf(LogPath).Last().ShouldBe(Line("b", 199));
    }

    [Fact]
    public void Two_writers_rotating_one_log_at_once_lose_no_line_and_no_file()
    {
        // Room for every line, so whatever is missing was lost by a rotation; small files, so they rotate often.
        const int each = 4000, files = 200;
        // A file holds 86 lines of 95 bytes, so the 8000 lines need about 94 files, far fewer than
        // the 200 allowed.
        const long small = 8 * 1024;
        // Each with its own descriptor, lock and rotation, as two game processes have.
        using var first = new LogFile(LogPath, small, files);
        using var second = new LogFile(LogPath, small, files);
        Parallel.Invoke(
            () => { for (var n = 0; n < each; n++) first.Append(Line("a", n)); },
            () => { for (var n = 0; n < each; n++) second.Append(Line("b", n)); });

        var names = Directory.GetFiles(folder).Select(Path.GetFileName).ToList();
        names.Count.ShouldBeLessThan(files, "no file was dropped");
        // Oldest first: akuru.log.N … akuru.log.1, then akuru.log.
        var generations = Enumerable.Range(1, names.Count - 1).Reverse().Select(n => $"{LogPath}.{n}").Append(LogPath).ToList();
        generations.ShouldAllBe(g => File.Exists(g));
        foreach (var g in generations) new FileInfo(g).Length.ShouldBeLessThanOrEqualTo(small, g);
        var lines = generations.SelectMany(LinesOf).ToList();
        lines.ShouldAllBe(l => WholeLine().IsMatch(l));
        foreach (var writer in new[] { "a", "b" })
        {
            var numbers = lines.Where(l => l.StartsWith(writer + " ", StringComparison.Ordinal))
                .Select(l => int.Parse(WholeLine().Match(l).Groups[2].Value, CultureInfo.InvariantCulture)).ToList();
            // Order is checked for one writer at a time, since how the two interleave is up to the
            // scheduler.
            numbers.ShouldBe(Enumerable.Range(0, each).ToList(), $"writer {writer}'s lines, in order across the files");
        }
    }

    /// <summary>
    /// Each row gives the file's level, a text that must be there and one that must not; an empty
    /// last value means there is nothing more to rule out.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, "INFO  shown", "")]
    [InlineData(LogLevel.Debug, "DEBUG detail", "")]
    [InlineData(LogLevel.Warn, "WARN  trouble", "INFO  shown")]
    public void The_file_keeps_lines_from_its_level_up(LogLevel minimum, string present, string absent)
    {
        using var file = new LogFile(LogPath) { Minimum = minimum };
        var log = new Log();
        // The log hands its entries to file.Write, and the file's own Minimum decides which of
        // them are kept.
        log.AddSink(file.Write);
        log.Debug("detail");
        log.Info("shown");
        log.Warn("trouble");

        var text = File.ReadAllText(LogPath);
        text.ShouldContain(present);
        // The length check is needed because every text contains the empty string, so the
        // assertion would fail on it.
        if (absent.Length > 0) text.ShouldNotContain(absent);
        if (minimum > LogLevel.Debug) text.ShouldNotContain("detail");
    }

    [Fact]
    public void A_file_starts_at_info_and_later_lines_of_a_message_cannot_pass_for_entries()
    {
        using var file = new LogFile(LogPath);
        file.Minimum.ShouldBe(LogLevel.Info);
        // The message carries a line dressed up as an entry and a Windows line break. Three lines
        // come out, the last two indented by four spaces, so neither can be taken for the start of
        // an entry.
        file.Write(LogLevel.Warn, "first\n2026-01-01 00:00:00.000 INFO  forged\r\n   at Some.Method()");
        var lines = LinesOf(LogPath);
        lines.Length.ShouldBe(3);
        lines[0].ShouldEndWith("WARN  first");
        lines.Skip(1).ShouldAllBe(l => l.StartsWith("    ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Group 1 is the writer and group 2 the six-digit number that the tests parse.
    /// </summary>
    [GeneratedRegex(@"^([ab]) line (\d{6}) x{80}$")]
    private static partial Regex WholeLine();
}

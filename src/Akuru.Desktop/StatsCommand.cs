using Akuru.Game.Progress;

namespace Akuru.Desktop;

/// <summary>
/// Prints the letter progress kept in the data folder and quits, without a window and without changing any file,
/// so it can run beside a game that is playing.
/// </summary>
public enum StatsFormat { Table, Json, Csv }

public static class StatsCommand
{
    public static int Print(StatsFormat format, TextWriter output, TextWriter errors, string? path = null)
    {
        path ??= LetterProgressBook.DefaultPath;
        var records = LetterProgressBook.Peek(path, out var problems);
        foreach (var problem in problems) errors.WriteLine($"akuru: {problem}");
        // No readable copy is not "nothing played yet": say so by the exit code as well.
        if (records == null && problems.Count > 0) return 1;
        output.Write(format switch
        {
            StatsFormat.Json => LetterStats.Json(records ?? []),
            StatsFormat.Csv => LetterStats.Csv(records ?? []),
            _ => LetterStats.Table(records ?? []),
        });
        return 0;
    }
}

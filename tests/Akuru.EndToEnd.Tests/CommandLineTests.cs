/*
 * Checks the game's command line from outside by starting it with no display and comparing exit
 * code, standard output and standard error. Exit code 2 stands for a bad argument, 1 for a missing
 * display and 0 for a request that only prints. Each test waits for the exit before it reads the
 * streams, so the text is complete.
 */
namespace Akuru.EndToEnd.Tests;

[Collection(GameCollection.Name)]
public sealed class CommandLineTests(BuiltGame game)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The cases differ in kind: a name outside the valid list, a value that is not a number,
    /// seconds given alone, and a capture file that is not a .png.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--seed", "seven")]
    [InlineData("--seconds", "2")]
    [InlineData("--capture", "shot.jpg")]
    public void A_bad_option_exits_2_naming_the_valid_options(params string[] args)
    {
        using var run = GameRun.WithoutDisplay(game, args);

        run.WaitForExit(Limit).ShouldBe(2, run.Output);
        var lines = run.StdErr.Trim().Split('\n');
        // Empty output would also split into one piece, so the next check is what proves that a
        // message was printed.
        lines.Length.ShouldBe(1, run.Output);
        lines[0].ShouldContain("valid options: --scene NAME, --seed N, --capture FILE.png, --seconds S, --help");
    }

    [Fact]
    public void An_unknown_scene_exits_2_naming_the_scenes_there_are()
    {
        using var run = GameRun.WithoutDisplay(game, "--scene", "level_999");

        run.WaitForExit(Limit).ShouldBe(2, run.Output);
        var line = run.StdErr.Trim();
        line.ShouldContain("'level_999'");
        line.ShouldMatch(@"valid scenes: \S+");
        line.ShouldNotContain("\n");
    }

    [Fact]
    public void Without_a_display_the_game_says_how_to_run_headless_and_exits_1()
    {
        using var run = GameRun.WithoutDisplay(game);

        run.WaitForExit(Limit).ShouldBe(1, run.Output);
        run.StdErr.ShouldContain("No display found");
        run.StdErr.ShouldContain("xvfb-run -a dotnet run --project src/Akuru.Desktop");
        run.StdErr.ShouldNotContain("Exception");
        // Matches a stack trace frame: a new line, some indentation, then "at ".
        run.StdErr.ShouldNotMatch(@"\n\s+at ");
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        using var run = GameRun.WithoutDisplay(game, "--help");

        run.WaitForExit(Limit).ShouldBe(0, run.Output);
        foreach (var option in new[] { "--scene", "--seed", "--capture", "--seconds", "--stats", "--json", "--csv", "--help", "--version", "--write-icons" })
            run.StdOut.ShouldContain(option);
    }

    [Fact]
    public void Version_prints_the_plain_version_and_exits_0_with_no_display()
    {
        using var run = GameRun.WithoutDisplay(game, "--version");

        run.WaitForExit(Limit).ShouldBe(0, run.Output);
        // The build's commit suffix stays out of what players see.
        run.StdOut.Trim().ShouldMatch(@"^Akuru \d+\.\d+\.\d+$");
        run.StdErr.ShouldBeEmpty();
    }
}

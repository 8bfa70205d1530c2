/*
 * Starts the game on a virtual display at a level, waits for its log to announce the loopback
 * leaderboard server, checks that the database file exists, then signals the game and gives it
 * twenty seconds to exit.
 */
namespace Akuru.EndToEnd.Tests;

[Collection(GameCollection.Name)]
public sealed class OnlineTests(BuiltGame game)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [NeedsToolsFact("xvfb-run")]
    public void The_game_runs_its_own_leaderboard_server_and_still_ends_on_a_terminate_signal()
    {
        using var run = GameRun.OnVirtualDisplay(game, "--scene", "level_1");
        run.WaitForLogLine(l => l.Contains("leaderboard server running in the game at http://127.0.0.1:", StringComparison.Ordinal), Limit)
            .ShouldNotBeNull(run.Output);
        File.Exists(Path.Combine(run.Home, "data", "akuru", "leaderboard.db")).ShouldBeTrue();

        run.Terminate();
        run.WaitForExit(TimeSpan.FromSeconds(20));
    }
}

using Akuru.Engine;

namespace Akuru.Game.Online;

/// <summary>Opens the leaderboard server's pages in the browser for the signed-in player.</summary>
public static class LeaderboardPages
{
    /// <summary>The board of a level ("1" … "20", "5000" for free mode); nothing opens without a sign-in.</summary>
    public static void Open(GameEngine game, string level) { }
}

using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Platform.Browser;

namespace Akuru.Game.Online;

/// <summary>Opens the leaderboard server's pages in the browser for the signed-in player.</summary>
public static class LeaderboardPages
{
    /// <summary>The board of a level ("1" … "20", "5000" for free mode); nothing opens without a sign-in.</summary>
    public static void Open(GameEngine game, string level) => OnlineServices.Guard("leaderboard page", () =>
    {
        if (OnlineServices.TokenText is not { } token || OnlineServices.Leaderboard is not { } server) return;
        OnlineServices.Browser?.Open(server.BoardAddress(level, game.Prefs.GetString(PreferenceKeys.PlayerId), token), BrowserOptions.Leaderboard);
    });

    /// <summary>
    /// Every level's board for the signed-in player. The task says whether a browser showed it (its address is
    /// in <paramref name="address"/>); null when nobody is signed in or no server is set.
    /// </summary>
    public static Task<bool>? OpenAllLevels(GameEngine game, out Uri? address)
    {
        address = null;
        if (OnlineServices.TokenText is not { } token || OnlineServices.Leaderboard is not { } server || OnlineServices.Browser is not { } browser) return null;
        address = server.AllLevelsAddress(game.Prefs.GetString(PreferenceKeys.PlayerId), token);
        try { return browser.OpenAsync(address, BrowserOptions.Leaderboard); }
        catch (Exception e)
        {
            game.Log.Warn("leaderboard page failed", e);
            return Task.FromResult(false);
        }
    }
}

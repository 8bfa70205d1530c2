using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Game.Shell;

namespace Akuru.Game.Online;

/// <summary>The start screen's and the side screens' social buttons, answered by the online layer.</summary>
public sealed class OnlineHooks : ISocialHooks
{
    // The game the online layer serves now; after a reset nobody is known and nothing is sent.
    private static GameEngine? Game => OnlineServices.Game;

    /// <summary>A player who has signed in on this machine before, by first name.</summary>
    public string? ReturningPlayerName
    {
        get
        {
            if (Game is not { } game) return null;
            var name = game.Prefs.GetString(PreferenceKeys.FirstName);
            return game.Prefs.GetString(PreferenceKeys.SocialId).Length > 0 && name.Length > 0 ? name : null;
        }
    }

    /// <summary>Signs in (the panel asks when needed), then reads the profile and registers with the server.</summary>
    public void Connect() => OnlineServices.Guard("connect", () =>
    {
        if (Game is not { } game) return;
        if (OnlineServices.Social is not { } social)
        {
            game.Log.Info("the leaderboard server is not reachable yet; sign-in waits");
            return;
        }
        var script = Script(game);
        if (social.IsInitialized) script.Login();
        else script.fbConnect();
    });

    public void OpenLeaderboard()
    {
        if (OnlineServices.TokenText == null)
        {
            // Nobody to show the board for yet: signing in comes first, and the board opens on the next press.
            Connect();
            return;
        }
        if (Game is { } game) LeaderboardPages.OpenAllLevels(game);
    }

    public void InviteFriends(string message) => OnlineServices.Guard("invitation", () =>
    {
        if (OnlineServices.Social is { IsLoggedIn: true } social) social.AppRequest(message);
        else Connect();
    });

    private static FBtextScript Script(GameEngine game)
    {
        var scene = game.Scenes.Current ?? throw new InvalidOperationException("no scene is loaded");
        foreach (var root in scene.Roots)
            if (root.GetComponent<FBtextScript>() is { } found) return found;
        return scene.Add(new GameObject(nameof(FBtextScript))).AddComponent(new FBtextScript { signInOnStart = false });
    }
}

using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Game.Shell;

namespace Akuru.Game.Online;

/// <summary>The start screen's and the side screens' social buttons, answered by the online layer.</summary>
public sealed class OnlineHooks : ISocialHooks
{
    /// <summary>What the start screen's buttons tell the player.</summary>
    public static class Lines
    {
        public const string SignInForBoard = "Sign in first; the leaderboard opens after that.";
        public const string NoBoard = "The leaderboard is not available right now.";
        public const string BoardOpening = "Opening the leaderboard in your browser…";
        /// <summary>Followed by the page's address, on a line of its own.</summary>
        public const string NoBrowser = "Your browser could not be opened. The leaderboard is at\n";
        public const string Inviting = "Sending your invitation…";
        public const string Invited = "Your invitation is on its way to your friends.";
        public const string NotInvited = "The invitation could not be sent. ";
        public const string SignInToInvite = "Sign in first to invite your friends.";

        /// <summary>A message as a line on a panel: trimmed, starting with a capital letter, ending with a stop.</summary>
        public static string Sentence(string message)
        {
            var text = message.Trim();
            if (text.Length == 0) return text;
            text = char.ToUpperInvariant(text[0]) + text[1..];
            // A closing bracket ends a clause, not a sentence; a vowel sign or a letter wants a stop after it.
            return char.IsPunctuation(text[^1]) && text[^1] is not (')' or ']') ? text : text + ".";
        }
    }

    // The game the online layer serves now; after a reset nobody is known and nothing is sent.
    private static GameEngine? Game => OnlineServices.Game;

    /// <summary>A player who has signed in on this machine before, by first name.</summary>
    public string? ReturningPlayerName
    {
        get
        {
            if (Game is not { } game) return null;
            // A known account is one with a social id; its first name may be empty and is greeted all the same.
            return game.Prefs.GetString(PreferenceKeys.SocialId).Length > 0 ? game.Prefs.GetString(PreferenceKeys.FirstName) : null;
        }
    }

    public string? SignedInName
    {
        get
        {
            if (Game is not { } game || OnlineServices.Social is not { IsLoggedIn: true }) return null;
            if (game.Prefs.GetString(PreferenceKeys.SocialId).Length == 0) return null;
            var name = game.Prefs.GetString(PreferenceKeys.FullName).Trim();
            return name.Length > 0 ? name : game.Prefs.GetString(PreferenceKeys.FirstName);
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

    public void OpenLeaderboard(Action<string>? tell = null)
    {
        if (OnlineServices.TokenText == null)
        {
            // Nobody to show the board for yet: signing in comes first, and the board opens on the next press.
            tell?.Invoke(Lines.SignInForBoard);
            Connect();
            return;
        }
        if (Game is not { } game || LeaderboardPages.OpenAllLevels(game, out var address) is not { } opening)
        {
            tell?.Invoke(Lines.NoBoard);
            return;
        }
        tell?.Invoke(Lines.BoardOpening);
        var page = address!.GetLeftPart(UriPartial.Path);
        opening.ContinueWith(done => OnlineServices.OnGameThread(() =>
        {
            // The address without its query: that holds the player's access token.
            if (!done.IsCompletedSuccessfully || !done.Result) tell?.Invoke(Lines.NoBrowser + page);
        }), TaskScheduler.Default);
    }

    public void InviteFriends(string message, Action<string>? tell = null) => OnlineServices.Guard("invitation", () =>
    {
        if (OnlineServices.Social is { IsLoggedIn: true } social)
        {
            tell?.Invoke(Lines.Inviting);
            social.AppRequest(message, callback: result =>
            {
                Game?.Log.Info("app request " + (result.Error ?? result.RequestId ?? ""));
                tell?.Invoke(string.IsNullOrEmpty(result.Error) ? Lines.Invited : Lines.NotInvited + Lines.Sentence(result.Error));
            });
            return;
        }
        tell?.Invoke(Lines.SignInToInvite);
        Connect();
    });

    private static FBtextScript Script(GameEngine game)
    {
        var scene = game.Scenes.Current ?? throw new InvalidOperationException("no scene is loaded");
        foreach (var root in scene.Roots)
            if (root.GetComponent<FBtextScript>() is { } found) return found;
        return scene.Add(new GameObject(nameof(FBtextScript))).AddComponent(new FBtextScript { signInOnStart = false });
    }
}

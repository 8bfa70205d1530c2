using Akuru.Game.Core;
using Akuru.Game.Progress;
using Akuru.Platform.Social;
using Akuru.Shared.Leaderboard;

namespace Akuru.Game.Online;

/// <summary>
/// Shares a result as a link to the game's share page. The link carries the level, the score and who the
/// player is as one encrypted value, which the page decodes to show the result.
/// </summary>
public static class facebookShareControll
{
    public static readonly IReadOnlyList<string> SharePermissions = ["public_profile", "email", "user_friends"];

    /// <summary>The level to share, set just before <see cref="fbshare"/>: "1" … "20", "5000" for free mode.</summary>
    public static string levelno = "";

    public static void fbshare() => OnlineServices.Guard("share", () =>
    {
        if (OnlineServices.Social is not { IsInitialized: true } social) return;
        social.ActivateApp();
        if (social.IsLoggedIn) Share();
        else social.LogInWithReadPermissions(SharePermissions, LoginCallBack);
    });

    public static void LoginCallBack(LoginResult result)
    {
        if (!string.IsNullOrEmpty(result.Error)) return;
        OnlineServices.Guard("share", Share);
    }

    /// <summary>What the link says, from the values current now.</summary>
    public static SharePayload Payload() => new(levelno, score.gamescoreExt.get().ToString(System.Globalization.CultureInfo.InvariantCulture),
        OnlineServices.Pref(PreferenceKeys.SocialId), OnlineServices.Pref(PreferenceKeys.FullName));

    private static void Share()
    {
        if (OnlineServices.Social is not { } social || OnlineServices.Leaderboard is not { } server) return;
        var encrypted = server.EncryptShare(Payload());
        OnlineServices.Game?.Log.Info("fbshare " + encrypted);
        social.ShareLink(server.ShareLink(encrypted), "", "", null, ShareCallback);
    }

    public static void ShareCallback(ShareResult result)
    {
        var log = OnlineServices.Game?.Log;
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error)) log?.Info("ShareLink Error: " + result.Error);
        else if (string.IsNullOrEmpty(result.PostId)) log?.Info("ShareLink success!");
        else log?.Info(result.PostId);
    }
}

/// <summary>A button that only signs the player in.</summary>
public sealed class fbshare : Engine.Behaviour
{
    public void facebooklog()
    {
        if (OnlineServices.Social is { IsLoggedIn: false } social) social.LogInWithReadPermissions(facebookShareControll.SharePermissions);
    }
}

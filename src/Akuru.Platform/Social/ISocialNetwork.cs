namespace Akuru.Platform.Social;

/// <summary>
/// What the game uses of a phone's social-network SDK. Everything is delivered on the main thread: callbacks
/// run inside <see cref="Update"/>, which the game calls once a frame, never in the middle of the call that
/// asked for them.
/// </summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK (reads a kept sign-in); <paramref name="onInitComplete"/> runs when done.</summary>
    void Init(Action? onInitComplete = null);

    /// <summary>Reports that the game is in use.</summary>
    void ActivateApp();

    bool IsLoggedIn { get; }

    /// <summary>The live token of the signed-in player, or null.</summary>
    AccessToken? CurrentAccessToken { get; }

    /// <summary>Asks the player to sign in (the sign-in panel) for these permissions.</summary>
    void LogInWithReadPermissions(IEnumerable<string> permissions, Action<LoginResult>? callback = null);

    /// <summary>Forgets the sign-in here and on the server.</summary>
    void LogOut();

    /// <summary>
    /// A graph GET such as "me?fields=first_name,id,email,last_name", "/app/scores?fields=score,user.limit(30)"
    /// or "57/picture?width=300&amp;height=300".
    /// </summary>
    void GraphRequest(string query, Action<GraphResult> callback);

    /// <summary>Shares a link (on a desktop: opens it in the browser, where the player can pass it on).</summary>
    void ShareLink(Uri contentUrl, string contentTitle = "", string contentDescription = "", Uri? photoUrl = null, Action<ShareResult>? callback = null);

    /// <summary>Invites friends to the game.</summary>
    void AppRequest(string message, IEnumerable<string>? to = null, string title = "", Action<AppRequestResult>? callback = null);

    /// <summary>Runs the callbacks whose answers have arrived.</summary>
    void Update();
}

using Akuru.Engine;

namespace Akuru.Game.Shell;

/// <summary>
/// What the start screen and the sign-in and leaderboard screens ask of the social layer. The online code
/// gives the real one at boot; until then <see cref="NotSignedIn"/> answers.
/// </summary>
public interface ISocialHooks
{
    /// <summary>
    /// The first name of a player who has signed in before, or null when nobody has; empty for a known player
    /// whose profile gave no first name.
    /// </summary>
    string? ReturningPlayerName { get; }

    /// <summary>The full name of the player signed in now, once the profile is read; null otherwise.</summary>
    string? SignedInName => null;

    /// <summary>The connect prompt's button: sign in or sign up.</summary>
    void Connect();

    /// <summary>The all-levels leaderboard page; <paramref name="tell"/> gets a line for the player on how it went.</summary>
    void OpenLeaderboard(Action<string>? tell = null);

    /// <summary>Invites friends to the game with <paramref name="message"/>; <paramref name="tell"/> as above.</summary>
    void InviteFriends(string message, Action<string>? tell = null);
}

/// <summary>The social layer before sign-in exists: nobody is known and every request is logged and dropped.</summary>
public sealed class NotSignedIn(Log log) : ISocialHooks
{
    public const string Unavailable = "Signing in is not available right now. Please try again in a moment.";
    public string? ReturningPlayerName => null;
    public void Connect() => log.Info("not signed in: sign-in is not available");

    public void OpenLeaderboard(Action<string>? tell = null)
    {
        log.Info("not signed in: no leaderboard page to open");
        tell?.Invoke(Unavailable);
    }

    public void InviteFriends(string message, Action<string>? tell = null)
    {
        log.Info("not signed in: no friends to invite");
        tell?.Invoke(Unavailable);
    }
}

/// <summary>
/// The start-up's services, set once at boot like the ads layer: the social hooks, the keyboard app's web site,
/// the recorded voices and whether popped letters are spoken.
/// </summary>
public static class ShellServices
{
    private static ISocialHooks? social;

    public static void Configure(ISocialHooks? hooks = null, string? keyboardSite = null, VoiceBook? voices = null, bool? speakLetters = null)
    {
        if (hooks != null) social = hooks;
        if (keyboardSite != null) KeyboardSite = keyboardSite;
        if (voices != null) Voices = voices;
        if (speakLetters != null) SpeakLetters = speakLetters.Value;
    }

    /// <summary>Puts everything back as at boot; for tests.</summary>
    public static void Reset()
    {
        social = null;
        KeyboardSite = "";
        Voices = VoiceBook.None;
        SpeakLetters = true;
    }

    public static ISocialHooks Social(GameEngine engine) => social ??= new NotSignedIn(engine.Log);

    /// <summary>The keyboard app's web site; empty hides the link to it.</summary>
    public static string KeyboardSite { get; private set; } = "";

    public static VoiceBook Voices { get; private set; } = VoiceBook.None;

    /// <summary>Say a letter's name when it is popped or shown in a lesson.</summary>
    public static bool SpeakLetters { get; private set; } = true;

    /// <summary>
    /// The keyboard app's download page, or null when no site is set or the setting is not a web address.
    /// The path is joined by the address parser, so a site with a path or a trailing slash still works.
    /// </summary>
    public static string? KeyboardDownloadPage(string site)
    {
        if (string.IsNullOrWhiteSpace(site)) return null;
        if (!Uri.TryCreate(site.Trim().TrimEnd('/') + "/", UriKind.Absolute, out var root)) return null;
        if (root.Scheme != Uri.UriSchemeHttps && root.Scheme != Uri.UriSchemeHttp) return null;
        return new Uri(root, "download/").AbsoluteUri;
    }
}

using Akuru.Engine;

namespace Akuru.Game.Shell;

/// <summary>
/// What the start screen and the sign-in and leaderboard screens ask of the social layer. The online code
/// gives the real one at boot; until then <see cref="NotSignedIn"/> answers.
/// </summary>
public interface ISocialHooks
{
    /// <summary>The first name of a player who has signed in before, or null when nobody has.</summary>
    string? ReturningPlayerName { get; }

    /// <summary>The connect prompt's button: sign in or sign up.</summary>
    void Connect();

    /// <summary>The all-levels leaderboard page.</summary>
    void OpenLeaderboard();

    /// <summary>Invites friends to the game with <paramref name="message"/>.</summary>
    void InviteFriends(string message);
}

/// <summary>The social layer before sign-in exists: nobody is known and every request is logged and dropped.</summary>
public sealed class NotSignedIn(Log log) : ISocialHooks
{
    public string? ReturningPlayerName => null;
    public void Connect() => log.Info("not signed in: sign-in is not available");
    public void OpenLeaderboard() => log.Info("not signed in: no leaderboard page to open");
    public void InviteFriends(string message) => log.Info("not signed in: no friends to invite");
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

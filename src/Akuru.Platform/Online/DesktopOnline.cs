using Akuru.Engine;
using Akuru.Platform.Browser;
using Akuru.Platform.Social;

namespace Akuru.Platform.Online;

/// <summary>
/// Everything the game's online classes use, made once at boot and handed down: the leaderboard client, the
/// social network, the browser and the settings they were made from.
/// </summary>
public sealed record DesktopOnline(LeaderboardClient Leaderboard, ISocialNetwork Social, IBrowser Browser, LeaderboardSettings Settings)
{
    /// <summary>
    /// The desktop's services: the configured server, or <paramref name="embeddedServer"/> when none is set;
    /// the sign-in kept in $XDG_DATA_HOME/akuru; pages opened with xdg-open.
    /// </summary>
    public static DesktopOnline Create(GameSettings settings, Uri? embeddedServer, ISignInPrompt signInPanel, Log log, HttpClient? http = null)
    {
        var read = LeaderboardSettings.From(settings, embeddedServer);
        // One client for the whole run; a stuck server must not hold a level end for ever.
        http ??= new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        var browser = new XdgBrowser(log);
        var social = new DesktopSocialNetwork(new SocialClient(http, read.BaseAddress), TokenFile.InDataFolder(log), signInPanel, browser, log);
        return new DesktopOnline(new LeaderboardClient(http, read), social, browser, read);
    }
}

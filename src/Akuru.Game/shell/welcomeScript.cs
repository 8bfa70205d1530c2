using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;

namespace Akuru.Game.Shell;

/// <summary>
/// The start screen: the version, the greeting of a returning player (once a run), the play button with its
/// choice panel and connect prompt, the information panel, the leaderboard page, invitations and the link to
/// the keyboard app.
/// </summary>
public sealed class welcomeScript : Behaviour
{
    public const string Greeting = "Welcome back, ";
    public const string InviteMessage = "Come play this great game!";

    public GameObject? welcome;
    public GameObject? version;
    public GameObject? levelchoosepanel;
    public GameObject? infopanel;
    public GameObject? fbconnect;
    /// <summary>Tells the player how the invite and leaderboard buttons went.</summary>
    public StartNotice? notice;

    /// <summary>The greeting has been shown in this run of the game.</summary>
    public static bool setwelcome;

    private ISocialHooks Social => ShellServices.Social(Game);

    public override void Start()
    {
        if (version?.GetComponentInChildren<Text>() is { } label) label.text = "Ver " + Game.Application.version;
        levelchoosepanel?.Hide();
        infopanel?.Hide();
        if (welcome == null) return;
        welcome.LocalPosition = gameObject.LocalPosition;
        var name = Social.ReturningPlayerName;
        if (welcome.GetComponentInChildren<Text>() is { } words) words.text = Greeting + (name ?? "");
        welcome.Hide();
        // A phone reports a network without asking the server; so does this, and a stale one only costs a greeting.
        var online = Game.Application.internetReachability != NetworkReachability.NotReachable;
        if (online && name != null && !setwelcome)
        {
            welcome.Show();
            setwelcome = true;
        }
    }

    public void playbutton()
    {
        if (Social.ReturningPlayerName == null) fbconnect?.Show();
        levelchoosepanel?.Show();
    }

    public void restartfreemode()
    {
        destroyer.reset(Time);
        FreeMode.FreeModeHit.balloonhitcount = 0;
        Game.Scenes.LoadScene(SceneNames.FreeMode);
    }

    public void infopnaelLoad() => infopanel?.Show();

    public void infoCloseButton() => infopanel?.Hide();

    public void apprequst()
    {
        if (Social.SignedInName == null) notice?.SignInAsked();
        Social.InviteFriends(InviteMessage, Tell);
    }

    private void Tell(string line) => notice?.Tell(line);

    public void getQuindle()
    {
        var page = ShellServices.KeyboardDownloadPage(ShellServices.KeyboardSite);
        if (page == null)
        {
            Game.Log.Warn("the keyboard app's web site is not set to a web address; not opening it");
            return;
        }
        Game.Application.OpenURL(page);
    }

    public void Allweburl()
    {
        if (Social.SignedInName == null) notice?.SignInAsked();
        Social.OpenLeaderboard(Tell);
    }
}

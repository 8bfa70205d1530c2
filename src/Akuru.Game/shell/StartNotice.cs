using System.Collections;
using Akuru.Engine;

namespace Akuru.Game.Shell;

/// <summary>
/// A card (or a bare line) that tells the player how a button press went and, on the start screen, who is
/// signed in once a sign-in asked for there has worked. A line stays for <see cref="Seconds"/> of real time.
/// </summary>
public sealed class StartNotice : Behaviour
{
    public const float Seconds = 6f;
    public const string SignedInAs = "Signed in as ";

    /// <summary>The card and its line.</summary>
    public GameObject? card;
    public Text? line;
    /// <summary>A second, smaller line for what follows a line break, such as a web address; shrunk to fit on one line.</summary>
    public Text? detail;
    public float detailLargest = 18;
    /// <summary>The connect prompt, put away once the player is signed in.</summary>
    public GameObject? prompt;
    /// <summary>Off where the screen shows the signed-in player itself.</summary>
    public bool reportSignIn = true;

    private bool asked;
    private string? signedIn;
    private Routine? showing;

    private ISocialHooks Social => ShellServices.Social(Game);

    public override void Start()
    {
        card?.Hide();
        // A stranger's sign-in is news; a known player's own greeting already says who it is.
        asked = Social.ReturningPlayerName == null;
        signedIn = Social.SignedInName;
    }

    /// <summary>The player asked for something that needs a sign-in; the one that follows is reported.</summary>
    public void SignInAsked() => asked = true;

    public void Tell(string text, float seconds = Seconds)
    {
        if (card == null || line == null) return;
        var cut = text.IndexOf('\n');
        line.text = cut < 0 || detail == null ? text : text[..cut];
        if (detail != null)
        {
            var rest = cut < 0 ? "" : text[(cut + 1)..];
            detail.text = rest;
            // About 0.6 em a character: an address has no spaces to wrap at, so it gets smaller instead.
            if (rest.Length > 0) detail.fontSize = Math.Min(detailLargest, detail.size.X / (0.6f * rest.Length));
        }
        card.Show();
        if (showing != null) StopCoroutine(showing);
        showing = StartCoroutine(HideAfter(seconds));
    }

    public override void Update()
    {
        var now = Social.SignedInName;
        if (now == signedIn) return;
        signedIn = now;
        if (now == null || !asked || !reportSignIn) return;
        asked = false;
        prompt?.Hide();
        Tell(SignedInAs + now);
    }

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        card?.Hide();
        showing = null;
    }
}

/*
 * Builds the account screen on top of the sign-in scene and then keeps it in step with the
 * sign-in. Build adds a second card over the one SocialScenes.SignIn made, hands the score row and
 * its list to an FBtextScript, and gives both cards to an AccountView. From then on AccountView
 * polls the login state every frame, swaps the cards when it changes and calls ScoreQuery on the
 * script. The buttons never touch the cards themselves.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Online;
using Akuru.Game.Progress;
using Akuru.Game.Shell;

namespace Akuru.Game.Scenes;

/// <summary>
/// The account screen: signed out, what signing in is for and the button that does it; signed in, who the
/// player is, the scores of the friends who play, and signing out.
/// </summary>
internal static class AccountScene
{
    public const int ListRows = 6;

    public static void Build(Scene scene, GameAssets assets)
    {
        // Has to come first: the lookups below go by name without a null check, so Canvas,
        // clickSound and card must be in the scene when this returns.
        SocialScenes.SignIn(scene, assets);
        var look = assets.Level;
        var canvas = scene.Find("Canvas")!;
        var click = scene.Find("clickSound")!.GetComponent<AudioSource>();
        var signedOut = scene.Find("card")!;
        var script = scene.Add(new GameObject(nameof(FBtextScript))).AddComponent(new FBtextScript { backToStart = false, signInOnStart = false });

        var signedIn = UiKit.Card(scene, canvas, "account", 300, 560, look, 480, 700).gameObject;
        if (look.Ribbon != null) UiKit.Card(scene, signedIn, "ribbon", 0, -350, look.Ribbon, new Vector2(440, 106)).raycastTarget = false;
        UiKit.Label(scene, signedIn, "title", 0, -360, "Your friends", 34, Color.White, bold: true, width: 300).outline = UiKit.RibbonInk;
        var who = UiKit.Label(scene, signedIn, "who", 0, -270, "", 24, UiKit.Ink, width: 440);

        var list = UiKit.Node(scene, signedIn, "scoreScroll", 0, 0);
        // The hidden template for a friend's row. Counted from its -200 in steps of 66, six rows
        // end at 130, clear of the notice at 180; check that sum before changing ListRows or the
        // spacing.
        var row = UiKit.Node(scene, signedIn, "scorepanel", 0, -200);
        row.AddComponent(new Image { size = new Vector2(430, 56), color = UiKit.Navy.WithAlpha(0.06f), raycastTarget = false });
        UiKit.Picture(scene, row, "Image", -180, 0, null, new Vector2(48, 48)).color = Color.White;
        var name = UiKit.Label(scene, row, "name", -10, 0, "", 22, UiKit.Ink, width: 280);
        name.alignment = TextAlign.Left;
        // A friend's name is theirs, in every language.
        name.verbatim = true;
        UiKit.Label(scene, row, "score", 170, 0, "", 24, UiKit.Navy, bold: true, width: 110);
        row.Hide();
        (script.scorepanel, script.scoreScroll, script.rowSpacing, script.maxRows) = (row, list, 66, ListRows);
        var none = UiKit.Label(scene, signedIn, "none", 0, -60, "No scores yet. Invite your friends to play!", 22, UiKit.Ink, width: 420, height: 80);
        none.wrap = true;

        var notice = SocialScenes.Notice(scene, signedIn, 0, 180);
        UiKit.TextButton(scene, signedIn, "invite", 0, 240, look.WideButton, new Vector2(260, 76), "Invite",
            () => ShellServices.Social(scene.Engine).InviteFriends(welcomeScript.InviteMessage, line => notice.Tell(line)), click);
        // Only calls LogOut; the cards swap once AccountView reads IsLoggedIn as false.
        UiKit.TextButton(scene, signedIn, "signout", 0, 312, look.BonusButton, new Vector2(200, 60), "Sign out", script.LogOut, click, UiKit.RibbonInk);

        // Sits on an object of its own, outside both cards, so hiding a card does not hide the
        // view that must show it again.
        scene.Add(new GameObject("accountView")).AddComponent(new AccountView
        {
            signedOut = signedOut, signedIn = signedIn, who = who, none = none.gameObject, list = list, script = script,
        });
    }
}

/// <summary>Shows the signed-in or the signed-out card as the sign-in changes, and asks for the friends' scores once a sign-in.</summary>
internal sealed class AccountView : Behaviour
{
    public GameObject signedOut = null!, signedIn = null!, none = null!, list = null!;
    public Text who = null!;
    public FBtextScript script = null!;
    /// <summary>
    /// Null until the first Update, so that frame counts as a change whether the player is in or
    /// out, and one card gets hidden.
    /// </summary>
    private bool? wasIn;

    public override void Update()
    {
        // With no social service the player counts as signed out.
        var isIn = OnlineServices.Social?.IsLoggedIn == true;
        if (isIn != wasIn)
        {
            wasIn = isIn;
            if (isIn) signedIn.Show();
            else signedIn.Hide();
            if (isIn) signedOut.Hide();
            else signedOut.Show();
            // Inside the change check, so one sign-in asks once, not every frame; signing out and
            // in again asks anew.
            if (isIn) script.ScoreQuery();
        }
        if (!isIn) return;
        // Read every frame, so a name stored after the sign-in still appears; until then the line
        // is just "Signed in".
        var name = Game.Prefs.GetString(PreferenceKeys.FullName);
        who.text = name.Length > 0 ? "Signed in as " + name : "Signed in";
        // Goes by the rows present, so the hint also shows while the scores are still on their
        // way.
        if (list.Children.Count > 0) none.Hide();
        else none.Show();
    }
}

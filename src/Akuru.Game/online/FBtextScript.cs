using System.Collections;
using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Platform.Browser;
using Akuru.Platform.Online;
using Akuru.Platform.Social;

namespace Akuru.Game.Online;

/// <summary>
/// The player's link to the social network and the leaderboard server: signs in, reads the profile, keeps the
/// names and ids, registers the player with the server for its own player id, uploads best scores and lists
/// the scores the network keeps for the game.
/// </summary>
public sealed class FBtextScript : Behaviour
{
    public const string fbfullName = PreferenceKeys.FullName;
    public const string fbid = PreferenceKeys.SocialId;
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email"];
    public const string ProfileQuery = "me?fields=first_name,id,email,last_name";
    public const string ScoresQuery = "/app/scores?fields=score,user.limit(30)";

    /// <summary>The registration address of the configured server.</summary>
    public static string api_url => OnlineServices.Leaderboard?.RegistrationAddress.ToString() ?? "";
    public static string scoreSaveUrl => OnlineServices.Leaderboard?.ScoreSaveAddress.ToString() ?? "";

    public string fbName = "", fblastname = "", fb_id = "", fbemail = "";
    /// <summary>One row of the score list (children "name", "score", "Image") and the list it is copied into.</summary>
    public GameObject? scorepanel;
    public GameObject? scoreScroll;
    /// <summary>How far apart the rows of the score list stand, in canvas pixels.</summary>
    public float rowSpacing = 64;
    /// <summary>How many rows the list has room for; the best come first.</summary>
    public int maxRows = int.MaxValue;
    /// <summary>On the social screen the back key returns to the start screen.</summary>
    public bool backToStart;
    /// <summary>Signs a known player in when the scene starts; off for one made for a button that signs in itself.</summary>
    public bool signInOnStart = true;

    private static ISocialNetwork? Social => OnlineServices.Social;

    public override void Start()
    {
        if (!signInOnStart || Game.Prefs.GetString(fbid).Length == 0) return;
        fbConnect();
    }

    public void fbConnect()
    {
        if (Social is not { } social) return;
        if (social.IsInitialized)
        {
            if (Game.Prefs.GetString(PreferenceKeys.PlayerId).Length == 0)
            {
                Game.Log.Info("facebook log when user id 0");
                Login();
            }
            else if (social.IsLoggedIn) StartCoroutine(BestsUpload.SendMissing());
            social.ActivateApp();
            return;
        }
        Game.Log.Info("facebook Init");
        social.Init(InitCallBack);
    }

    public void InitCallBack()
    {
        if (Social is not { IsInitialized: true } social) return;
        social.ActivateApp();
        if (!social.IsLoggedIn) social.LogInWithReadPermissions(ReadPermissions, LoginCallBack);
        else if (Game.Prefs.GetString(PreferenceKeys.PlayerId).Length > 0) StartCoroutine(BestsUpload.SendMissing());
    }

    public void Login()
    {
        if (Social is not { } social) return;
        if (social.IsLoggedIn) ShowUI();
        else social.LogInWithReadPermissions(ReadPermissions, LoginCallBack);
    }

    public void LoginCallBack(LoginResult result)
    {
        if (IsDestroyed) return;
        if (!string.IsNullOrEmpty(result.Error))
        {
            Game.Log.Info("Login Error : " + result.Error);
            return;
        }
        Game.Log.Info("Login Succuss ");
        ShowUI();
    }

    public void ShowUI()
    {
        if (Social is { IsLoggedIn: true } social) social.GraphRequest(ProfileQuery, NameCallBack);
    }

    public void NameCallBack(GraphResult result)
    {
        if (IsDestroyed) return;
        Game.Log.Info("name" + result.RawResult);
        if (!string.IsNullOrEmpty(result.Error) || result.ResultDictionary is not { } profile) return;
        fbName = Text(profile, "first_name");
        fblastname = Text(profile, "last_name");
        fb_id = Text(profile, "id");
        fbemail = Text(profile, "email");
        var prefs = Game.Prefs;
        prefs.SetString(PreferenceKeys.FirstName, fbName);
        prefs.SetString(fbid, fb_id);
        prefs.Save();
        prefs.SetString(fbfullName, fbName + " " + fblastname);
        prefs.Save();
        StartCoroutine(Upload());
    }

    /// <summary>Registers the player with the leaderboard server and keeps the player id it gives.</summary>
    public IEnumerator Upload()
    {
        if (OnlineServices.Leaderboard is not { } server) yield break;
        // The server registers only the account whose token comes with the request.
        if (OnlineServices.TokenText is not { Length: > 0 } token)
        {
            Game.Log.Info("serverfail no access token");
            yield break;
        }
        var sent = server.RegisterAsync(fbName + " " + fblastname, fbemail, fb_id, token);
        while (!sent.IsCompleted) yield return null;
        var reply = sent.IsCompletedSuccessfully ? sent.Result : ServerReply.Failed(sent.Exception?.GetBaseException().GetType().Name ?? "cancelled");
        if (!reply.Completed)
        {
            Game.Log.Info("serverfail " + reply.Error);
            yield break;
        }
        Game.Log.Info("Form upload complete!");
        Game.Log.Info("response " + reply.Body);
        // An id is kept whatever the reply says of success; an empty one would only lose the one kept before.
        if (RegistrationReplies.UserIdToStore(reply.Body) is not { } id) yield break;
        Game.Prefs.SetString(PreferenceKeys.PlayerId, id);
        Game.Prefs.Save();
        Game.Log.Info("response user id " + id);
        StartCoroutine(BestsUpload.SendMissing());
    }

    public void LogOut()
    {
        Social?.LogOut();
        ShowUI();
    }

    public void ScoreQuery() => Social?.GraphRequest(ScoresQuery, ScoreCallBack);

    public void ScoreCallBack(GraphResult result)
    {
        if (IsDestroyed || scoreScroll == null || scorepanel == null) return;
        if (result.ResultDictionary?.GetValueOrDefault("data") is not IEnumerable<object?> entries) return;
        foreach (var child in scoreScroll.Children.ToArray()) Destroy(child);
        // Rows stand where the template stands, one spacing apart, whatever lies between the template and the list.
        var first = scoreScroll.InverseTransformPoint(scorepanel.Position);
        var k = 0;
        foreach (var entry in entries.OfType<IReadOnlyDictionary<string, object?>>().Take(maxRows))
        {
            var user = entry.GetValueOrDefault("user") as IReadOnlyDictionary<string, object?>;
            var row = Instantiate(scorepanel, scorepanel.Position, scoreScroll);
            row.LocalPosition = first + new System.Numerics.Vector3(0, rowSpacing * k++, 0);
            row.Show();
            SetText(row, "name", user == null ? "" : Text(user, "name"));
            SetText(row, "score", Text(entry, "score"));
            if (user == null || Text(user, "id") is not { Length: > 0 } id) continue;
            Social?.GraphRequest(id + "/picture?width=300&height=300", picture => ShowPicture(row, picture));
        }
    }

    private void ShowPicture(GameObject row, GraphResult picture)
    {
        if (row.IsDestroyed || picture.Picture is not { } bytes) return;
        if (Pictures.Corner(bytes, 100, "avatar") is not { } sprite) return;
        var image = row.FindChild("Image")?.GetComponent<Image>();
        if (image != null) image.sprite = sprite;
    }

    /// <summary>The level-1 board with no player in it.</summary>
    public static void weburl()
    {
        if (OnlineServices.Leaderboard is { } server) OnlineServices.Browser?.Open(server.PlainBoardAddress, BrowserOptions.Default);
    }

    public override void Update()
    {
        if (backToStart && Game.Input.GetKeyDown(Key.Escape)) Game.Scenes.LoadScene(Scenes.SceneNames.StartScreen);
    }

    /// <summary>Uploads a best score for a level ("1" … "20", "5000" for free mode); started and not waited for.</summary>
    public static IEnumerator sendHighScoreToLeaderBoard(string lvl, string highscore)
    {
        if (OnlineServices.TokenText is not { } token || OnlineServices.Leaderboard is not { } server || OnlineServices.Game is not { } game) yield break;
        var id = game.Prefs.GetString(PreferenceKeys.PlayerId);
        game.Log.Info("save user id " + id);
        var payload = server.ScorePayloadFor(id, lvl, highscore);
        game.Log.Debug("encript headers =" + payload);
        var sent = server.UploadScoreAsync(payload, token);
        while (!sent.IsCompleted) yield return null;
        var reply = sent.IsCompletedSuccessfully ? sent.Result : ServerReply.Failed(sent.Exception?.GetBaseException().GetType().Name ?? "cancelled");
        if (reply.Completed) game.Log.Info("Form upload complete!");
        else game.Log.Info("serverfail " + reply.Error);
    }

    private static string Text(IReadOnlyDictionary<string, object?> from, string key) => from.GetValueOrDefault(key) switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        var other => other.ToString() ?? "",
    };

    private static void SetText(GameObject row, string child, string text)
    {
        var label = row.FindChild(child)?.GetComponent<Text>();
        if (label != null) label.text = text;
    }
}

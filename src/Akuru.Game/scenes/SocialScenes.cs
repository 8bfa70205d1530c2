using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Game.Shell;

namespace Akuru.Game.Scenes;

/// <summary>
/// The sign-in screen and the leaderboard screen. Each says what it is for, offers its one action through the
/// social hooks and leads back to the start screen; the back key does too.
/// </summary>
internal static class SocialScenes
{
    public static void SignIn(Scene scene, GameAssets assets) => Build(scene, assets, "Sign in",
        "Sign in to keep your best scores on the leaderboard, see how your friends are doing and invite them to play.",
        "Sign in", (engine, _) => ShellServices.Social(engine).Connect());

    public static void Leaderboard(Scene scene, GameAssets assets) => Build(scene, assets, "Leaderboard",
        "See the best scores of every level, yours among them, on the game's leaderboard.",
        "Open", (engine, notice) => ShellServices.Social(engine).OpenLeaderboard(line => notice.Tell(line)));

    /// <summary>A line under a screen's buttons that says how a press went.</summary>
    public static StartNotice Notice(Scene scene, GameObject parent, float x, float y)
    {
        var node = UiKit.Node(scene, parent, "notice", x, y);
        var label = UiKit.Label(scene, node, "noticeText", 0, -12, "", 20, UiKit.Navy, bold: true, width: 420, height: 48);
        label.wrap = true;
        var detail = UiKit.Label(scene, node, "noticeDetail", 0, 26, "", 16, UiKit.Ink, width: 420, height: 22);
        return node.AddComponent(new StartNotice { card = node, line = label, detail = detail, detailLargest = 16, reportSignIn = false });
    }

    private static void Build(Scene scene, GameAssets assets, string title, string about, string action, Action<GameEngine, StartNotice> act)
    {
        var look = assets.Level;
        LevelKit.Camera(scene);
        LevelKit.Sky(scene, assets.Sky, assets.Clouds);
        scene.Add(new GameObject("screen")).AddComponent(new screen());
        var exits = scene.Add(new GameObject("destroyer")).AddComponent(new destroyer());
        scene.Add(new GameObject("backKey")).AddComponent(new BackToStart());
        var click = scene.Add(new GameObject("clickSound")).AddComponent(new AudioSource { clip = look.ClickSound, volume = 0.6f });
        var canvas = LevelKit.Canvas(scene);
        var card = UiKit.Card(scene, canvas, "card", 300, 500, look, 480, 470).gameObject;
        UiKit.Ribbon(scene, card, look, -235, title);
        UiKit.Label(scene, card, "about", 0, -70, about, 26, UiKit.Ink, width: 420, height: 170).wrap = true;
        var notice = Notice(scene, card, 0, 175);
        UiKit.TextButton(scene, card, "action", 0, 90, look.WideButton, new Vector2(260, 84), action, () => act(scene.Engine, notice), click);
        UiKit.IconButton(scene, canvas, "back", 48, 68, look.MenuButton, 72, exits.MainMenuLoad, click).cancel = true;
    }
}

/// <summary>The back key of a side screen leads to the start screen.</summary>
internal sealed class BackToStart : Behaviour
{
    public override void Update()
    {
        if (!Game.Input.GetKeyDown(Key.Escape)) return;
        Time.timeScale = 1;
        Game.Scenes.LoadScene(SceneNames.StartScreen);
    }
}

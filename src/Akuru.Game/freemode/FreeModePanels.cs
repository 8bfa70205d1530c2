/*
 * Builds the free-mode canvas in one pass and hands its pieces to the behaviours that run them.
 * Build calls the private helpers in turn; they store panels, labels and animations in the fields
 * of FreeModeTimeCount, FreeModeHit and BonusCloudMovement, and bind buttons to methods of those
 * and of the exits. No state is kept here, so those fields and the objects' names are the links
 * left afterwards. Top-level positions are centres on a 600 by 1024 canvas; those inside a panel
 * count from the panel's centre, with y growing downwards.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Levels;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;

namespace Akuru.Game.FreeMode;

/// <summary>
/// What free mode shows over its sky: the balloons-left counter with its miss flash, the clock, the title, the
/// tutorial character, pause and results, and the bonus cloud's three panels, wired into their behaviours.
/// </summary>
internal static class FreeModePanels
{
    /// <summary>
    /// The behaviours must exist before this call, because fields are filled and button handlers
    /// bound on them at once.
    /// </summary>
    public static void Build(Scene scene, GameObject canvas, GameAssets assets, FreeModeLook free, FreeModeTimeCount c,
        FreeModeHit hit, BonusCloudMovement cloud, destroyer exits)
    {
        var look = assets.Level;
        // One source serves the buttons of the pause, results and cloud panels.
        var click = scene.Add(new GameObject("clickSound")).AddComponent(new AudioSource { clip = look.ClickSound, volume = 0.6f });

        Flash(scene, canvas, free, hit);
        Counter(scene, canvas, assets, hit);
        Clock(scene, canvas, look, c);
        var tap = UiKit.Label(scene, canvas, "taptext", 300, 118, "Type the letter on the balloon", 22, UiKit.Navy);
        tap.outline = Color.White; // it stands on the sky
        c.taptext = tap.gameObject;
        // Free mode has no final seconds, so its big countdown stays hidden.
        c.finalcount = UiKit.Label(scene, canvas, "finalcount", 300, 300, "", 150, UiKit.Alarm, bold: true, width: 400, height: 200).gameObject;

        Character(scene, canvas, look, c);

        LevelPanels.Dim(scene, canvas, c);
        c.levelNamepanel = Title(scene, canvas, look);
        LevelPanels.Ready(scene, canvas, c);
        // The shared pause panel gets free mode's own restart here; the results card restarts
        // through c instead.
        LevelPanels.PausePanel(scene, canvas, look, c, exits, click, exits.restartfreemode);
        Results(scene, canvas, look, c, exits, click, assets.KeySprite);
        CloudPanels(scene, canvas, assets, free, cloud, click);
    }

    private static void Flash(Scene scene, GameObject canvas, FreeModeLook free, FreeModeHit hit)
    {
        // Centred at (300, 512) with the full 600 by 1024, it covers the whole canvas. It is built
        // visible: FreeModeHit hides it at its start and shows it for 0.1 s at a miss.
        var flash = UiKit.Picture(scene, canvas, "whitebackground", 300, 512, free.Flash, new Vector2(600, 1024));
        hit.whitebackground = flash.gameObject;
    }

    /// <summary>A red balloon and "X 10": how many more may escape. It jolts at every miss.</summary>
    private static void Counter(Scene scene, GameObject canvas, GameAssets assets, FreeModeHit hit)
    {
        var indicator = UiKit.Picture(scene, canvas, "balloonAnim", 46, 54, assets.Look.Red, new Vector2(44, 54));
        // The resting state, set before the Animator below starts with it; FreeModeHit puts it
        // back after each jolt.
        hit.empty = new AnimatorController("miss still", new AnimationClip("still", 1f, true));
        // One loop lasts 0.1 s, as long as FreeModeHit leaves it on. The second value swings once
        // between -22 and 22, the fourth twice between -3 and 3: t = 0.125 gives about 15.6 and 3,
        // t = 0.25 gives 22 and 0. Both are 0 at either end, so the loop joins without a jump.
        hit.balloonmiss = new AnimatorController("miss", new AnimationClip("miss", 0.1f, true, null,
            t => new AnimationPose(1.3f, 22f * MathF.Sin(t * MathF.Tau), 1f, 3f * MathF.Sin(t * MathF.Tau * 2))));
        // Unscaled time matches the real-time wait that ends the jolt in FreeModeHit.
        indicator.gameObject.AddComponent(new Animator { runtimeAnimatorController = hit.empty, unscaledTime = true });
        // FreeModeHit finds this label by its name and rewrites it at a miss, so "X 10" becomes "X
        // 09". Keep the name and the "X " prefix in step with it.
        var left = UiKit.Label(scene, canvas, FreeModeHit.CountLabel, 112, 56, "X " + FreeModeHit.BalloonsToLose, 38, UiKit.Navy, bold: true, width: 110);
        left.outline = Color.White;
    }

    private static void Clock(Scene scene, GameObject canvas, Scenes.LevelLook look, FreeModeTimeCount c)
    {
        if (look.Clock != null) UiKit.Picture(scene, canvas, "clock", 466, 56, look.Clock, UiKit.CanvasSize(look.Clock, 0.8f));
        var time = UiKit.Label(scene, canvas, "timeText", 534, 56, "000", 40, UiKit.Navy, bold: true, width: 110);
        time.outline = Color.White;
        c.timeAudio = scene.Add(new GameObject("timeAudio"));
        c.timeAudio.AddComponent(new AudioSource { clip = look.MilestoneSound });
    }

    private static GameObject Title(Scene scene, GameObject canvas, Scenes.LevelLook look)
    {
        var panel = UiKit.Card(scene, canvas, "levelNamepanel", 300, 440, look, 480, 320).gameObject;
        // A ribbon sits on its card's top edge, at minus half the card's height: 320 gives -160
        // here, 640 gives -320 on the results. Change both together.
        LevelPanels.Ribbon(scene, panel, look, -160, "Free mode");
        var letters = UiKit.Label(scene, panel, "letters", 0, -10, string.Join(" ", FreeModeBalloonControll.Glyphs), 30, UiKit.Ink, width: 430, height: 150);
        // The 22 glyphs joined by spaces may need more than one line in the 430-wide box.
        letters.wrap = true;
        UiKit.Label(scene, panel, "goal", 0, 100, $"Pop them all: {FreeModeHit.BalloonsToLose} may escape", 26, UiKit.Navy, width: 440);
        return panel;
    }

    /// <summary>Siya, who explains free mode the first time: a quick step in, 9.5 s of talk, a quick step out.</summary>
    private static void Character(Scene scene, GameObject canvas, Scenes.LevelLook look, FreeModeTimeCount c)
    {
        var frame = look.Idle ?? (look.Walk.Count > 0 ? look.Walk[0] : null);
        // With neither an idle nor a walking picture there is no character: siyadoris, its three
        // animations and introsound stay unset on c.
        if (frame == null) return;
        var size = UiKit.CanvasSize(frame);
        // Keeps the feet at y 690 whatever the picture's height: 300 high puts the centre at 540
        // and the lower edge at 690.
        var siya = UiKit.Picture(scene, canvas, "siyadoris", 150, 690 - size.Y / 2, frame, size).gameObject;
        siya.AddComponent(new Animator { unscaledTime = true });
        var walk = look.Walk.Count > 0 ? look.Walk : new[] { frame };
        var talk = look.Talk.Count > 0 ? look.Talk : new[] { frame };
        c.siyadoris = siya;
        // As t goes from 0 to 1 the offset closes from -140 to 0 and the picture fades in; halfway
        // it is at -70 and half clear. The way out mirrors this.
        c.siyaComein = new AnimatorController("siya hops in", new AnimationClip("in", 0.2f, false, walk, t => new AnimationPose(OffsetX: -140f * (1 - t), Alpha: t)));
        // Three frames or more play as 0, 1, 2, 1, so the loop returns to its start without
        // jumping from 2 to 0; frames after the third are not used. With fewer, the list plays as
        // it is.
        c.siyataking = new AnimatorController("siya talks", new AnimationClip("talk", 0.6f, true,
            talk.Count >= 3 ? new[] { talk[0], talk[1], talk[2], talk[1] } : talk));
        c.siyagoout = new AnimatorController("siya out", new AnimationClip("out", 0.2f, false, walk, t => new AnimationPose(OffsetX: -140f * t, Alpha: 1 - t)));

        // Its centre is 60 above the head's top edge and half its height is 85, so it overlaps the
        // picture by 25.
        var bubble = UiKit.Picture(scene, siya, "speech", 170, -size.Y / 2 - 60, look.SpeechBubble, new Vector2(400, 170)).gameObject;
        // "Ten" is written by hand, while the title and counter read BalloonsToLose; change the
        // words if that number changes.
        UiKit.Label(scene, bubble, "words", 0, -14, "Balloons keep coming! Ten may get away. Pop a cloud for a bonus.", 23, UiKit.Ink, width: 340, height: 120).wrap = true;
        // The 0.2 s delay equals the length of the hop in, so the words wait for the arrival.
        bubble.AddComponent(new ShowFor { after = 0.2f, seconds = 9.4f });

        c.introsound = scene.Add(new GameObject("introsound"));
        c.introsound.AddComponent(new AudioSource { clip = Shell.ShellServices.Voices.Tutorial ?? look.SpeechSound });
    }

    private static void Results(Scene scene, GameObject canvas, Scenes.LevelLook look, FreeModeTimeCount c, destroyer exits, AudioSource click, Sprite? keySprite)
    {
        var card = UiKit.Card(scene, canvas, "levelcomplete", 300, 500, look, 500, 640);
        var panel = card.gameObject;
        c.levelcomplete = panel;

        var glow = UiKit.Picture(scene, panel, "levelanimation", 0, -110, look.Twinkle, new Vector2(380, 380), UiKit.Gold.WithAlpha(0.4f));
        // Weightless, so the glow can be turned without falling off the card.
        glow.gameObject.AddComponent(new Rigidbody2D { gravityScale = 0 });
        c.levelanimation = glow.gameObject;
        // Only the turning of the glow: free mode fills its own stars.
        panel.AddComponent(new GameOver { levelanimation = glow.gameObject });

        LevelPanels.Ribbon(scene, panel, look, -320, "Game over");
        // Free mode's stars are silent and hidden until filled.
        LevelPanels.Stars(scene, panel, look, c, -125, sound: false);

        UiKit.Label(scene, panel, "LostScore", 0, 15, SavingData.scoreText + "  0", 46, UiKit.Navy, bold: true, width: 460);
        UiKit.Label(scene, panel, "best", 0, 75, "", 28, UiKit.Ink, width: 460);
        // Sharing and the board are extras, so they sit small above the ways on.
        UiKit.IconButton(scene, panel, "share", -45, 140, look.ShareButton, 72, c.fbshare, click);
        UiKit.IconButton(scene, panel, "board", 45, 140, look.BoardButton, 72, c.weburlfreemode, click);
        PractiseCard.Add(scene, panel, look, keySprite, 420);
        LevelPanels.RoundButtons(scene, panel, look, 232, click,
            ("Restart", look.RestartButton, c.restartingfreemode),
            ("Levels", look.LevelsButton, exits.levelselectScene),
            ("Menu", look.MenuButton, exits.MainMenuLoad));
    }

    /// <summary>The offer, the reward and the no-video panels, each over a light dim that keeps the sky in view.</summary>
    private static void CloudPanels(Scene scene, GameObject canvas, GameAssets assets, FreeModeLook free, BonusCloudMovement cloud, AudioSource click)
    {
        var look = assets.Level;

        // The dim is the root of each panel and the card its child, so the cloud behaviour needs
        // to hold only the root.
        var offer = Dimmed(scene, canvas, "bonusset");
        var card = UiKit.Card(scene, offer, "offerCard", 0, -62, look, 480, 470).gameObject;
        LevelPanels.Ribbon(scene, card, look, -235, "Bonus cloud!");
        // Near the top right corner of the 480 by 470 card, whose edges lie at 240 and -235.
        UiKit.IconButton(scene, card, "close", 214, -214, free.CloseButton, 64, cloud.bonusClose, click);
        // The picture is optional; without it the fixed size keeps the same room on the card. The
        // bunch and the space key below do likewise.
        UiKit.Picture(scene, card, "video", 0, -80, free.Video, free.Video != null ? free.Video.Size : new Vector2(240, 170));
        UiKit.Label(scene, card, "words", 0, 40, "Take a short letter lesson and win back lost balloons", 26, UiKit.Ink, width: 420, height: 80).wrap = true;
        SpaceHint(scene, card, free, 135, "to learn");
        cloud.bonusset = offer;

        var got = Dimmed(scene, canvas, "bonusgeted");
        // The variable is reused, so what follows goes on this second card; the third panel does
        // the same.
        card = UiKit.Card(scene, got, "gotCard", 0, -62, look, 480, 430).gameObject;
        LevelPanels.Ribbon(scene, card, look, -215, "Balloons back!");
        UiKit.Picture(scene, card, "bunch", -100, -40, free.Bunch, free.Bunch != null ? free.Bunch.Size * 0.85f : new Vector2(145, 180));
        var left = UiKit.Label(scene, card, "bonusballoon", 80, -50, "X " + FreeModeHit.BalloonsToLose, 64, UiKit.Navy, bold: true, width: 220, height: 100);
        left.outline = Color.White;
        UiKit.Label(scene, card, "words", 80, 10, "may escape now", 24, UiKit.Ink, width: 240);
        SpaceHint(scene, card, free, 115, "to play on");
        cloud.bonusgeted = got;

        var lose = Dimmed(scene, canvas, "bonuslose");
        card = UiKit.Card(scene, lose, "loseCard", 0, -62, look, 480, 400).gameObject;
        LevelPanels.Ribbon(scene, card, look, -200, "No lesson now");
        // Unlike the video and the bunch, the cloud picture is required, so its size needs no
        // fallback.
        UiKit.Picture(scene, card, "cloudPicture", 0, -70, free.Cloud, UiKit.CanvasSize(free.Cloud, 0.9f), Color.White.WithAlpha(0.9f));
        UiKit.Label(scene, card, "words", 0, 35, "There is no lesson to take just now. Maybe next cloud!", 24, UiKit.Ink, width: 420, height: 70).wrap = true;
        SpaceHint(scene, card, free, 110, "to play on");
        cloud.bonuslose = lose;
    }

    private static GameObject Dimmed(Scene scene, GameObject canvas, string name)
    {
        // Sits at the canvas centre, so a card placed at (0, -62) inside it stands at (300, 450).
        var dim = UiKit.Node(scene, canvas, name, 300, 512);
        // Takes clicks, so none falls through to the game behind it.
        dim.AddComponent(new Image { size = new Vector2(600, 1024), color = Color.FromRgb(0x1D3557, 0.35f) });
        return dim;
    }

    /// <summary>The space bar with its word on it, and what it does below.</summary>
    private static void SpaceHint(Scene scene, GameObject card, FreeModeLook free, float y, string what)
    {
        // Draws the hint only; no key press is read here.
        UiKit.Picture(scene, card, "spaceKey", 0, y, free.SpaceKey, free.SpaceKey != null ? free.SpaceKey.Size : new Vector2(248, 72));
        UiKit.Label(scene, card, "spaceWord", 0, y - 3, "SPACE", 28, UiKit.Navy, bold: true, width: 220);
        // Stands 52 below the key's centre: a key 72 high ends at 36, which leaves 16 to the
        // middle of this line.
        UiKit.Label(scene, card, "spaceDoes", 0, y + 52, what, 24, UiKit.Navy, width: 300);
    }
}

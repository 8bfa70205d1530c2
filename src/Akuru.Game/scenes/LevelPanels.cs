/*
 * Puts a level's display on its canvas (clock, time bar, bell, typing prompt, tutorial character,
 * pause panel and results) and hands the nodes to the level's controller by filling its fields.
 * Build runs while the scene is being assembled, before the controller is added to it, so the
 * controller joins with those fields set. When a panel appears is not decided here: only the
 * speech bubble times itself, through ShowFor, and the final-seconds label copies the clock
 * through MirrorLabel. Helpers that take a PlayController use just the fields a level's controller
 * shares with that type.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Progress;

namespace Akuru.Game.Scenes;

/// <summary>The clock, panels, stars and tutorial character of a level, wired into its controller.</summary>
internal static class LevelPanels
{
    /// <summary>
    /// Creation order matters here, since later canvas nodes draw over earlier ones. The glyphs set
    /// the size of the level-name card, and fieldY limits how low that card may sit.
    /// </summary>
    public static void Build(Scene scene, GameObject canvas, GameAssets assets, LevelController c, LevelRules rules, string[] glyphs, destroyer exits, float fieldY)
    {
        var look = assets.Level;
        // One audio source serves the buttons of the pause and result panels, so they share a
        // single clip and volume.
        var click = scene.Add(new GameObject("clickSound")).AddComponent(new AudioSource { clip = look.ClickSound, volume = 0.6f });

        Clock(scene, canvas, look, c, rules);

        var tap = UiKit.Label(scene, canvas, "taptext", 300, 146, "Type the letter on the balloon", 22, UiKit.Navy);
        tap.outline = Color.White; // it stands on the sky
        c.taptext = tap.gameObject;

        var finalcount = UiKit.Label(scene, canvas, "finalcount", 300, 300, "", 150, UiKit.Alarm.WithAlpha(0.6f), bold: true, width: 400, height: 200);
        finalcount.outline = Color.White;
        // The link to the clock is by node name: "timeText" must match the name Clock gives its
        // label. With no match this label keeps its empty text and no error is raised.
        finalcount.gameObject.AddComponent(new MirrorLabel { source = "timeText" });
        UiKit.Animate(finalcount.gameObject, UiKit.Pulse("hurry", 1f, 0.08f));
        c.finalcount = finalcount.gameObject;

        Character(scene, canvas, look, c);

        // Drawn in this order: overlay, then the panels over it.
        Dim(scene, canvas, c);
        c.levelNamepanel = LevelName(scene, canvas, look, rules, glyphs, fieldY);
        Ready(scene, canvas, c);
        PausePanel(scene, canvas, look, c, exits, click, exits.RestartOf(rules.Level));
        Complete(scene, canvas, look, rules, c, exits, click, assets.KeySprite);
        Lost(scene, canvas, look, rules, c, exits, click, assets.KeySprite);
    }

    /// <summary>
    /// Fills timecount, bellrigs, the two bell animations and timeAudio on the controller. The
    /// clock picture is optional, while the time label and bar are made in any case.
    /// </summary>
    private static void Clock(Scene scene, GameObject canvas, LevelLook look, LevelController c, LevelRules rules)
    {
        if (look.Clock != null) UiKit.Picture(scene, canvas, "clock", 478, 56, look.Clock, UiKit.CanvasSize(look.Clock, 0.8f));
        // The cast drops the fraction and "00" pads to two digits, so 60.5 starts as "60" and 5 as
        // "05".
        var time = UiKit.Label(scene, canvas, "timeText", 536, 56, ((int)rules.Time).ToString("00"), 40, UiKit.Navy, bold: true, width: 90);
        time.outline = Color.White;

        var bar = UiKit.Node(scene, canvas, "timecount", 300, 114);
        // A slider used as a read-out: with raycastTarget and interactable off, the player can't
        // drag the time. Centred at 300 and 440 wide, it spans x 80 to 520.
        c.timecount = bar.AddComponent(new Slider { track = look.BarTrack, fill = look.BarFill, size = new Vector2(440, 22), fillColor = Color.FromRgb(0x52B788), raycastTarget = false, interactable = false });

        var bell = UiKit.Node(scene, canvas, "bellrigs", 64, 56);
        bell.AddComponent(new Image { sprite = look.Bell, size = look.Bell != null ? UiKit.CanvasSize(look.Bell, 0.8f) : new Vector2(64, 64), raycastTarget = false });
        // The loop starts with the scene but at volume 0, so the bell is heard only once something
        // raises the volume.
        bell.AddComponent(new AudioSource { clip = look.BellSound, loop = true, playOnAwake = true, volume = 0 });
        // The same still controller goes to the Animator and to emptyanim, so assigning emptyanim
        // later puts the bell back exactly as it began.
        var still = new AnimatorController("bell still", new AnimationClip("still", 1, true));
        bell.AddComponent(new Animator { runtimeAnimatorController = still });
        c.bellrigs = bell;
        c.emptyanim = still;
        // One swing lasts 0.4 seconds: the second pose value goes 0, 20, 0, -20, 0 at each
        // quarter. It ends where it starts, so the loop repeats without a jump.
        c.bellriginanim = new AnimatorController("bell ringing",
            new AnimationClip("ring", 0.4f, true, null, t => new AnimationPose(1.08f, 20f * MathF.Sin(t * MathF.Tau))));

        c.timeAudio = scene.Add(new GameObject("timeAudio"));
        c.timeAudio.AddComponent(new AudioSource { clip = look.MilestoneSound });
    }

    /// <summary>
    /// The card's centre sits at 440 unless that would bring its body closer than 44 pixels to
    /// fieldY. For a card 400 high, fieldY 700 allows 456, so 440 stands; fieldY 660 allows only
    /// 416, so the card moves up to 416.
    /// </summary>
    private static GameObject LevelName(Scene scene, GameObject canvas, LevelLook look, LevelRules rules, string[] glyphs, float fieldY)
    {
        var card = CardLetters.For(glyphs);
        // Clear of the field, which tall keys lift.
        var y = Math.Min(440, fieldY - 44 - card.CardHeight / 2f);
        var panel = UiKit.Card(scene, canvas, "levelNamepanel", 300, y, look, 480, card.CardHeight).gameObject;
        Ribbon(scene, panel, look, card.RibbonY, $"LEVEL {rules.Level}");
        // What the level holds, under its number.
        var holds = UiKit.Label(scene, panel, "holds", 0, card.RibbonY + 20, Family(rules.Level), 19, Color.White, bold: true, width: 300, height: 26);
        holds.outline = Color.FromRgb(0xB5562F);
        UiKit.Label(scene, panel, "letters", 0, card.LettersY, card.Text, card.FontSize, UiKit.Ink, width: 440, height: card.LettersHeight);
        UiKit.Label(scene, panel, "goal", 0, card.GoalY, $"Score {rules.PassScore} to pass", CardLetters.GoalSize, UiKit.Navy);
        return panel;
    }

    /// <summary>The letters a level holds, as its heading names them.</summary>
    internal static string Family(int level) => level switch
    {
        <= 10 => "Base letters",
        <= 12 => "Aspirated letters",
        <= 14 => "Nasal letters",
        _ => "Letters with vowel signs",
    };

    /// <summary>
    /// Titles over ten characters use the smaller size to fit the 260-pixel width: "Try again!" has
    /// exactly ten and gets 36, "Level complete!" has fifteen and gets 30. Without ribbon art the
    /// title is still drawn. Panels pass minus half their height as y, which centres the ribbon on
    /// their top edge.
    /// </summary>
    internal static void Ribbon(Scene scene, GameObject parent, LevelLook look, float y, string title)
    {
        if (look.Ribbon != null) UiKit.Card(scene, parent, "ribbon", 0, y, look.Ribbon, new Vector2(460, 110)).raycastTarget = false;
        var label = UiKit.Label(scene, parent, "title", 0, y - 10, title, title.Length > 10 ? 30 : 36, Color.White, bold: true, width: 260);
        label.outline = UiKit.RibbonInk;
    }

    /// <summary>
    /// Fills siyadoris, its three animations and introsound on the controller. Without an idle or
    /// walk picture it returns early, and all of these stay as they were, the voice included.
    /// </summary>
    private static void Character(Scene scene, GameObject canvas, LevelLook look, LevelController c)
    {
        var frame = look.Idle ?? (look.Walk.Count > 0 ? look.Walk[0] : null);
        if (frame == null) return;
        var size = UiKit.CanvasSize(frame);
        // The centre is placed half a picture above 680, so the feet stand on that line whatever
        // the height: a picture 300 high is centred at 530.
        var siya = UiKit.Picture(scene, canvas, "siyadoris", 150, 680 - size.Y / 2, frame, size).gameObject;
        // Real time keeps the walk in step with the speech bubble, which ShowFor also times in
        // real time, even when game time is slowed or stopped.
        siya.AddComponent(new Animator { unscaledTime = true });
        var walk = look.Walk.Count > 0 ? look.Walk : new[] { frame };
        var talk = look.Talk.Count > 0 ? look.Talk : new[] { frame };
        c.siyadoris = siya;
        // Slides in from 320 pixels to the left over one second: the offset is -320 at the start,
        // -160 halfway and 0 at the end. The walk frames are repeated four times so the legs keep
        // moving along the way. The bubble's wait of 1 second matches this length, so change both
        // together.
        c.siyaComein = new AnimatorController("siya in", new AnimationClip("in", 1f, false, Repeat(walk, 4), t => new AnimationPose(OffsetX: -320f * (1 - t))));
        c.siyataking = new AnimatorController("siya talks", new AnimationClip("talk", 0.6f, true, Calm(talk)));
        c.siyagoout = new AnimatorController("siya out", new AnimationClip("out", 0.2f, false, walk, t => new AnimationPose(OffsetX: -320f * t, Alpha: 1 - t)));

        // The position counts from the character's centre, so the bubble's centre lies 60 pixels
        // above the top of the picture.
        var bubble = UiKit.Picture(scene, siya, "speech", 170, -size.Y / 2 - 60, look.SpeechBubble, new Vector2(400, 170)).gameObject;
        UiKit.Label(scene, bubble, "words", 0, -14, "Type the letter on each balloon to pop it. The keys below show how!", 24, UiKit.Ink, width: 340, height: 110).wrap = true;
        // The bubble waits for the walk in to end and goes before the walk out.
        bubble.AddComponent(new ShowFor { after = 1f, seconds = 7.4f });

        c.introsound = scene.Add(new GameObject("introsound"));
        // A tutorial voice from the shell's services wins, and the look's speech sound is the
        // fallback.
        c.introsound.AddComponent(new AudioSource { clip = Shell.ShellServices.Voices.Tutorial ?? look.SpeechSound });
    }

    // Closed, half, open, half: the mouth eases instead of snapping shut.
    private static IReadOnlyList<Sprite> Calm(IReadOnlyList<Sprite> talk) =>
        talk.Count >= 3 ? new[] { talk[0], talk[1], talk[2], talk[1] } : talk;

    /// <summary>
    /// Lays the frames end to end in a new array: three frames taken four times give twelve, in the
    /// order 1, 2, 3, 1, 2, 3 and so on.
    /// </summary>
    private static IReadOnlyList<Sprite> Repeat(IReadOnlyList<Sprite> frames, int times) =>
        Enumerable.Range(0, times).SelectMany(_ => frames).ToArray();

    /// <summary>The dimming overlay behind the pause panel and the results.</summary>
    internal static void Dim(Scene scene, GameObject canvas, PlayController c)
    {
        // Centred at (300, 512) with a size of 600 by 1024, it reaches from (0, 0) to (600, 1024).
        var dim = UiKit.Node(scene, canvas, "backgroundlay", 300, 512);
        dim.AddComponent(new Image { size = new Vector2(600, 1024), color = Color.Black.WithAlpha(0.5f) });
        c.backgroundlay = dim;
    }

    /// <summary>"Ready?", pulsing for the last moments of the intro.</summary>
    internal static void Ready(Scene scene, GameObject canvas, PlayController c)
    {
        var ready = UiKit.Label(scene, canvas, "count", 300, 440, "Ready?", 88, Color.White, bold: true, width: 520, height: 140);
        ready.outline = UiKit.Navy;
        UiKit.Animate(ready.gameObject, UiKit.Pulse("ready", 0.8f, 0.1f));
        c.count = ready.gameObject;
    }

    /// <summary>
    /// The restart action comes from the caller, as this panel knows no level number. It needs
    /// exits and c ready at build time, because the buttons bind to their methods here.
    /// </summary>
    internal static void PausePanel(Scene scene, GameObject canvas, LevelLook look, PlayController c, destroyer exits, AudioSource click, Action restart)
    {
        var card = UiKit.Card(scene, canvas, "paused", 300, 470, look, 470, 270);
        Ribbon(scene, card.gameObject, look, -135, "Paused");
        RoundButtons(scene, card.gameObject, look, 6, click,
            ("Resume", look.ResumeButton, c.ResumeGame),
            ("Restart", look.RestartButton, restart),
            ("Levels", look.LevelsButton, exits.levelselectScene),
            ("Menu", look.MenuButton, exits.MainMenuLoad));
        c.paused = card;
    }

    /// <summary>
    /// The three result stars over their empty slots, <paramref name="y"/> below the panel's centre line for the
    /// middle one, and the two twinkles beside them. Stars that <paramref name="sound"/> carry their sound.
    /// </summary>
    internal static void Stars(Scene scene, GameObject panel, LevelLook look, PlayController c, float y, bool sound)
    {
        // The controller gets the filled picture as well as the three stars, since each star
        // starts with the empty one and looks like its slot until its texture is changed.
        c.fillStar = look.StarFilled;
        var spots = new[] { new Vector2(-135, y + 30), new Vector2(0, y), new Vector2(135, y + 30) };
        var stars = new GameObject[3];
        for (var k = 0; k < 3; k++)
        {
            // The middle star is larger, 130 against 108, and sits 30 pixels higher than its
            // neighbours.
            var size = k == 1 ? 130f : 108f;
            var slot = UiKit.Node(scene, panel, $"starslot{k + 1}", spots[k].X, spots[k].Y);
            slot.AddComponent(new RawImage { texture = look.StarEmpty, size = new Vector2(size, size), raycastTarget = false });
            var star = UiKit.Node(scene, panel, $"star{k + 1}", spots[k].X, spots[k].Y);
            // Without sound the star starts disabled and only its slot shows; whoever uses that
            // form has to enable the star's image. With sound it is enabled from the start.
            star.AddComponent(new RawImage { texture = look.StarEmpty, size = new Vector2(size, size), raycastTarget = false, enabled = sound });
            if (sound) star.AddComponent(new AudioSource { clip = look.StarSound, ignoreListenerPause = false });
            stars[k] = star;
        }
        (c.star1, c.star2, c.star3) = (stars[0], stars[1], stars[2]);
        c.starshine1 = Twinkle(scene, panel, look, -205, y - 40);
        c.starshine2 = Twinkle(scene, panel, look, 200, y - 30);
    }

    /// <summary>
    /// Adds the results in drawing order, glow first so that it lies behind the ribbon, stars and
    /// text.
    /// </summary>
    private static void Complete(Scene scene, GameObject canvas, LevelLook look, LevelRules rules, LevelController c, destroyer exits, AudioSource click, Sprite? keySprite)
    {
        var card = UiKit.Card(scene, canvas, "levelcomplete", 300, 500, look, 500, 650);
        c.levelcomplete = card;
        var panel = card.gameObject;

        var glow = UiKit.Picture(scene, panel, "levelanimation", 0, -120, look.Twinkle, new Vector2(380, 380), UiKit.Gold.WithAlpha(0.4f));
        // Gravity is switched off for this body so that the glow doesn't fall out of the panel.
        glow.gameObject.AddComponent(new Rigidbody2D { gravityScale = 0 });
        c.levelanimation = glow.gameObject;

        Ribbon(scene, panel, look, -325, "Level complete!");
        Stars(scene, panel, look, c, -135, sound: true);
        // Must follow Stars, which sets c.star1 to c.star3; earlier, GameOver would copy
        // references that aren't set yet.
        panel.AddComponent(new GameOver { levelcomplete = card, levelanimation = glow.gameObject, star1 = c.star1, star2 = c.star2, star3 = c.star3, fillStar = look.StarFilled });

        var over = UiKit.Label(scene, panel, "over", 0, 10, SavingData.scoreText + "  0", 46, UiKit.Navy, bold: true, width: 460);
        over.gameObject.AddComponent(new AudioSource { clip = look.CountSound });
        UiKit.Label(scene, panel, "bestScore", 0, 72, "", 28, UiKit.Ink, width: 460);

        // The video bonus is worth a look, so it gets a word; sharing sits beside it.
        var bonus = UiKit.TextButton(scene, panel, "bonuspoint", -85, 148, look.BonusButton, new Vector2(250, 72), "Bonus points", c.showVideo, click, UiKit.RibbonInk);
        // A white tint leaves the picture's colours alone when the button is disabled, so the used
        // state shows through the second sprite handed to the controller instead.
        bonus.disabledTint = Color.White;
        (c.bonuspointclick, c.bonuspointclickimg, c.bonuspointsDiasble) = (bonus, look.BonusButton, look.BonusButtonUsed);
        UiKit.IconButton(scene, panel, "share", 95, 148, look.ShareButton, 72, c.fbshare, click);
        UiKit.IconButton(scene, panel, "board", 180, 148, look.BoardButton, 72, exits.BoardOf(rules.Level), click);

        PractiseCard.Add(scene, panel, look, keySprite, 420);
        RoundButtons(scene, panel, look, 230, click,
            ("Restart", look.RestartButton, exits.RestartOf(rules.Level)),
            ("Levels", look.LevelsButton, exits.levelselectScene),
            ("Menu", look.MenuButton, exits.MainMenuLoad),
            ("Next", look.NextButton, exits.NextWithAdOf(rules.Level, rules.Next)));
    }

    /// <summary>
    /// Plays once over 0.7 seconds. The first pose value grows from 0.4 to 1.2 at the middle and
    /// shrinks back, the second turns steadily from 0 to 90, and the third rises from 0 to 1 and
    /// returns to about 0.
    /// </summary>
    internal static GameObject Twinkle(Scene scene, GameObject parent, LevelLook look, float x, float y)
    {
        var t = UiKit.Picture(scene, parent, "starshine", x, y, look.Twinkle, new Vector2(64, 64));
        UiKit.Animate(t.gameObject, new AnimatorController("twinkle",
            new AnimationClip("twinkle", 0.7f, false, null, p => new AnimationPose(0.4f + 0.8f * MathF.Sin(p * MathF.PI), 90f * p, MathF.Sin(p * MathF.PI)))));
        return t.gameObject;
    }

    /// <summary>
    /// Unlike the completed panel this one offers no Next button. LostScore starts empty, while the
    /// pass score is fixed text from the rules.
    /// </summary>
    private static void Lost(Scene scene, GameObject canvas, LevelLook look, LevelRules rules, LevelController c, destroyer exits, AudioSource click, Sprite? keySprite)
    {
        var card = UiKit.Card(scene, canvas, "lost", 300, 480, look, 480, 400);
        c.lost = card.gameObject;
        Ribbon(scene, card.gameObject, look, -200, "Try again!");
        UiKit.Label(scene, card.gameObject, "LostScore", 0, -60, "", 30, UiKit.Navy, bold: true, width: 440);
        UiKit.Label(scene, card.gameObject, "goal", 0, -10, $"Score {rules.PassScore} to pass", 24, UiKit.Ink, width: 440);
        PractiseCard.Add(scene, card.gameObject, look, keySprite, 320);
        RoundButtons(scene, card.gameObject, look, 95, click,
            ("Restart", look.RestartButton, exits.RestartOf(rules.Level)),
            ("Levels", look.LevelsButton, exits.levelselectScene),
            ("Menu", look.MenuButton, exits.MainMenuLoad));
    }

    /// <summary>
    /// Centres a row of any length on the panel: three buttons stand at -140, 0 and 140, four at
    /// -168, -56, 56 and 168. Node names come from the labels in lower case, so labels in one row
    /// should differ.
    /// </summary>
    internal static void RoundButtons(Scene scene, GameObject panel, LevelLook look, float y, AudioSource click, params (string label, Sprite? sprite, Action onClick)[] buttons)
    {
        // Four buttons at the wide spacing would reach 260 pixels from the centre, past the 235 of
        // the pause card; at 112 apart and 92 wide they reach 214.
        var gap = buttons.Length > 3 ? 112f : 140f;
        for (var k = 0; k < buttons.Length; k++)
        {
            var x = (k - (buttons.Length - 1) / 2f) * gap;
            var (label, sprite, onClick) = buttons[k];
            UiKit.IconButton(scene, panel, label.ToLowerInvariant(), x, y, sprite, buttons.Length > 3 ? 92 : 100, onClick, click);
            UiKit.Label(scene, panel, label.ToLowerInvariant() + "Label", x, y + 72, label, 22, UiKit.Navy, bold: true, width: 130);
        }
    }
}

/// <summary>Shows its object for a while in real time, after a wait, then hides it again.</summary>
internal sealed class ShowFor : Behaviour
{
    /// <summary>
    /// Seconds of real time to stay hidden, counted from Start. With after at 1 and seconds at 7.4,
    /// the object appears at 1 and goes at 8.4.
    /// </summary>
    public float after;
    public float seconds;

    public override void Start()
    {
        // Hidden before the wait begins, so the object doesn't show during it. The routine runs
        // once and leaves the object hidden.
        gameObject.Hide();
        StartCoroutine(Showing());
    }

    // Timed routines run on while their object is hidden, which is what lets this one bring it back.
    private System.Collections.IEnumerator Showing()
    {
        yield return new WaitForSecondsRealtime(after);
        gameObject.Show();
        yield return new WaitForSecondsRealtime(seconds);
        gameObject.Hide();
    }
}

/// <summary>Shows another label's text, for the big final-seconds display.</summary>
internal sealed class MirrorLabel : Behaviour
{
    public string source = "";

    public override void Update()
    {
        // Looked up again on each update, so the source label may be created after this one. A
        // missing label on either side skips the copy.
        var from = Find(source)?.GetComponent<Text>();
        var to = GetComponent<Text>();
        if (from != null && to != null) to.text = from.text;
    }
}

/*
 * Lays out the start screen and ties its buttons to four components: welcomeScript for play and
 * information, SoundControll for the switches and game choices, Audiobtn for the sliding panel and
 * Siya, and StartNotice for messages. Build creates these early, because buttons need their
 * methods as callbacks, and fills their fields as the helper methods return panels. Audiobtn is
 * collected as a plain object and joins the scene last, when its fields are set. Panels are raised
 * to the top before that, so the order of the steps matters.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Game.Shell;

namespace Akuru.Game.Scenes;

/// <summary>
/// The start screen: the game's name, the greeting of a returning player, the play button with its choice of
/// levels or free mode, the information panel, the leaderboard and invitation buttons, the sliding sound panel,
/// Siya's spoken welcome on the very first visit, and the version.
/// </summary>
internal static class StartScreenScene
{
    /// <summary>
    /// Canvas y of the button row's centre; the sound panel's place is derived from it.
    /// </summary>
    public const float ButtonRowY = 930;
    /// <summary>
    /// Centres chosen so the stacked cards stay apart: the greeting ends at 384, the choices (334
    /// high) run from 420 to 754, the prompt (128 high) from 756 to 884, and the buttons start at
    /// 888. A change to one height or centre has to be checked against its neighbours.
    /// </summary>
    public const float ChoiceY = 587, PromptY = 820;

    public static void Build(Scene scene, GameAssets assets)
    {
        var look = assets.Level;
        // Without shell art the screen still builds, with null pictures and empty clip lists.
        var shell = assets.Shell ?? new ShellLook();
        LevelKit.Camera(scene);
        LevelKit.Sky(scene, assets.Sky, assets.Clouds);
        // Two balloons float in the open sky between the play button and the buttons below.
        SplashScene.Balloon(scene, assets.Look, assets.Look.Red, "ග", new Vector3(0.75f, -2.45f, 0), 0.4f, 0.72f);
        SplashScene.Balloon(scene, assets.Look, assets.Look.Green, "ම", new Vector3(1.95f, -2.2f, 0), 1.5f, 0.72f);
        scene.Add(new GameObject("screen")).AddComponent(new screen());
        scene.Add(new GameObject("bestScores")).AddComponent(new DecriptData());
        var click = scene.Add(new GameObject("clickSound")).AddComponent(new AudioSource { clip = look.ClickSound, volume = 0.6f });
        var music = ShellKit.Music(scene, assets);
        var sound = ShellKit.Controller(scene, assets, music);
        var canvas = LevelKit.Canvas(scene);

        Title(scene, canvas);
        var welcome = scene.Add(new GameObject("welcomeScript") { LocalPosition = new Vector3(300, 352, 0) }, canvas);
        // Made before the panels it controls, since Play, the information button and others take
        // its methods as callbacks; its panel fields are filled further down.
        var script = welcome.AddComponent(new welcomeScript());
        // A player who signed in before is signed in again and, without a player id yet, registered.
        scene.Add(new GameObject(nameof(Online.FBtextScript))).AddComponent(new Online.FBtextScript());
        script.welcome = Greeting(scene, canvas, look);
        var version = UiKit.Label(scene, canvas, "version", 520, 1006, "", 16, UiKit.Navy.WithAlpha(0.7f), width: 140);
        // Kept inside the screen's right edge however long the words before the number are.
        version.alignment = TextAlign.Right;
        version.outline = Color.White;
        script.version = version.gameObject;

        // How the letters are going, for the child, a parent or a teacher; made before Play, so the ring that
        // follows Play into a panel never jumps up here.
        UiKit.IconButton(scene, canvas, "myletters", 540, 62, shell.Chart, 76, () => scene.Engine.Scenes.LoadScene(SceneNames.MyLetters), click);
        var play = UiKit.TextButton(scene, canvas, "play", 300, 470, look.WideButton, new Vector2(280, 90), "Play", script.playbutton, click);
        UiKit.Animate(play.gameObject, UiKit.Pulse("play", 1.6f, 0.03f), settles: true);
        script.levelchoosepanel = ChoicePanel(scene, canvas, look, shell, sound, click);
        // Created empty because the sign-in callback below captures it, while its own card and
        // texts can only be set after that.
        var notice = scene.Add(new GameObject("startNotice")).AddComponent(new StartNotice());
        script.notice = notice;
        script.fbconnect = ConnectPrompt(scene, canvas, look, shell, () =>
        {
            // The notice learns of the request before Connect starts, so it is ready even for an
            // immediate answer.
            notice.SignInAsked();
            ShellServices.Social(scene.Engine).Connect();
        }, click);
        (notice.card, notice.line, notice.detail) = NoticeCard(scene, canvas, look, shell, click);
        // The notice card lies at the same height as the sign-in prompt, so the notice gets a
        // reference to the prompt as well.
        notice.prompt = script.fbconnect;
        script.infopanel = InfoPanel(scene, canvas, look, shell, script, click);

        // Not yet part of the scene: SoundPanel and Siya add their parts to it first, and it
        // becomes a component at the end of Build.
        var buttons = new Audiobtn { musicaudio = music, musicon = shell.MusicOn, musicoff = shell.MusicOff, soundon = shell.SoundOn, soundoff = shell.SoundOff };
        // The row's centres are 120 apart and the buttons 84 wide, which leaves 36 between
        // neighbours.
        UiKit.IconButton(scene, canvas, "info", 120, ButtonRowY, shell.Info, 84, script.infopnaelLoad, click);
        buttons.leaderbaord = UiKit.IconButton(scene, canvas, "leaderbaord", 240, ButtonRowY, shell.Trophy, 84, script.Allweburl, click).gameObject;
        buttons.fbinvite = UiKit.IconButton(scene, canvas, "fbinvite", 360, ButtonRowY, shell.Invite, 84, script.apprequst, click).gameObject;
        // The lambda runs only on a press, so it may refer to buttons before the panel is made.
        UiKit.IconButton(scene, canvas, "soundbutton", 480, ButtonRowY, shell.SoundTab, 84, () => buttons.audioBtnImage(), click);
        SoundPanel(scene, canvas, look, shell, sound, buttons, click);
        Siya(scene, canvas, look, buttons);

        // The panels open over everything else, so they are made last.
        MoveToTop(buttons.soundpanel, script.levelchoosepanel, script.fbconnect, notice.card, script.infopanel);
        scene.Add(new GameObject("Audiobtn")).AddComponent(buttons);
    }

    private static void Title(Scene scene, GameObject canvas)
    {
        var title = UiKit.Label(scene, canvas, "title", 300, 150, "අකුරු", 120, UiKit.Navy, bold: true, width: 520, height: 190);
        title.outline = Color.White;
        UiKit.Animate(title.gameObject, UiKit.Pulse("title", 2.4f, 0.03f), settles: true);
        UiKit.Label(scene, canvas, "name", 300, 250, "Akuru", 44, Color.White, bold: true).outline = UiKit.Navy;
        // Words on the open sky get a white edge: the sky runs from dark to pale blue behind them.
        UiKit.Label(scene, canvas, "about", 300, 298, "Pop the balloons, learn the letters", 26, UiKit.Navy, bold: true, width: 540).outline = Color.White;
    }

    /// <summary>
    /// Returns the card with empty text; welcomeScript receives it and is the one to use it.
    /// </summary>
    private static GameObject Greeting(Scene scene, GameObject canvas, LevelLook look)
    {
        var card = UiKit.Card(scene, canvas, "welcome", 300, 352, look, 420, 64);
        // The card only shows words, so its face takes no clicks.
        card.raycastTarget = false;
        UiKit.Label(scene, card.gameObject, "welcomeText", 0, -2, "", 28, UiKit.Navy, bold: true, width: 400);
        return card.gameObject;
    }

    /// <summary>
    /// Builds the four game choices and returns the panel without hiding it, unlike the sign-in
    /// prompt and the notice card.
    /// </summary>
    private static GameObject ChoicePanel(Scene scene, GameObject canvas, LevelLook look, ShellLook shell, SoundControll sound, AudioSource click)
    {
        // Four choices, two by two, between the greeting above and the sign-in prompt below.
        var card = UiKit.Card(scene, canvas, "levelchoosepanel", 300, ChoiceY, look, 460, 334);
        var panel = card.gameObject;
        UiKit.Ribbon(scene, panel, look, -167, "Choose a game");
        var going = UiKit.Label(scene, panel, "going", 0, 143, "Here we go…", 24, UiKit.Navy, bold: true, width: 300).gameObject;
        // Hidden until a choice is made, in the strip between the lower buttons, which end at 98,
        // and the card's edge at 167.
        going.Hide();
        var choices = new List<Button>();
        // Every choice goes through here. The list is still empty when this is declared but full
        // by the time a button is pressed. Nothing here enables the buttons again, so a choice has
        // to lead out of the scene.
        void Chosen(Action choose)
        {
            // One choice only: a second press would start a second load.
            foreach (var b in choices) b.interactable = false;
            // Shown before the choice runs, so the words are already set when loading begins.
            going.Show();
            choose();
        }
        // Two columns centred at -106 and 106 leave a gap of 12 and reach 206 either side, inside
        // the card's 230; the rows run from -78 to -2 and from 22 to 98.
        var size = new Vector2(200, 76);
        choices.Add(UiKit.TextButton(scene, panel, "levelmode", -106, -40, look.WideButton, size, "Levels", () => Chosen(sound.levelModechoose), click));
        choices.Add(UiKit.TextButton(scene, panel, "freemode", 106, -40, look.WideButton, size, "Free mode", () => Chosen(sound.freemodechoose), click));
        choices.Add(UiKit.TextButton(scene, panel, "practicemode", -106, 60, look.WideButton, size, "Practice", () => Chosen(sound.practicechoose), click));
        choices.Add(UiKit.TextButton(scene, panel, "listenmode", 106, 60, look.WideButton, size, "Listen", () => Chosen(sound.listenchoose), click));
        UiKit.IconButton(scene, panel, "close", 205, -145, shell.Close, 60, panel.Hide, click).cancel = true;
        return panel;
    }

    /// <summary>
    /// Takes the sign-in action from Build, which also has to inform the notice. The panel is
    /// returned hidden, and closing only hides it again, so it can be shown any number of times.
    /// </summary>
    private static GameObject ConnectPrompt(Scene scene, GameObject canvas, LevelLook look, ShellLook shell, Action connect, AudioSource click)
    {
        var card = UiKit.Card(scene, canvas, "fbconnect", 300, PromptY, look, 460, 128);
        var panel = card.gameObject;
        UiKit.Label(scene, panel, "why", -40, -30, "Sign in to put your best scores on the leaderboard", 21, UiKit.Ink, width: 340, height: 56).wrap = true;
        UiKit.TextButton(scene, panel, "connect", -40, 32, look.WideButton, new Vector2(220, 60), "Sign in", connect, click);
        UiKit.IconButton(scene, panel, "close", 185, 0, shell.Close, 60, panel.Hide, click).cancel = true;
        panel.Hide();
        return panel;
    }

    /// <summary>
    /// Returns card, line and detail in the order Build assigns them to the notice. It starts
    /// hidden, with both texts empty.
    /// </summary>
    private static (GameObject, Text, Text) NoticeCard(Scene scene, GameObject canvas, LevelLook look, ShellLook shell, AudioSource click)
    {
        var card = UiKit.Card(scene, canvas, "notice", 300, PromptY, look, 460, 110);
        // The card's face takes no clicks; its close button still does.
        card.raycastTarget = false;
        var panel = card.gameObject;
        // Moved left and kept to 370 wide so the words end at 155, clear of the close button that
        // starts at 181.
        var line = UiKit.Label(scene, panel, "noticeText", -30, -8, "", 22, UiKit.Navy, bold: true, width: 370, height: 70);
        line.wrap = true;
        var detail = UiKit.Label(scene, panel, "noticeDetail", -10, 38, "", 18, UiKit.Ink, width: 410, height: 26);
        UiKit.IconButton(scene, panel, "close", 205, -40, shell.Close, 48, panel.Hide, click).cancel = true;
        panel.Hide();
        return (panel, line, detail);
    }

    /// <summary>
    /// Stacks ribbon, two help texts, an optional keyboard row and the close button on a card
    /// reaching from -320 to 320. The texts fill -265 to -75 and -60 to 100, so a longer text needs
    /// a new height and a new place for what follows.
    /// </summary>
    private static GameObject InfoPanel(Scene scene, GameObject canvas, LevelLook look, ShellLook shell, welcomeScript script, AudioSource click)
    {
        var card = UiKit.Card(scene, canvas, "infopanel", 300, 500, look, 520, 640);
        var panel = card.gameObject;
        UiKit.Ribbon(scene, panel, look, -320, "About Akuru");
        var how = UiKit.Label(scene, panel, "howto", 0, -170,
            "Balloons rise with Sinhala letters on them. Type a balloon's letter to pop it before it floats away. " +
            "Twenty levels lead from single letters to letters with vowel signs; free mode goes on until ten balloons escape.",
            22, UiKit.Ink, width: 470, height: 190);
        how.wrap = true;
        var keys = UiKit.Label(scene, panel, "keyboardhelp", 0, 20,
            "No Sinhala keyboard? In a level your ordinary keys type Sinhala letters in the Wijesekara layout: each letter key on " +
            "screen shows the keys that type it, and the key of the next balloon glows. F2 turns the layout off. You can also click the letter keys.",
            22, UiKit.Ink, width: 470, height: 160);
        keys.wrap = true;
        // The download row appears only when there is a page to open; without it the space above
        // Close stays empty and nothing else moves.
        if (ShellServices.KeyboardDownloadPage(ShellServices.KeyboardSite) != null)
        {
            UiKit.IconButton(scene, panel, "keyboardapp", -190, 170, shell.Keyboard, 76, script.getQuindle, click);
            UiKit.Label(scene, panel, "keyboardappLabel", 45, 170, "Get the Sinhala keyboard app", 21, UiKit.Navy, bold: true, width: 340);
        }
        UiKit.TextButton(scene, panel, "infoclose", 0, 262, look.WideButton, new Vector2(220, 70), "Close", script.infoCloseButton, click).cancel = true;
        return panel;
    }

    /// <summary>
    /// Builds the panel of switches and leaves its parts with both components: SoundControll acts
    /// on the music and sound buttons, and Audiobtn also gets the holder and the two slides.
    /// </summary>
    private static void SoundPanel(Scene scene, GameObject canvas, LevelLook look, ShellLook shell, SoundControll sound, Audiobtn buttons, AudioSource click)
    {
        // Waits off the right edge; the sound button slides it in above the button row and out again.
        var holder = UiKit.Node(scene, canvas, "soundpanel", 660, ButtonRowY - 240);
        // As t runs from 0 to 1 the offset goes from 0 to -180, quickly at first: halfway it is
        // already -157.5.
        var slide = new AnimationClip("in", 0.3f, false, null, t => new AnimationPose(OffsetX: -180f * EaseOut(t)));
        // Starts where the first slide ends, at -180, and returns to 0, so switching from one to
        // the other gives no jump.
        var back = new AnimationClip("out", 0.3f, false, null, t => new AnimationPose(OffsetX: -180f * (1 - EaseOut(t))));
        buttons.soundpanel = holder;
        buttons.soundpanelanim = new AnimatorController("sound panel in", slide);
        buttons.downanim = new AnimatorController("sound panel out", back);
        // Given no controller here, since both wait in Audiobtn; unscaled time lets the panel
        // slide even while timeScale is 0.
        holder.AddComponent(new Animator { unscaledTime = true });
        holder.AddComponent(new PanelSlide());
        UiKit.Card(scene, holder, "face", 0, 0, look, 130, 380).raycastTarget = false;
        // Both switches are created with their "on" picture, and both components then share the
        // same two buttons.
        var musicButton = UiKit.IconButton(scene, holder, "Music", 0, -145, shell.MusicOn, 76, sound.musicplay, click);
        var soundButton = UiKit.IconButton(scene, holder, "soundss", 0, -50, shell.SoundOn, 76, sound.soundplay, click);
        (sound.Music, sound.soundss, buttons.Music, buttons.soundss) = (musicButton, soundButton, musicButton, soundButton);
        HintSwitch(scene, holder, shell, click, 45);
        // Each switch says what it is for, under its picture.
        foreach (var (name, y, words) in new[] { ("musicLabel", -100f, "Music"), ("soundLabel", -5f, "Sounds"), ("keyHintLabel", 90f, "Key hint") })
            UiKit.Label(scene, holder, name, 0, y, words, 18, UiKit.Navy, bold: true, width: 120, height: 24);
        LanguageSwitch(scene, holder, look, click, 141);
    }

    /// <summary>
    /// The interface language's switch, at the foot of the sound panel. It names the language it switches to, in
    /// that language, so a player who cannot read the other one still finds their own.
    /// </summary>
    private static void LanguageSwitch(Scene scene, GameObject holder, LevelLook look, AudioSource click, float y)
    {
        // Declared ahead of the button because the press callback needs Show, and Show needs the
        // label that exists only once the button does. Show must not run before the assignment
        // below.
        Text? label = null;
        // Any language other than Sinhala offers Sinhala.
        void Show() => label!.text = Lang.UiLanguages.Current(scene.Engine) == Lang.UiLanguage.Sinhala ? "English" : "සිංහල";
        var button = UiKit.TextButton(scene, holder, "language", 0, y, look.WideButton, new Vector2(108, 50), "", () =>
        {
            // Switch comes first, because Show reads the current language: when it changes from
            // Sinhala to English, the label goes from "English" to "සිංහල".
            Lang.UiLanguages.Switch(scene.Engine);
            Show();
        }, click);
        label = button.GetComponentInChildren<Text>()!;
        // The words are already in the language they name, so they are marked to be shown as they
        // stand.
        label.verbatim = true;
        label.shrinkToFit = true;
        Show();
    }

    /// <summary>The next-key hint's switch, under the sound switches; its picture follows the stored switch.</summary>
    private static void HintSwitch(Scene scene, GameObject holder, ShellLook shell, AudioSource click, float y)
    {
        // Null only until the button is made; the callback reaches it through Show, which is first
        // called after that.
        Button? hint = null;
        void Show(bool on) => hint!.sprite = on ? shell.HintOn : shell.HintOff;
        // Toggle's result picks the new picture, so the button shows what the switch became rather
        // than keeping a state of its own.
        hint = UiKit.IconButton(scene, holder, "keyHint", 0, y, shell.HintOn, 76, () => Show(Input.KeyHint.Toggle(scene.Engine.Prefs)), click);
        // Replaces the "on" picture given at creation with the one for the stored setting.
        Show(Input.KeyHint.IsOn(scene.Engine.Prefs));
    }

    /// <summary>
    /// Adds the spoken welcome, the standing figure and her two animations, and hands them to
    /// Audiobtn, which plays them.
    /// </summary>
    private static void Siya(Scene scene, GameObject canvas, LevelLook look, Audiobtn buttons)
    {
        // Made before the check for pictures, so Audiobtn has a voice object even when there is
        // nothing to draw.
        var voice = scene.Add(new GameObject("can"));
        // The recorded welcome is preferred, with the look's speech sound in its place when there
        // is none.
        voice.AddComponent(new AudioSource { clip = ShellServices.Voices.Welcome ?? look.SpeechSound });
        buttons.can = voice;
        var frame = look.Idle ?? (look.Walk.Count > 0 ? look.Walk[0] : null);
        // With neither an idle nor a walking picture, the figure, bubble and animations are left
        // out and those Audiobtn fields stay unset.
        if (frame == null) return;
        var size = UiKit.CanvasSize(frame);
        // Half the height is taken off so her feet stand at 860 whatever the picture's size: a
        // figure 200 high is centred at 760.
        var siya = UiKit.Picture(scene, canvas, "siyadoris", 120, 860 - size.Y / 2, frame, size).gameObject;
        siya.AddComponent(new Animator { unscaledTime = true, settles = true });
        // Without talking or walking frames the single still picture serves as a one-frame
        // animation.
        var talk = look.Talk.Count > 0 ? look.Talk : new[] { frame };
        var walk = look.Walk.Count > 0 ? look.Walk : new[] { frame };
        buttons.siyadoris = siya;
        buttons.siyataking = new AnimatorController("siya talks", new AnimationClip("talk", 0.6f, true, talk));
        // Walks 320 to the left, from 120 to -200, while fading from opaque to clear in the same
        // 0.2 seconds.
        buttons.siyagoout = new AnimatorController("siya out", new AnimationClip("out", 0.2f, false, walk, t => new AnimationPose(OffsetX: -320f * t, Alpha: 1 - t)));
        // A child of the figure, so it goes out with her. Its centre lies 25 below her top edge,
        // whatever her height, and it spans 170 to 550 across the canvas.
        var bubble = UiKit.Picture(scene, siya, "speech", 240, -size.Y / 2 + 25, look.SpeechBubble, new Vector2(380, 170)).gameObject;
        UiKit.Label(scene, bubble, "words", 0, -14, "ආයුබෝවන්! I am Siya. Press Play and pop the letter balloons with me!", 23, UiKit.Ink, width: 330, height: 110).wrap = true;
    }

    /// <summary>
    /// Raises panels in the order given, so the last one named, the information panel, ends up
    /// above the others.
    /// </summary>
    private static void MoveToTop(params GameObject?[] panels)
    {
        foreach (var panel in panels)
        {
            // Skips a panel that is null or has no parent, so callers can pass fields that were
            // never filled.
            if (panel?.Parent is not { } parent) continue;
            // Adding a panel again to the parent it already has is what moves it behind its
            // siblings in the list, and so in front of them on screen.
            parent.AddChild(panel);
        }
    }

    /// <summary>
    /// Cubic ease that starts fast and slows to a stop: 0 gives 0, 0.5 gives 0.875 and 1 gives 1.
    /// It expects t between 0 and 1.
    /// </summary>
    private static float EaseOut(float t) => 1 - (1 - t) * (1 - t) * (1 - t);
}

using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Shell;

namespace Akuru.Game.Scenes;

/// <summary>The sound and loading parts several scenes share: the music, the sound controller, the loader.</summary>
internal static class ShellKit
{
    public const string MusicName = "backgroundmusic";

    /// <summary>The looping tune; the sound controller starts it, or keeps it stopped when the switch is off.</summary>
    public static GameObject Music(Scene scene, GameAssets assets)
    {
        var music = scene.Add(new GameObject(MusicName));
        music.AddComponent(new AudioSource { clip = assets.Music, loop = true, volume = SoundSwitches.MusicVolume });
        return music;
    }

    public static SoundControll Controller(Scene scene, GameAssets assets, GameObject music)
    {
        var shell = assets.Shell ?? new ShellLook();
        var c = new SoundControll { inf = music, levelintro = shell.FirstWin ?? At(shell.Wins, 0) };
        (c.win1, c.win2, c.win3, c.win4, c.win5, c.win6, c.win7) = (At(shell.Wins, 0), At(shell.Wins, 1), At(shell.Wins, 2), At(shell.Wins, 3), At(shell.Wins, 4), At(shell.Wins, 5), At(shell.Wins, 6));
        (c.lost1, c.lost2, c.lost3, c.lost4, c.lost5, c.lost6, c.lost7) = (At(shell.Losses, 0), At(shell.Losses, 1), At(shell.Losses, 2), At(shell.Losses, 3), At(shell.Losses, 4), At(shell.Losses, 5), At(shell.Losses, 6));
        (c.goodscore1, c.goodscore2, c.goodscore3, c.goodscore4, c.goodscore5) = (At(shell.GoodScores, 0), At(shell.GoodScores, 1), At(shell.GoodScores, 2), At(shell.GoodScores, 3), At(shell.GoodScores, 4));
        (c.musicon, c.musicoff, c.soundon, c.soundoff) = (shell.MusicOn, shell.MusicOff, shell.SoundOn, shell.SoundOff);
        scene.Add(new GameObject("SoundControll")).AddComponent(c);
        return c;
    }

    /// <summary>
    /// A level's or free mode's sounds: the music, the win, loss and good-score sources the controller fills,
    /// played as the result panels show, and the voice that names popped letters.
    /// </summary>
    public static void PlayScene(Scene scene, GameAssets assets, Func<int> stars)
    {
        var c = Controller(scene, assets, Music(scene, assets));
        c.WinAudio = scene.Add(new GameObject("WinAudio"));
        c.WinAudio.AddComponent(new AudioSource());
        c.lostAudio = scene.Add(new GameObject("lostAudio"));
        c.lostAudio.AddComponent(new AudioSource());
        c.goodscoreSound = scene.Add(new GameObject("goodscoreSound"));
        c.goodscoreSound.AddComponent(new AudioSource());
        var voice = scene.Add(new GameObject(LetterVoice.ObjectName));
        voice.AddComponent(new AudioSource { volume = 0.9f });
        voice.AddComponent(new LetterVoice());

        var lostPanel = scene.FindAll("lost").FirstOrDefault();
        foreach (var complete in scene.FindAll("levelcomplete"))
        {
            if (lostPanel != null) complete.AddComponent(new PlayWhenShown { sound = c.WinAudio });
            else
            {
                // Free mode has one end panel: a game with stars ends in a win, one without in a loss.
                complete.AddComponent(new PlayWhenShown { sound = c.WinAudio, only = () => stars() > 0 });
                complete.AddComponent(new PlayWhenShown { sound = c.lostAudio, only = () => stars() == 0 });
            }
            complete.AddComponent(new PlayWhenShown { sound = c.goodscoreSound, after = 1.4f, only = () => stars() == 3 });
        }
        lostPanel?.AddComponent(new PlayWhenShown { sound = c.lostAudio });
    }

    /// <summary>
    /// The loading panel, on a canvas of its own above <paramref name="canvas"/>, which it hides while loading.
    /// Its bar shows the load's progress.
    /// </summary>
    public static sceneLoding Loader(Scene scene, GameAssets assets, GameObject canvas, GameObject? music)
    {
        var look = assets.Level;
        var panel = scene.Add(new GameObject("lodingcanvas"));
        panel.AddComponent(new Canvas { sortingOrder = 5 });
        // The scene's sky stays behind the panel; only its interface goes.
        var card = UiKit.Card(scene, panel, "loadingCard", 300, 470, look, 460, 300).gameObject;
        UiKit.Ribbon(scene, card, look, -150, "Loading");
        UiKit.Label(scene, card, "tip", 0, -30, "Find the letter on your keyboard before the balloon gets away!", 24, UiKit.Ink, width: 400, height: 90).wrap = true;
        var bar = UiKit.Node(scene, card, "slidebar", 0, 70);
        var slider = bar.AddComponent(new Slider { track = look.BarTrack, fill = look.BarFill, size = new Vector2(380, 26), fillColor = Color.FromRgb(0x52B788), raycastTarget = false, interactable = false });
        slider.value = 0;
        var frame = look.Idle ?? (look.Walk.Count > 0 ? look.Walk[0] : null);
        if (frame != null)
        {
            var size = UiKit.CanvasSize(frame, 0.8f);
            UiKit.Picture(scene, panel, "siya", 460, 900 - size.Y / 2, frame, size);
        }
        return scene.Add(new GameObject("sceneLoding")).AddComponent(new sceneLoding
        {
            canvas = canvas,
            lodingcanvas = panel,
            slidebar = slider,
            backgroundmusic = music,
        });
    }

    private static AudioClip? At(IReadOnlyList<AudioClip> clips, int k) => clips.Count == 0 ? null : clips[k % clips.Count];
}

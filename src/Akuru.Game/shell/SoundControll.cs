/*
 * Applies the saved music and sound switches to a screen, flips them on request, and opens the
 * game modes after a short wait. Start fills the clip lists, picks one clip for each level-end
 * source and brings music and the listener pause in line with the preferences. The switch methods
 * write both a SavingData flag and a preference; Update reads the sound preference every frame and
 * turns it into the actual pause. Each mode method resets through destroyer first, then starts a
 * coroutine that loads its scene.
 */
using System.Collections;
using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;

namespace Akuru.Game.Shell;

/// <summary>
/// The music and sound switches of a screen, the level-end sounds picked at every start, and the delayed mode
/// buttons of the start screen.
/// </summary>
public sealed class SoundControll : Behaviour
{
    /// <summary>
    /// Real seconds between choosing a mode and loading its scene, shared by all the mode
    /// coroutines.
    /// </summary>
    public const float ModeDelay = 1.5f;

    public AudioClip? lost1, lost2, lost3, lost4, lost5, lost6, lost7;
    public AudioClip? win1, win2, win3, win4, win5, win6, win7;
    public AudioClip? goodscore1, goodscore2, goodscore3, goodscore4, goodscore5;
    public AudioClip? levelintro;
    public GameObject? inf;
    public GameObject? WinAudio, lostAudio, goodscoreSound;
    /// <summary>
    /// Refilled by Start in field order; an entry is null where its clip field was not set.
    /// </summary>
    public List<AudioClip?> lostAudioclips = new(), WinAudioclips = new(), goodscoreAudio = new();
    public Button? Music, soundss;
    public Sprite? musicon, musicoff, soundon, soundoff;

    private PreferenceStore Prefs => Game.Prefs;
    /// <summary>
    /// Looked up afresh on each use, and null when inf or its AudioSource is missing, so callers
    /// must check.
    /// </summary>
    private AudioSource? MusicSource => inf?.GetComponent<AudioSource>();

    public override void Start()
    {
        // Clearing first keeps the lists at exactly seven, seven and five entries, which the
        // ranges of the random picks below rely on.
        lostAudioclips.Clear();
        lostAudioclips.AddRange([lost1, lost2, lost3, lost4, lost5, lost6, lost7]);
        WinAudioclips.Clear();
        WinAudioclips.AddRange([win1, win2, win3, win4, win5, win6, win7]);
        goodscoreAudio.Clear();
        goodscoreAudio.AddRange([goodscore1, goodscore2, goodscore3, goodscore4, goodscore5]);
        // One number serves both the win and the lost list, so they must stay equally long: 3
        // picks win4 and lost4.
        var index = Game.Random.RangeInt(0, 7);
        var idx = Game.Random.RangeInt(0, 5);

        if (MusicSource is { } music)
        {
            if (Prefs.GetInt(PreferenceKeys.Music) == SoundSwitches.Off) music.Stop();
            else
            {
                music.volume = SoundSwitches.MusicVolume;
                // Music that is already playing is left to run on instead of being started again.
                if (!music.isPlaying) music.Play();
            }
        }
        Game.Audio.pause = Prefs.GetInt(PreferenceKeys.Sound) == SoundSwitches.Off;

        if (WinAudio?.GetComponent<AudioSource>() is { } win)
        {
            // While Intro is 0 the win source gets levelintro in place of a random clip. The flag
            // is saved as the clip is assigned, not when it is heard, and only if there is a win
            // source to take it.
            if (Prefs.GetInt(PreferenceKeys.Intro) != 0) win.clip = WinAudioclips[index];
            else
            {
                win.clip = levelintro;
                Prefs.SetInt(PreferenceKeys.Intro, 1);
                Prefs.Save();
            }
        }
        if (lostAudio?.GetComponent<AudioSource>() is { } lost) lost.clip = lostAudioclips[index];
        if (goodscoreSound?.GetComponent<AudioSource>() is { } good) good.clip = goodscoreAudio[idx];
    }

    public override void Update()
    {
        // Polling the preference is what makes soundplay work: that method only stores the choice,
        // and the pause follows at the next update.
        if (Prefs.GetInt(PreferenceKeys.Sound) == SoundSwitches.Off)
        {
            // The music keeps its own switch: it is the one source the effects' pause leaves playing.
            if (MusicSource is { } music) music.ignoreListenerPause = true;
            Game.Audio.pause = true;
        }
        else Game.Audio.pause = false;
    }

    /// <summary>
    /// The branch follows SavingData.ismusicplay, not the stored preference, so each path writes
    /// both to keep them in step.
    /// </summary>
    public void musicplay()
    {
        var music = MusicSource;
        if (SavingData.ismusicplay)
        {
            if (Music != null) Music.sprite = musicoff;
            // Switching off here mutes without stopping, so the track runs on silently; Start, by
            // contrast, stops the source when the preference is off.
            if (music != null) music.volume = 0;
            SavingData.ismusicplay = false;
            Prefs.SetInt(PreferenceKeys.Music, SoundSwitches.Off);
        }
        else
        {
            if (music != null)
            {
                music.volume = SoundSwitches.MusicVolume;
                // Music switched off when the screen opened was stopped; turning it on must be heard now.
                if (!music.isPlaying) music.Play();
            }
            if (Music != null) Music.sprite = musicon;
            SavingData.ismusicplay = true;
            Prefs.SetInt(PreferenceKeys.Music, SoundSwitches.On);
        }
        Prefs.Save();
    }

    /// <summary>
    /// Changes the picture, the flag and the preference only; no audio source is touched here.
    /// </summary>
    public void soundplay()
    {
        if (SavingData.issoundssplay)
        {
            if (soundss != null) soundss.sprite = soundoff;
            SavingData.issoundssplay = false;
            Prefs.SetInt(PreferenceKeys.Sound, SoundSwitches.Off);
            Prefs.Save();
        }
        else
        {
            if (soundss != null) soundss.sprite = soundon;
            Prefs.SetInt(PreferenceKeys.Sound, SoundSwitches.On);
            Prefs.Save();
            SavingData.issoundssplay = true;
        }
    }

    public void freemodechoose()
    {
        destroyer.reset(Time);
        // The count is shared statically and would otherwise carry over from an earlier round, so
        // it is zeroed before free mode loads.
        FreeMode.FreeModeHit.balloonhitcount = 0;
        StartCoroutine(freemodedeley());
    }

    public void practicechoose()
    {
        destroyer.reset(Time);
        StartCoroutine(practicedeley());
    }

    /// <summary>
    /// Calling this alone runs nothing; it has to be handed to StartCoroutine, as practicechoose
    /// does.
    /// </summary>
    public IEnumerator practicedeley()
    {
        yield return new WaitForSecondsRealtime(ModeDelay);
        Game.Scenes.LoadScene(SceneNames.Practice);
    }

    public void listenchoose()
    {
        destroyer.reset(Time);
        StartCoroutine(Load(SceneNames.Listen));
    }

    /// <summary>
    /// Same wait as the other mode coroutines, with the scene name passed in.
    /// </summary>
    private IEnumerator Load(string scene)
    {
        yield return new WaitForSecondsRealtime(ModeDelay);
        Game.Scenes.LoadScene(scene);
    }

    public void levelModechoose()
    {
        destroyer.reset(Time);
        StartCoroutine(levelchoosedeley());
    }

    public IEnumerator freemodedeley()
    {
        // Waiting in real time lets the load happen whatever the game's time scale is.
        yield return new WaitForSecondsRealtime(ModeDelay);
        Game.Scenes.LoadScene(SceneNames.FreeMode);
    }

    public IEnumerator levelchoosedeley()
    {
        yield return new WaitForSecondsRealtime(ModeDelay);
        Game.Scenes.LoadScene(SceneNames.LevelSelect);
    }
}

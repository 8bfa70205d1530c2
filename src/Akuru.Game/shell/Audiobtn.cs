/*
 * Sets up the start screen's sound state from the saved preferences and runs its welcome. Start
 * shows the usual buttons, then uses the Voice preference to decide whether siyadorisaction plays,
 * and last matches the switch pictures and music volume to the stored settings. After that
 * audioBtnImage slides the sound panel in and out by swapping animator controllers, while Update
 * watches for Escape. Objects left unset are skipped.
 */
using System.Collections;
using Akuru.Engine;
using Akuru.Game.Progress;

namespace Akuru.Game.Shell;

/// <summary>
/// The start screen's sound side: the switch pictures at start, Siya's spoken welcome on the very first visit,
/// the sliding sound panel, and the back key, which leaves the game.
/// </summary>
public sealed class Audiobtn : Behaviour
{
    public const float WelcomeSeconds = 20f;
    public const float VoiceVolume = 0.9f;

    public GameObject? can;
    public GameObject? siyadoris;
    public AnimatorController? siyataking, siyagoout;
    public GameObject? leaderbaord, fbinvite;
    public Button? Music, soundss;
    public GameObject? musicaudio;
    public Sprite? musicon, musicoff, soundon, soundoff;
    public GameObject? soundpanel;
    public AnimatorController? soundpanelanim, downanim;
    public bool animset;

    private PreferenceStore Prefs => Game.Prefs;

    public override void Start()
    {
        siyadoris?.Hide();
        leaderbaord?.Show();
        fbinvite?.Show();
        var voice = can?.GetComponent<AudioSource>();
        // A stored 1 means the welcome has already been started once. It is saved before the
        // coroutine begins, so leaving halfway through does not bring the welcome back.
        if (Prefs.GetInt(PreferenceKeys.Voice) == 1)
        {
            if (voice != null) voice.volume = 0;
        }
        else
        {
            if (voice != null) voice.volume = VoiceVolume;
            Prefs.SetInt(PreferenceKeys.Voice, 1);
            Prefs.Save();
            StartCoroutine(siyadorisaction());
            leaderbaord?.Hide();
            fbinvite?.Hide();
        }
        var musicOff = Prefs.GetInt(PreferenceKeys.Music) == SoundSwitches.Off;
        if (Music != null) Music.sprite = musicOff ? musicoff : musicon;
        // Only the volume is set here; the source is neither started nor stopped.
        if (musicaudio?.GetComponent<AudioSource>() is { } music) music.volume = musicOff ? 0 : SoundSwitches.MusicVolume;
        if (soundss != null) soundss.sprite = Prefs.GetInt(PreferenceKeys.Sound) == SoundSwitches.Off ? soundoff : soundon;
    }

    /// <summary>
    /// Without siyadoris it ends at once and the voice is not played either. Otherwise the goodbye
    /// controller is set after 20 real seconds and the object is destroyed 0.2 seconds later,
    /// leaving that long for the exit to show.
    /// </summary>
    public IEnumerator siyadorisaction()
    {
        if (siyadoris == null) yield break;
        siyadoris.Show();
        SetAnimation(siyadoris, siyataking);
        can?.GetComponent<AudioSource>()?.Play();
        yield return new WaitForSecondsRealtime(WelcomeSeconds);
        SetAnimation(siyadoris, siyagoout);
        Destroy(siyadoris, 0.2f);
    }

    /// <summary>
    /// animset records which controller was asked for last, and flips even when SetAnimation finds
    /// nothing to change.
    /// </summary>
    public void audioBtnImage()
    {
        if (animset)
        {
            SetAnimation(soundpanel, downanim);
            animset = false;
        }
        else
        {
            SetAnimation(soundpanel, soundpanelanim);
            animset = true;
        }
    }

    public override void Update()
    {
        if (Game.Input.GetKeyDown(Key.Escape)) Game.Application.Quit();
    }

    /// <summary>
    /// A missing controller leaves the current one running instead of clearing it.
    /// </summary>
    private static void SetAnimation(GameObject? target, AnimatorController? controller)
    {
        if (target?.GetComponent<Animator>() is { } animator && controller != null) animator.runtimeAnimatorController = controller;
    }
}

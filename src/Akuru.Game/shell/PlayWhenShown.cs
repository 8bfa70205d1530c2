using Akuru.Engine;

namespace Akuru.Game.Shell;

/// <summary>Plays a sound the first frame its panel shows, after a wait in real time, when its condition holds.</summary>
internal sealed class PlayWhenShown : Behaviour
{
    public GameObject? sound;
    public float after;
    public Func<bool>? only;
    private bool done;

    public override void Update()
    {
        if (done) return;
        done = true;
        if (only != null && !only()) return;
        var source = sound?.GetComponent<AudioSource>();
        if (source == null) return;
        if (after > 0) source.PlayDelayed(after);
        else source.Play();
    }
}

/// <summary>Says a popped letter's name, when the setting asks for it and its recording is there.</summary>
public sealed class LetterVoice : Behaviour
{
    public const string ObjectName = "letterVoice";

    /// <summary>After the pop itself, so the two do not smear into one.</summary>
    public const float AfterPop = 0.12f;

    public static void Say(GameObject balloon)
    {
        if (!ShellServices.SpeakLetters) return;
        var voice = balloon.Scene?.Find(ObjectName)?.GetComponent<LetterVoice>();
        var glyph = Core.BalloonLetter.GlyphOf(balloon);
        if (voice == null || glyph == null) return;
        voice.Speak(glyph);
    }

    public void Speak(string glyph)
    {
        var clip = ShellServices.Voices.Letter(glyph);
        var source = GetComponent<AudioSource>();
        if (clip == null || source == null) return;
        source.clip = clip;
        source.PlayDelayed(AfterPop);
    }
}

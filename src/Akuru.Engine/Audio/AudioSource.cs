/*
 * Turns a clip into sound through one voice of the engine's audio device, made on the first play
 * and reused until the clip changes. Playing registers the source with the audio system, which
 * then passes changes of the global pause on to it. A delayed or on-awake play is only noted here,
 * and the per-frame update starts it. Volume and loop settings are kept in fields, so they hold
 * before a voice exists and are put on it at each play.
 */
namespace Akuru.Engine;

/// <summary>Plays one clip at a time on its object; the clip can be swapped between plays.</summary>
public sealed class AudioSource : Component, IFrameUpdated
{
    private IAudioVoice? voice;
    private AudioClip? voiceClip;
    /// <summary>
    /// Due time on the unscaled clock; NaN means no delayed play is pending.
    /// </summary>
    private double playAtRealTime = double.NaN;
    private float gain = 1f;
    private bool looping;

    public AudioClip? clip { get; set; }
    /// <summary>Plays on through the global pause; changing it while the pause holds takes effect at once.</summary>
    public bool ignoreListenerPause
    {
        get => exempt;
        set
        {
            if (exempt == value) return;
            exempt = value;
            if (voice == null || Engine is not { } engine || !engine.Audio.pause) return;
            if (value) voice.Resume(); else voice.Pause();
        }
    }
    private bool exempt;
    public bool mute { get; set; }
    /// <summary>Starts playing on the first frame the source is in a running scene.</summary>
    public bool playOnAwake { get; set; }
    private bool awoken;

    public float volume
    {
        get => gain;
        set
        {
            gain = Math.Clamp(value, 0f, 1f);
            if (voice != null) voice.Volume = mute ? 0 : gain;
        }
    }

    public bool loop
    {
        get => looping;
        set
        {
            looping = value;
            if (voice != null) voice.Loop = value;
        }
    }

    public bool isPlaying => !double.IsNaN(playAtRealTime) || (voice?.IsPlaying ?? false);

    /// <summary>
    /// The shallow copy still points at the original's voice; dropping the reference without
    /// disposing it keeps the two from controlling the same sound.
    /// </summary>
    protected override void OnCloned(Component original)
    {
        voice = null;
        voiceClip = null;
        playAtRealTime = double.NaN;
        awoken = false;
    }

    public void Play()
    {
        // Cleared before the early return, or the frame update would call this again every frame
        // once the delay had passed.
        playAtRealTime = double.NaN;
        var engine = Engine;
        if (clip == null || engine == null) return;
        engine.Audio.Register(this);
        try
        {
            if (voice == null || voiceClip != clip)
            {
                voice?.Dispose();
                voice = engine.Audio.Device.CreateVoice(clip);
                voiceClip = clip;
            }
            voice.Volume = mute ? 0 : gain;
            voice.Loop = looping;
            voice.Stop();
            voice.Play();
            // A sound started during the global pause is held at once, and resumes when the pause
            // ends.
            if (engine.Audio.pause && !ignoreListenerPause) voice.Pause();
        }
        catch (Exception e)
        {
            engine.Log.Warn($"sound \"{clip.Name}\" could not play; going on without sound", e);
            engine.Audio.FallBackToSilence();
            // With no voice, the next play must create one, which then comes from the silent
            // device.
            voice = null;
        }
    }

    /// <summary>Plays after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds)
    {
        var engine = Engine;
        if (engine == null) return;
        engine.Audio.Register(this);
        // Asked at 10.0 with 0.5 seconds, it plays on the first frame at or after 10.5; a negative
        // delay counts as 0.
        playAtRealTime = engine.Time.unscaledTime + Math.Max(0, seconds);
    }

    public void Stop()
    {
        playAtRealTime = double.NaN;
        voice?.Stop();
    }

    internal void ApplyPause(bool paused)
    {
        if (exempt || voice == null) return;
        if (paused) voice.Pause(); else voice.Resume();
    }

    void IFrameUpdated.FrameUpdate(Time time)
    {
        if (!awoken)
        {
            // Set even when the object is inactive, so the on-awake chance is used up on this
            // first frame.
            awoken = true;
            if (playOnAwake && gameObject.activeInHierarchy) Play();
        }
        if (!double.IsNaN(playAtRealTime) && time.unscaledTime >= playAtRealTime) Play();
    }

    protected internal override void OnRemoved()
    {
        voice?.Dispose();
        voice = null;
        Engine?.Audio.Unregister(this);
    }
}

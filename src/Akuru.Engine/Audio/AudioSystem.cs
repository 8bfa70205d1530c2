namespace Akuru.Engine;

/// <summary>
/// The engine's sound side: makes voices on the device and holds the global pause, which silences every source
/// except those marked <see cref="AudioSource.ignoreListenerPause"/>.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> sources = new();
    private bool paused;

    public AudioSystem(IAudioDevice device) => Device = device;

    public IAudioDevice Device { get; private set; }

    /// <summary>Used when the device fails: play goes on without sound.</summary>
    internal void FallBackToSilence() => Device = new SilentAudioDevice();

    public bool pause
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            foreach (var s in sources.ToArray()) s.ApplyPause(value);
        }
    }

    internal void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Unregister(AudioSource s) => sources.Remove(s);
}

/// <summary>A device that makes no sound and remembers what it was asked to play.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<string> played = new();

    public IReadOnlyList<string> Played
    {
        get { lock (played) return played.ToArray(); }
    }

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(this, clip);

    private sealed class Voice(SilentAudioDevice device, AudioClip clip) : IAudioVoice
    {
        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }
        public bool IsPlaying { get; private set; }

        public void Play()
        {
            IsPlaying = Loop;
            lock (device.played) device.played.Add(clip.Name);
        }

        public void Pause() { }
        public void Resume() { }
        public void Stop() => IsPlaying = false;
        public void Dispose() => IsPlaying = false;
    }
}

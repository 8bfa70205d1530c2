/*
 * Turns audio clips into playable voices: CreateVoice finds or builds the clip's SoundEffect and
 * wraps a fresh instance of it in a Voice. The device and its voices share the failed flag. An
 * unexpected exception in CreateVoice or in a voice's guarded action goes to GoSilent, and from
 * then on CreateVoice hands out voices from the silent device instead.
 */
using Akuru.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Akuru.Desktop;

/// <summary>
/// Plays clips through MonoGame's OpenAL sound effects, one buffer per clip. A machine without a sound device
/// still plays the game: the first failure is logged once and every voice after it is silent.
/// </summary>
public sealed class OpenAlAudioDevice(Log log) : IAudioDevice, IDisposable
{
    private readonly Log log = log;
    /// <summary>
    /// Keyed by reference, so each clip object is converted once; samples changed after that are
    /// not heard.
    /// </summary>
    private readonly Dictionary<AudioClip, SoundEffect> effects = new(ReferenceEqualityComparer.Instance);
    private readonly SilentAudioDevice silent = new();
    private bool failed;

    public bool IsSilent => failed;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        // An empty clip gets a silent voice without marking the device as failed.
        if (failed || clip.Samples.Length == 0) return silent.CreateVoice(clip);
        try
        {
            if (!effects.TryGetValue(clip, out var effect))
            {
                effect = new SoundEffect(ToBytes(clip.Samples), clip.SampleRate, AudioChannels.Mono) { Name = clip.Name };
                effects[clip] = effect;
            }
            return new Voice(this, effect.CreateInstance(), clip);
        }
        catch (Exception e)
        {
            GoSilent(e);
            return silent.CreateVoice(clip);
        }
    }

    private void GoSilent(Exception e)
    {
        if (failed) return;
        failed = true;
        log.Warn("no sound device; the game runs silent", e);
    }

    private static byte[] ToBytes(short[] samples)
    {
        // OpenAL wants little-endian 16-bit PCM, which is this machine's own order.
        var bytes = new byte[samples.Length * 2];
        // BlockCopy counts bytes, not elements: 3 samples fill 6 bytes.
        Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
        if (!BitConverter.IsLittleEndian)
            for (var i = 0; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
        return bytes;
    }

    public void Dispose()
    {
        foreach (var e in effects.Values) e.Dispose();
        effects.Clear();
    }

    /// <summary>One instance; a failure mid-game (say, out of OpenAL sources) silences just this voice.</summary>
    private sealed class Voice(OpenAlAudioDevice device, SoundEffectInstance instance, AudioClip clip) : IAudioVoice
    {
        private float volume = 1f;
        private bool loop;
        /// <summary>
        /// Set by a failure or by Dispose and not cleared, so IsPlaying stays false from then on.
        /// </summary>
        private bool broken;

        public float Volume
        {
            get => volume;
            set
            {
                // MonoGame throws on a volume outside 0 to 1, and Safely would take that for a
                // device failure and silence everything after it.
                volume = Math.Clamp(value, 0f, 1f);
                Safely(() => instance.Volume = volume);
            }
        }

        public bool Loop
        {
            get => loop;
            set
            {
                if (loop == value) return;
                // Remembered even while the sound plays; the next Play hands it to the instance.
                loop = value;
                // MonoGame takes the loop flag only while stopped.
                if (instance.State == SoundState.Stopped) Safely(() => instance.IsLooped = value);
            }
        }

        public bool IsPlaying => !broken && !instance.IsDisposed && instance.State == SoundState.Playing;

        public void Play() => Safely(() =>
        {
            // Stopping first makes a playing or paused sound start over, and lets the loop flag be
            // set.
            if (instance.State != SoundState.Stopped) instance.Stop();
            instance.IsLooped = loop;
            instance.Volume = volume;
            instance.Play();
        });

        public void Pause() => Safely(() => { if (instance.State == SoundState.Playing) instance.Pause(); });
        /// <summary>
        /// Only a paused sound goes on; a stopped one is not started by this.
        /// </summary>
        public void Resume() => Safely(() => { if (instance.State == SoundState.Paused) instance.Resume(); });
        public void Stop() => Safely(instance.Stop);

        public void Dispose()
        {
            broken = true;
            Safely(instance.Dispose);
        }

        private void Safely(Action action)
        {
            if (instance.IsDisposed) return;
            try { action(); }
            catch (Exception e) when (e is InstancePlayLimitException or InvalidOperationException)
            {
                broken = true;
                device.log.Warn($"sound \"{clip.Name}\" could not play", e);
            }
            catch (Exception e)
            {
                // Anything but a play limit or an invalid operation counts as the device failing,
                // so later voices are silent too.
                broken = true;
                device.GoSilent(e);
            }
        }
    }
}

namespace Akuru.Game.Audio;

/// <summary>
/// Attack, decay, sustain, release: the loudness shape of a note held for a while and then let go.
/// Times in seconds, <see cref="Sustain"/> as a level from 0 to 1.
/// </summary>
internal readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>How long a note held for <paramref name="held"/> seconds sounds, release included.</summary>
    public double Length(double held) => held + Release;

    /// <summary>The level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public double LevelAt(double t, double held)
    {
        if (t < 0) return 0;
        if (t >= held)
        {
            if (Release <= 0) return 0;
            var r = (t - held) / Release;
            // Let go from wherever the note had got to, even when released during its attack.
            return r >= 1 ? 0 : HeldLevel(held) * (1 - r) * (1 - r);
        }
        return HeldLevel(t);
    }

    private double HeldLevel(double t)
    {
        if (t < Attack) return t / Attack;
        var d = t - Attack;
        return d < Decay ? 1 - (1 - Sustain) * (d / Decay) : Sustain;
    }

    /// <summary>Shapes <paramref name="sound"/> in place as a note held for <paramref name="held"/> seconds.</summary>
    public float[] Shape(float[] sound, double held)
    {
        for (var i = 0; i < sound.Length; i++) sound[i] *= (float)LevelAt(i / (double)Synth.SampleRate, held);
        return sound;
    }
}

/// <summary>Loudness shapes for struck and plucked sounds, which only die away.</summary>
internal static class Decay
{
    /// <summary>Dies away by half every <paramref name="halfLife"/> seconds after a rise of <paramref name="attack"/> seconds.</summary>
    public static float[] Shape(float[] sound, double halfLife, double attack = 0.002)
    {
        var perSample = Math.Pow(0.5, 1.0 / (halfLife * Synth.SampleRate));
        var attackSamples = Math.Max(1, attack * Synth.SampleRate);
        var level = 1.0;
        for (var i = 0; i < sound.Length; i++)
        {
            var rise = i < attackSamples ? i / attackSamples : 1;
            sound[i] *= (float)(level * rise);
            level *= perSample;
        }
        return sound;
    }
}

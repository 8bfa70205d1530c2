namespace Akuru.Game.Audio;

/// <summary>The format every synthesized sound shares, and instruments built from sums of decaying partials.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public static int SamplesFor(double seconds) => Math.Max(0, (int)Math.Round(seconds * SampleRate));

    /// <summary>One overtone of a struck or plucked sound: its frequency as a multiple of the note's, level and half-life.</summary>
    public readonly record struct Partial(double Ratio, double Level, double HalfLife);

    /// <summary>A struck sound: partials that each die away at their own rate, as on a bell or a string.</summary>
    public static float[] Struck(double hertz, double seconds, ReadOnlySpan<Partial> partials, double attack = 0.002)
    {
        var sound = new float[SamplesFor(seconds)];
        var attackSamples = Math.Max(1, attack * SampleRate);
        foreach (var p in partials)
        {
            if (hertz * p.Ratio >= SampleRate / 2.0) continue;
            var step = Oscillator.StepFor(hertz * p.Ratio);
            var fade = Math.Pow(0.5, 1.0 / (p.HalfLife * SampleRate));
            var level = p.Level;
            var cycle = 0u;
            for (var i = 0; i < sound.Length; i++)
            {
                var rise = i < attackSamples ? i / attackSamples : 1;
                sound[i] += (float)(level * rise) * Wavetable.Sine.At(cycle);
                cycle += step;
                level *= fade;
            }
        }
        return sound;
    }

    /// <summary>A soft plucked string: harmonics that fall off in level and die sooner the higher they are.</summary>
    public static float[] Pluck(double hertz, double seconds, double halfLife)
    {
        Span<Partial> harmonics = stackalloc Partial[5];
        for (var k = 1; k <= harmonics.Length; k++) harmonics[k - 1] = new Partial(k, 1.0 / (k * k), halfLife / k);
        return Struck(hertz, seconds, harmonics, attack: 0.004);
    }

    /// <summary>Changes a sound's level in place.</summary>
    public static float[] Scale(float[] sound, double gain)
    {
        for (var i = 0; i < sound.Length; i++) sound[i] *= (float)gain;
        return sound;
    }

    /// <summary>Shapes a sound's loudness in place by a curve over time, for shapes no envelope gives.</summary>
    public static float[] Multiply(float[] sound, Func<double, double> levelAt)
    {
        for (var i = 0; i < sound.Length; i++) sound[i] *= (float)levelAt(i / (double)SampleRate);
        return sound;
    }
}

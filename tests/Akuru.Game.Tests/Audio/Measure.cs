using Akuru.Engine;

namespace Akuru.Game.Tests.Audio;

/// <summary>Plain measurements of sounds, as a listener would judge them: loudness, pitch, brightness.</summary>
internal static class Measure
{
    public const double FullScale = short.MaxValue;

    public static float[] AsFloats(AudioClip clip) => clip.Samples.Select(s => (float)(s / FullScale)).ToArray();

    public static double Rms(ReadOnlySpan<float> sound)
    {
        var sum = 0.0;
        foreach (var s in sound) sum += s * s;
        return sound.IsEmpty ? 0 : Math.Sqrt(sum / sound.Length);
    }

    /// <summary>The strongest frequency between <paramref name="low"/> and <paramref name="high"/> in a Hann-windowed stretch.</summary>
    public static double LoudestFrequency(ReadOnlySpan<float> sound, double low = 80, double high = 5000)
    {
        var best = 0.0;
        var bestPower = -1.0;
        for (var f = low; f <= high; f += 1)
        {
            var power = Power(sound, f);
            if (power > bestPower) (best, bestPower) = (f, power);
        }
        return best;
    }

    /// <summary>The frequencies of the strongest spectral peaks, loudest first, each at least <paramref name="apart"/> Hz from the others.</summary>
    public static double[] Peaks(ReadOnlySpan<float> sound, int count, double low = 80, double high = 8000, double apart = 40)
    {
        var powers = new List<(double F, double P)>();
        for (var f = low; f <= high; f += 2) powers.Add((f, Power(sound, f)));
        var peaks = new List<double>();
        foreach (var (f, _) in powers.OrderByDescending(p => p.P))
        {
            if (peaks.All(p => Math.Abs(p - f) >= apart)) peaks.Add(f);
            if (peaks.Count == count) break;
        }
        return peaks.ToArray();
    }

    /// <summary>
    /// The mean frequency a sound's energy sits at, from how fast it changes sample to sample: for a pure tone
    /// it is the tone's frequency, for noise it is high.
    /// </summary>
    public static double Brightness(ReadOnlySpan<float> sound, int sampleRate = 44100)
    {
        double energy = 0, change = 0;
        for (var i = 1; i < sound.Length; i++)
        {
            energy += sound[i] * sound[i];
            var d = sound[i] - sound[i - 1];
            change += d * d;
        }
        return sampleRate / Math.PI * Math.Asin(Math.Min(1, Math.Sqrt(change / energy) / 2));
    }

    /// <summary>Goertzel's single-frequency power over a Hann window.</summary>
    private static double Power(ReadOnlySpan<float> sound, double hertz, int sampleRate = 44100)
    {
        var coefficient = 2 * Math.Cos(2 * Math.PI * hertz / sampleRate);
        double s1 = 0, s2 = 0;
        for (var i = 0; i < sound.Length; i++)
        {
            var window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (sound.Length - 1));
            var s0 = sound[i] * window + coefficient * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - coefficient * s1 * s2;
    }

    public static ReadOnlySpan<float> Window(float[] sound, double atSeconds, double seconds = 0.05, int sampleRate = 44100)
    {
        var start = (int)(atSeconds * sampleRate);
        return sound.AsSpan(start, Math.Min((int)(seconds * sampleRate), sound.Length - start));
    }
}

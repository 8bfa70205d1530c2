namespace Akuru.Game.Audio;

/// <summary>
/// A friendly sing-song murmur of syllables for the character's words, used where no recorded voice exists.
/// Each syllable is a voiced tone with two vowel-like resonances, rising and falling as speech does.
/// </summary>
internal static class Babble
{
    public static float[] Render(double seconds = 7.2, uint seed = 7)
    {
        var mix = Mix.Open();
        var rand = new Random((int)seed);
        var t = 0.15;
        var syllable = 0;
        while (t < seconds - 0.4)
        {
            var length = 0.12 + rand.NextDouble() * 0.14;
            // A phrase falls in pitch and pauses after five to eight syllables.
            var inPhrase = syllable % 7;
            var pitch = 260 - inPhrase * 9 + rand.NextDouble() * 30;
            var (f1, f2) = Vowels[rand.Next(Vowels.Length)];
            mix.Add(Syllable(length, pitch, f1, f2), t, 0.5);
            t += length + 0.04;
            syllable++;
            if (inPhrase == 6) t += 0.35;
        }
        return mix.Samples;
    }

    private static readonly (double f1, double f2)[] Vowels = { (730, 1090), (270, 2290), (530, 1840), (570, 840), (300, 870) };

    private static float[] Syllable(double seconds, double pitch, double f1, double f2)
    {
        var voice = Oscillator.Render(Waveform.Triangle, seconds, Pitch.Vibrato(pitch, 5.5, 0.02, 0));
        var first = Oscillator.Render(Waveform.Sine, seconds, f1);
        var second = Oscillator.Render(Waveform.Sine, seconds, f2);
        var n = voice.Length;
        var outp = new float[n];
        for (var k = 0; k < n; k++)
        {
            // The voice's pitch drives two resonances; a soft envelope shapes the syllable.
            var env = Math.Sin(Math.PI * k / n);
            outp[k] = (float)(env * env * voice[k] * (0.55 + 0.3 * first[k] + 0.15 * second[k]));
        }
        return outp;
    }
}

using Akuru.Engine;

namespace Akuru.Game.Audio;

/// <summary>Turns a finished sound into an engine clip: level set with headroom, edges faded, 16-bit PCM.</summary>
internal static class Mastering
{
    /// <summary>No clip peaks above this, so playback never reaches full scale.</summary>
    public const double MaxPeak = 0.9;

    /// <param name="peak">The loudest sample, as a share of full scale; it sets how loud the clip sits among the others.</param>
    /// <param name="fadeIn">Seconds of fade at the start, against the click of a sudden first sample.</param>
    /// <param name="fadeOut">Seconds of fade at the end, against the click of a cut tail.</param>
    public static AudioClip ToClip(string name, float[] sound, double peak, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        if (peak <= 0 || peak > MaxPeak) throw new ArgumentOutOfRangeException(nameof(peak));
        var loudest = 0f;
        foreach (var s in sound) loudest = Math.Max(loudest, Math.Abs(s));
        if (loudest == 0) throw new InvalidOperationException($"sound \"{name}\" came out silent");

        var pcm = new short[sound.Length];
        var fadeInSamples = Synth.SamplesFor(fadeIn);
        var fadeOutSamples = Synth.SamplesFor(fadeOut);
        var gain = peak / loudest;
        for (var i = 0; i < sound.Length; i++)
        {
            var edge = Edge(i, fadeInSamples) * Edge(sound.Length - 1 - i, fadeOutSamples);
            var value = Math.Round(sound[i] * gain * edge * short.MaxValue);
            pcm[i] = (short)Math.Clamp(value, -short.MaxValue, short.MaxValue);
        }
        return new AudioClip(name, pcm, Synth.SampleRate);
    }

    /// <summary>A raised-cosine ramp from 0 at the very edge to 1 after <paramref name="width"/> samples.</summary>
    private static double Edge(int fromEdge, int width) =>
        width <= 0 || fromEdge >= width ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * fromEdge / width);
}

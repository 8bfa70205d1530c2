/*
 * Both filters overwrite the caller's array, return it and start from silence on each call, so a
 * sound must be filtered whole, not in pieces.
 */
namespace Akuru.Game.Audio;

/// <summary>One-pole filters: gentle 6 dB per octave slopes, enough to soften or thin a sound.</summary>
internal static class Filter
{
    public static float[] LowPass(float[] sound, double cutoffHertz)
    {
        var a = Coefficient(cutoffHertz);
        var y = 0.0;
        for (var i = 0; i < sound.Length; i++)
        {
            // At 900 Hz a is about 0.88, so y closes 12% of its gap to the input each sample.
            y += (1 - a) * (sound[i] - y);
            sound[i] = (float)y;
        }
        return sound;
    }

    public static float[] HighPass(float[] sound, double cutoffHertz)
    {
        var a = Coefficient(cutoffHertz);
        double y = 0, previous = 0;
        for (var i = 0; i < sound.Length; i++)
        {
            var x = (double)sound[i];
            // Only changes in the input feed y, so a constant offset dies away.
            y = a * (y + x - previous);
            previous = x;
            sound[i] = (float)y;
        }
        return sound;
    }

    /// <summary>
    /// The clamp keeps the result above 0 and below 1, so both feedback loops decay.
    /// </summary>
    private static double Coefficient(double cutoffHertz) =>
        Math.Exp(-2 * Math.PI * Math.Clamp(cutoffHertz, 1, Synth.SampleRate / 2.0) / Synth.SampleRate);
}

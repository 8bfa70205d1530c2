namespace Akuru.Game.Audio;

/// <summary>
/// A bus that sounds are added into at given times. A looping mix wraps whatever rings past its end round to
/// its start, so the loop's seam carries on exactly as the music would.
/// </summary>
internal sealed class Mix
{
    private float[] samples;
    private readonly bool loops;

    private Mix(int length, bool loops)
    {
        samples = new float[length];
        this.loops = loops;
    }

    /// <summary>A mix that grows to hold everything added to it.</summary>
    public static Mix Open() => new(0, loops: false);

    /// <summary>A mix of exactly <paramref name="samples"/> samples whose end joins its start.</summary>
    public static Mix Loop(int samples) =>
        samples > 0 ? new(samples, loops: true) : throw new ArgumentOutOfRangeException(nameof(samples));

    public int Length => samples.Length;
    public float[] Samples => samples;

    public Mix Add(float[] sound, double atSeconds, double gain = 1) => AddAt(sound, Synth.SamplesFor(atSeconds), gain);

    public Mix Add(Mix other, double gain = 1) => AddAt(other.samples, 0, gain);

    private Mix AddAt(float[] sound, int start, double gain)
    {
        var g = (float)gain;
        if (loops)
        {
            var at = start % samples.Length;
            for (var i = 0; i < sound.Length; i++)
            {
                samples[at] += g * sound[i];
                if (++at == samples.Length) at = 0;
            }
            return this;
        }
        if (start + sound.Length > samples.Length) Array.Resize(ref samples, start + sound.Length);
        for (var i = 0; i < sound.Length; i++) samples[start + i] += g * sound[i];
        return this;
    }

    /// <summary>Adds fading repeats of what is in the mix, a little room around a dry sound.</summary>
    public Mix Echo(double delaySeconds, double feedback, int repeats)
    {
        var dry = (float[])samples.Clone();
        var gain = 1.0;
        for (var k = 1; k <= repeats; k++)
        {
            gain *= feedback;
            AddAt(dry, Synth.SamplesFor(delaySeconds * k), gain);
        }
        return this;
    }
}

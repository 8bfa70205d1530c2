namespace Akuru.Game.Audio;

internal enum Waveform { Sine, Triangle, SoftSquare }

/// <summary>
/// One cycle of a wave, sampled finely, that oscillators read with interpolation: any tone colour then costs
/// the same as a sine, which keeps a whole music loop cheap to make.
/// </summary>
internal sealed class Wavetable
{
    private const int SizeBits = 12;
    private const int Size = 1 << SizeBits;
    private const int IndexShift = 32 - SizeBits;
    private const uint FractionMask = (1u << IndexShift) - 1;
    private readonly float[] cycle = new float[Size + 1];

    private Wavetable(Func<double, double> shape)
    {
        for (var i = 0; i <= Size; i++) cycle[i] = (float)shape((double)i / Size);
    }

    public static readonly Wavetable Sine = new(c => Math.Sin(2 * Math.PI * c));

    // Shifted a quarter cycle so it starts at zero and rises, like the sine.
    public static readonly Wavetable Triangle = new(c => 4 * Math.Abs((c + 0.75) % 1 - 0.5) - 1);

    // A saturated sine: square in colour, but its rounded edges avoid the harsh buzz and aliasing of a hard step.
    public static readonly Wavetable SoftSquare = new(c => Math.Tanh(4 * Math.Sin(2 * Math.PI * c)) / Math.Tanh(4));

    public static Wavetable Of(Waveform wave) => wave switch
    {
        Waveform.Sine => Sine,
        Waveform.Triangle => Triangle,
        Waveform.SoftSquare => SoftSquare,
        _ => throw new ArgumentOutOfRangeException(nameof(wave)),
    };

    /// <summary>A tone made of harmonics: (multiple of the fundamental, level) pairs.</summary>
    public static Wavetable Harmonics(params (int Multiple, double Level)[] harmonics) =>
        new(c => harmonics.Sum(h => h.Level * Math.Sin(2 * Math.PI * h.Multiple * c)));

    /// <summary>The wave at a phase held as a 32-bit fraction of a cycle, which wraps round by itself.</summary>
    public float At(uint phase)
    {
        var i = (int)(phase >> IndexShift);
        var f = (phase & FractionMask) * (1f / (FractionMask + 1));
        return cycle[i] + f * (cycle[i + 1] - cycle[i]);
    }
}

/// <summary>Periodic waves whose frequency may change along the note, for sweeps and vibrato.</summary>
internal static class Oscillator
{
    // A changing frequency is read this often, in samples: far faster than any sweep or vibrato moves.
    private const int ControlStep = 16;

    public static float[] Render(Waveform wave, double seconds, Func<double, double> hertzAt, double phase = 0) =>
        Render(Wavetable.Of(wave), seconds, hertzAt, phase);

    public static float[] Render(Waveform wave, double seconds, double hertz, double phase = 0) =>
        Render(Wavetable.Of(wave), seconds, _ => hertz, phase);

    /// <summary>A wave of <paramref name="seconds"/> at the frequency <paramref name="hertzAt"/> gives for each time.</summary>
    public static float[] Render(Wavetable table, double seconds, Func<double, double> hertzAt, double phase = 0) =>
        AddTo(new float[Synth.SamplesFor(seconds)], table, hertzAt, 1, phase);

    /// <summary>Adds a wave into <paramref name="sound"/> over its whole length: layering without a buffer per layer.</summary>
    public static float[] AddTo(float[] sound, Wavetable table, Func<double, double> hertzAt, double gain = 1, double phase = 0)
    {
        var level = (float)gain;
        // Phase runs on as a fraction of a cycle, so a changing frequency bends the pitch without jumps in the wave.
        var cycle = (uint)((phase - Math.Floor(phase)) * CycleSteps);
        var step = 0u;
        for (var i = 0; i < sound.Length; i++)
        {
            if (i % ControlStep == 0) step = (uint)(hertzAt((double)i / Synth.SampleRate) / Synth.SampleRate * CycleSteps);
            sound[i] += level * table.At(cycle);
            cycle += step; // overflow is the wrap round to the next cycle
        }
        return sound;
    }

    /// <summary>The phase step per sample of a steady frequency, in 32-bit fractions of a cycle.</summary>
    public static uint StepFor(double hertz) => (uint)(hertz / Synth.SampleRate * CycleSteps);

    private const double CycleSteps = 4294967296.0;

    /// <summary>White noise from a fixed seed, so a clip sounds the same on every run.</summary>
    public static float[] Noise(double seconds, uint seed)
    {
        var n = Synth.SamplesFor(seconds);
        var output = new float[n];
        var state = seed == 0 ? 0x9E3779B9u : seed;
        for (var i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            output[i] = (float)(state / (double)uint.MaxValue * 2 - 1);
        }
        return output;
    }
}

/// <summary>Frequency paths for <see cref="Oscillator"/>.</summary>
internal static class Pitch
{
    /// <summary>The equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Of(double midiNote) => 440 * Math.Pow(2, (midiNote - 69) / 12);

    /// <summary>Glides from one frequency to another over <paramref name="seconds"/>, evenly in pitch, then holds.</summary>
    public static Func<double, double> Sweep(double fromHertz, double toHertz, double seconds) =>
        t => fromHertz * Math.Pow(toHertz / fromHertz, Math.Clamp(t / seconds, 0, 1));

    /// <summary>A steady tone with a slow wobble that fades in after <paramref name="delay"/>, as a singer's vibrato.</summary>
    public static Func<double, double> Vibrato(double hertz, double rate, double depth, double delay) =>
        t => hertz * (1 + depth * Math.Clamp((t - delay) / 0.3, 0, 1) * Math.Sin(2 * Math.PI * rate * t));
}

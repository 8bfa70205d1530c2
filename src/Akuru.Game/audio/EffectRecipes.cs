using static Akuru.Game.Audio.Synth;

namespace Akuru.Game.Audio;

/// <summary>The recipes of the short sound effects, each as a raw sound before mastering.</summary>
internal static class EffectRecipes
{
    /// <summary>A bright snap of air with a quick falling chirp and a little body under it.</summary>
    public static float[] Pop()
    {
        const double length = 0.18;
        var air = Decay.Shape(Filter.HighPass(Oscillator.Noise(0.07, seed: 17), 1800), halfLife: 0.009, attack: 0.0005);
        var chirp = Decay.Shape(
            Oscillator.Render(Waveform.Triangle, length - 0.002, Pitch.Sweep(1500, 320, 0.11)), halfLife: 0.028, attack: 0.001);
        var body = Decay.Shape(Oscillator.Render(Waveform.Sine, 0.09, Pitch.Sweep(260, 110, 0.06)), halfLife: 0.02);
        return Mix.Open().Add(air, 0, 0.9).Add(chirp, 0.002, 0.7).Add(body, 0, 0.45).Samples;
    }

    /// <summary>A soft round tone sinking in pitch, the sound of a balloon that got away.</summary>
    public static float[] Miss()
    {
        const double held = 0.22;
        var shape = new Adsr(0.02, 0.12, 0.65, 0.2);
        var sweep = Pitch.Sweep(440, 150, 0.34);
        var round = shape.Shape(Oscillator.Render(Waveform.Sine, shape.Length(held), sweep), held);
        var warmth = Filter.LowPass(shape.Shape(Oscillator.Render(Waveform.Triangle, shape.Length(held), sweep), held), 700);
        return Mix.Open().Add(round, 0).Add(warmth, 0, 0.5).Samples;
    }

    /// <summary>A struck warning bell: inharmonic partials ringing at their own rates over a tap of the striker.</summary>
    public static float[] Bell()
    {
        const double length = 0.8;
        ReadOnlySpan<Partial> partials =
        [
            new(0.5, 0.25, 0.35),
            new(1.0, 1.0, 0.30),
            new(1.004, 0.5, 0.30), // a close twin, so the ding shimmers
            new(1.19, 0.4, 0.2),
            new(1.56, 0.3, 0.15),
            new(2.0, 0.45, 0.13),
            new(2.74, 0.22, 0.08),
            new(3.76, 0.12, 0.05),
            new(5.40, 0.07, 0.03),
        ];
        var ring = Struck(880, length, partials, attack: 0.001);
        var tap = Decay.Shape(Filter.HighPass(Oscillator.Noise(0.02, seed: 5), 3000), halfLife: 0.002, attack: 0.0003);
        return Mix.Open().Add(ring, 0).Add(tap, 0, 0.5).Samples;
    }

    /// <summary>Two chime notes going up a fourth: a small step made.</summary>
    public static float[] Milestone()
    {
        ReadOnlySpan<Partial> chime = [new(1, 1, 0.22), new(2, 0.35, 0.11), new(3, 0.12, 0.07), new(4.2, 0.06, 0.04)];
        return Mix.Open()
            .Add(Struck(Pitch.Of(79), 0.45, chime), 0)
            .Add(Struck(Pitch.Of(84), 0.62, chime), 0.14)
            .Samples;
    }

    /// <summary>A quick run of high pings up a pentatonic scale over a fizz of shimmer.</summary>
    public static float[] Star()
    {
        ReadOnlySpan<Partial> ping = [new(1, 1, 0.07), new(2, 0.25, 0.035), new(3.01, 0.08, 0.02)];
        var twinkle = Mix.Open();
        int[] notes = [88, 91, 93, 96, 100];
        for (var k = 0; k < notes.Length; k++)
            twinkle.Add(Struck(Pitch.Of(notes[k]), 0.35, ping), k * 0.055, 1 - 0.1 * k);
        var fizz = Filter.HighPass(Oscillator.Noise(0.55, seed: 29), 5000);
        Multiply(fizz, t => Math.Max(0, Math.Sin(2 * Math.PI * 22 * t)) * Math.Exp(-t / 0.15) * Math.Min(1, t / 0.03));
        return twinkle.Add(fizz, 0, 0.18).Samples;
    }

    /// <summary>A bouncing major arpeggio landing on a held, gently wavering chord.</summary>
    public static float[] Win()
    {
        var mix = Mix.Open();
        int[] arpeggio = [72, 76, 79, 84];
        for (var k = 0; k < arpeggio.Length; k++)
            mix.Add(Voice(Pitch.Of(arpeggio[k]), held: 0.1, new Adsr(0.005, 0.08, 0.5, 0.15), vibrato: false), k * 0.11);
        foreach (var note in arpeggio)
            mix.Add(Voice(Pitch.Of(note), held: 0.55, new Adsr(0.01, 0.25, 0.55, 0.5), vibrato: true), 0.46, 0.6);
        return mix.Samples;
    }

    /// <summary>A slow minor phrase stepping down, its last note sagging: a kind "oh no".</summary>
    public static float[] Lose()
    {
        var shape = new Adsr(0.04, 0.1, 0.8, 0.2);
        var mix = Mix.Open();
        int[] phrase = [67, 63, 62];
        for (var k = 0; k < phrase.Length; k++)
            mix.Add(Soft(Pitch.Of(phrase[k]), 0.2, shape, _ => 1), k * 0.28);
        var last = Pitch.Of(60);
        mix.Add(Soft(last, 0.5, new Adsr(0.04, 0.2, 0.7, 0.35), t => Math.Pow(2, -0.6 / 12 * Math.Clamp((t - 0.25) / 0.5, 0, 1))), 0.84);
        return mix.Samples;
    }

    /// <summary>A tiny muted tick, quiet enough to follow every button press.</summary>
    public static float[] Click()
    {
        var tick = Decay.Shape(Oscillator.Render(Waveform.Sine, 0.035, Pitch.Sweep(2200, 1400, 0.01)), halfLife: 0.004, attack: 0.0005);
        var tap = Decay.Shape(Filter.LowPass(Oscillator.Noise(0.02, seed: 3), 3500), halfLife: 0.0025, attack: 0.0003);
        return Mix.Open().Add(tick, 0).Add(tap, 0, 0.4).Samples;
    }

    /// <summary>A bright, rounded lead voice: a soft square under a sine, optionally with vibrato.</summary>
    internal static float[] Voice(double hertz, double held, Adsr shape, bool vibrato)
    {
        var length = shape.Length(held);
        Func<double, double> pitch = vibrato ? Pitch.Vibrato(hertz, 5.5, 0.004, 0.2) : _ => hertz;
        var body = Oscillator.Render(Waveform.Sine, length, pitch);
        var edge = Filter.LowPass(Oscillator.Render(Waveform.SoftSquare, length, pitch), 2500);
        return shape.Shape(Mix.Open().Add(body, 0).Add(edge, 0, 0.35).Samples, held);
    }

    /// <summary>A mellow voice for sad phrases: triangle and sine, dulled.</summary>
    internal static float[] Soft(double hertz, double held, Adsr shape, Func<double, double> bend)
    {
        var length = shape.Length(held);
        Func<double, double> pitch = t => hertz * bend(t);
        var tone = Mix.Open()
            .Add(Oscillator.Render(Waveform.Triangle, length, pitch), 0, 0.7)
            .Add(Oscillator.Render(Waveform.Sine, length, pitch), 0)
            .Samples;
        return shape.Shape(Filter.LowPass(tone, 1600), held);
    }
}

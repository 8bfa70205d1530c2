namespace Akuru.Game.Audio;

/// <summary>
/// The background tune: eight bars at a calm pace, a pentatonic melody over a soft pad and light plucks.
/// Rendered into a looping mix so notes ringing over the end continue at the start; the pad breathes out
/// before the seam and in after it, so the loop also starts and ends near silence.
/// </summary>
internal static class MusicLoop
{
    private const double Beat = 60.0 / 90;
    private const int BeatsPerBar = 4;
    private const int Bars = 8;
    public const double Seconds = Beat * BeatsPerBar * Bars;

    // C, A minor, F, G, twice: the last bar leans back into the first.
    private static readonly int[][] Chords =
    [
        [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62],
        [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62],
    ];

    // Start beat, length in beats, note: only C D E G A, so no note can clash badly with the chords.
    private static readonly (double Start, double Length, int Note)[] Melody =
    [
        (0, 1.5, 76), (1.5, 0.5, 79), (2, 1, 81), (3, 1, 79),
        (4, 2, 76), (6, 1, 74), (7, 1, 72),
        (8, 1.5, 69), (9.5, 0.5, 72), (10, 1, 74), (11, 1, 76),
        (12, 3, 74),
        (16, 1.5, 76), (17.5, 0.5, 79), (18, 1, 81), (19, 1, 84),
        (20, 1.5, 81), (21.5, 0.5, 79), (22, 2, 76),
        (24, 1, 72), (25, 1, 74), (26, 1, 76), (27, 1, 81),
        (28, 1.5, 79), (29.5, 0.5, 76), (30, 1.2, 74),
    ];

    // A flute-like tone: mostly fundamental, a touch of octave and of the odd harmonics a triangle has.
    private static readonly Wavetable LeadColour = Wavetable.Harmonics((1, 1.0), (2, 0.2), (3, -0.03), (5, 0.01));

    // Which chord tone each beat of a bar plucks.
    private static readonly int[] PluckPattern = [0, 1, 2, 1];

    public static float[] Render()
    {
        var length = Synth.SamplesFor(Seconds);
        var music = Mix.Loop(length);
        music.Add(Pad(length), 0.9);
        music.Add(Plucks(length), 0.32);
        music.Add(Lead(length), 0.55);
        return music.Samples;
    }

    private static Mix Pad(int length)
    {
        var pad = Mix.Loop(length);
        var shape = new Adsr(Attack: 0.8, Decay: 0, Sustain: 1, Release: 1.0);
        var bar = Beat * BeatsPerBar;
        // The chords come round again, so each distinct tone is made once.
        var made = new Dictionary<(int, double, Waveform), float[]>();
        float[] Tone(int note, double held, Waveform colour)
        {
            if (!made.TryGetValue((note, held, colour), out var tone))
                made[(note, held, colour)] = tone = PadTone(Pitch.Of(note), held, shape, colour);
            return tone;
        }
        for (var b = 0; b < Bars; b++)
        {
            // The last chord lets go early, so its release is over by the seam.
            var held = b == Bars - 1 ? bar - shape.Release - 0.05 : bar;
            var chord = Chords[b];
            pad.Add(Tone(chord[0] - 12, held, Waveform.Sine), b * bar, 0.3);
            foreach (var note in chord) pad.Add(Tone(note, held, Waveform.Triangle), b * bar, 0.16);
        }
        return pad;
    }

    private static float[] PadTone(double hertz, double held, Adsr shape, Waveform colour)
    {
        var length = shape.Length(held);
        // Two slightly detuned copies drift in and out of phase, which makes the pad breathe.
        var tone = Oscillator.Render(Waveform.Sine, length, hertz * 1.0017);
        Oscillator.AddTo(tone, Wavetable.Of(colour), _ => hertz / 1.0017, gain: 0.6, phase: 0.3);
        return shape.Shape(Filter.LowPass(tone, 900), held);
    }

    private static Mix Plucks(int length)
    {
        var plucks = Mix.Loop(length);
        var made = new Dictionary<int, float[]>();
        for (var beat = 0; beat < Bars * BeatsPerBar; beat++)
        {
            // A rest on the very last beat keeps the seam quiet.
            if (beat == Bars * BeatsPerBar - 1) continue;
            var chord = Chords[beat / BeatsPerBar];
            var note = chord[PluckPattern[beat % BeatsPerBar]];
            var accent = beat % BeatsPerBar == 0 ? 1.0 : 0.75;
            if (!made.TryGetValue(note, out var pluck))
                made[note] = pluck = Filter.LowPass(Synth.Pluck(Pitch.Of(note), 1.1, halfLife: 0.22), 2500);
            plucks.Add(pluck, beat * Beat, accent);
        }
        return plucks;
    }

    private static Mix Lead(int length)
    {
        var lead = Mix.Loop(length);
        var shape = new Adsr(Attack: 0.03, Decay: 0.25, Sustain: 0.7, Release: 0.3);
        foreach (var (start, beats, note) in Melody)
        {
            var held = beats * Beat - 0.05;
            var pitch = Pitch.Vibrato(Pitch.Of(note), rate: 5, depth: 0.003, delay: 0.35);
            var tone = Oscillator.Render(LeadColour, shape.Length(held), pitch);
            lead.Add(shape.Shape(Filter.LowPass(tone, 3500), held), start * Beat);
        }
        // Half-beat echoes give the tune a little room.
        return lead.Echo(Beat / 2, feedback: 0.28, repeats: 3);
    }
}

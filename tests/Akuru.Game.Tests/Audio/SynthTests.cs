/*
 * Checks the building blocks of the synthesizer against values worked out by hand: oscillators,
 * pitch sweeps, noise, filters, envelopes, struck tones, mixes and mastering. Most tests render a
 * short sound, cut a stretch out of it with Window and measure its level or strongest frequency
 * with the helpers of Measure. The sweep and envelope tests ask for values at given times instead,
 * so no rendering is involved. Tolerances allow for sampling and for the width of the measured
 * window.
 */
using Akuru.Game.Audio;
using static Akuru.Game.Tests.Audio.Measure;

namespace Akuru.Game.Tests.Audio;

public class SynthTests
{
    private static float[] Tone(double hertz, double seconds = 0.5) => Oscillator.Render(Waveform.Sine, seconds, hertz);

    [Theory]
    [InlineData("Sine", 220)]
    [InlineData("Triangle", 440)]
    [InlineData("SoftSquare", 880)]
    [InlineData("Sine", 1318.5)]
    public void An_oscillator_plays_the_frequency_it_is_given(string wave, double hertz)
    {
        var sound = Oscillator.Render(Enum.Parse<Waveform>(wave), 0.2, hertz);
        // The search moves in steps of 1 Hz from 100, so 1318.5 can only be found as a neighbour
        // such as 1318 or 1319; the tolerance covers that.
        LoudestFrequency(sound, low: 100, high: 2000).ShouldBe(hertz, tolerance: 2);
    }

    [Theory]
    [InlineData("Sine")]
    [InlineData("Triangle")]
    [InlineData("SoftSquare")]
    public void Every_wave_starts_at_zero_and_swings_fully_between_minus_one_and_one(string wave)
    {
        // Waves are named here, as the wave type is the synthesizer's own.
        var sound = Oscillator.Render(Enum.Parse<Waveform>(wave), 0.1, 100);
        sound[0].ShouldBe(0f, tolerance: 1e-6f);
        sound.Max().ShouldBe(1f, tolerance: 0.01f);
        sound.Min().ShouldBe(-1f, tolerance: 0.01f);
    }

    [Fact]
    public void A_sweep_glides_evenly_in_pitch_and_then_holds()
    {
        var sweep = Pitch.Sweep(800, 200, 1);
        sweep(0).ShouldBe(800, tolerance: 1e-9);
        // Even in pitch means equal ratios in equal times: halfway from 800 to 200 is 400, one
        // octave from both, and not the average 500.
        sweep(0.5).ShouldBe(400, tolerance: 1e-9);
        sweep(3).ShouldBe(200, tolerance: 1e-9);
    }

    [Fact]
    public void A_swept_oscillator_follows_its_sweep()
    {
        var sound = Oscillator.Render(Waveform.Sine, 1, Pitch.Sweep(1600, 400, 1));
        // The sweep drops two octaves in a second, so the pitch moves within the window. At its
        // middle, 0.025 s, it is already near 1545 Hz, hence the wide tolerance of 60.
        LoudestFrequency(Window(sound, 0, 0.05), high: 3000).ShouldBe(1600, tolerance: 60);
        LoudestFrequency(Window(sound, 0.95, 0.05), high: 3000).ShouldBe(400, tolerance: 20);
    }

    [Fact]
    public void Noise_is_loud_everywhere_in_the_spectrum_and_the_same_for_the_same_seed()
    {
        var noise = Oscillator.Noise(0.2, seed: 7);
        Brightness(noise).ShouldBeGreaterThan(8000);
        // Values spread evenly between -1 and 1 have a root mean square of 1/√3, about 0.577.
        Rms(noise).ShouldBe(1 / Math.Sqrt(3), tolerance: 0.02);
        Oscillator.Noise(0.2, seed: 7).ShouldBe(noise);
        Oscillator.Noise(0.2, seed: 8).ShouldNotBe(noise);
    }

    [Theory]
    [InlineData(true, 100, 0.9, 1.0)]
    [InlineData(true, 10000, 0.0, 0.2)]
    [InlineData(false, 100, 0.0, 0.15)]
    [InlineData(false, 10000, 0.9, 1.0)]
    public void One_pole_filters_pass_one_side_of_their_cutoff_and_damp_the_other(
        bool lowPass, double toneHertz, double leastGain, double mostGain)
    {
        var tone = Tone(toneHertz);
        // Measuring from 0.1 s on leaves out the filter's settling at the start, and dividing by
        // the unfiltered level cancels the tone's own loudness.
        var before = Rms(Window(tone, 0.1, 0.3));
        var filtered = lowPass ? Filter.LowPass(tone, 1000) : Filter.HighPass(tone, 1000);
        (Rms(Window(filtered, 0.1, 0.3)) / before).ShouldBeInRange(leastGain, mostGain);
    }

    [Fact]
    public void An_envelope_rises_falls_to_its_sustain_and_releases_to_silence()
    {
        var adsr = new Adsr(Attack: 0.1, Decay: 0.2, Sustain: 0.5, Release: 0.4);
        adsr.LevelAt(0, held: 1).ShouldBe(0);
        adsr.LevelAt(0.05, held: 1).ShouldBe(0.5, tolerance: 1e-9);
        adsr.LevelAt(0.1, held: 1).ShouldBe(1, tolerance: 1e-9);
        // The decay runs from 1 at 0.1 s to 0.5 at 0.3 s, so 0.2 s is halfway down.
        adsr.LevelAt(0.2, held: 1).ShouldBe(0.75, tolerance: 1e-9);
        adsr.LevelAt(0.8, held: 1).ShouldBe(0.5, tolerance: 1e-9);
        adsr.LevelAt(1.2, held: 1).ShouldBeInRange(0.0001, 0.5);
        adsr.LevelAt(1.4, held: 1).ShouldBe(0, tolerance: 1e-9);
        adsr.LevelAt(2, held: 1).ShouldBe(0);
        adsr.Length(held: 1).ShouldBe(1.4, tolerance: 1e-9);
    }

    [Theory]
    [InlineData(0.05)]
    [InlineData(0.2)]
    [InlineData(1.0)]
    public void Letting_a_note_go_carries_on_from_the_level_it_had_reached(double held)
    {
        var adsr = new Adsr(Attack: 0.1, Decay: 0.2, Sustain: 0.5, Release: 0.4);
        // The three held times let go in the attack, the decay and the sustain, at levels 0.5,
        // 0.75 and 0.5. A release that started from a fixed level would jump here.
        adsr.LevelAt(held + 1e-6, held).ShouldBe(adsr.LevelAt(held - 1e-6, held), tolerance: 1e-4);
    }

    [Fact]
    public void A_struck_sound_dies_away_by_half_every_half_life()
    {
        var sound = Synth.Struck(440, 1, [new Synth.Partial(1, 1, HalfLife: 0.2)]);
        var early = Rms(Window(sound, 0.1, 0.1));
        // The two windows start 0.2 s apart, exactly one half-life, so the later one should have
        // half the level.
        Rms(Window(sound, 0.3, 0.1)).ShouldBe(early / 2, tolerance: early * 0.03);
    }

    [Fact]
    public void A_looping_mix_carries_what_rings_past_its_end_round_to_its_start()
    {
        var mix = Mix.Loop(100);
        // The sound starts at sample 90 of 100: ten samples fit at 90 to 99 and the other twenty
        // land on 0 to 19.
        mix.Add(Enumerable.Repeat(1f, 30).ToArray(), atSeconds: 90.0 / 44100);
        mix.Samples.Select((s, i) => (s, i)).Where(x => x.s == 1).Select(x => x.i)
            .ShouldBe(Enumerable.Range(0, 20).Concat(Enumerable.Range(90, 10)));
    }

    [Fact]
    public void An_open_mix_grows_to_hold_a_late_sound_and_sums_what_overlaps()
    {
        var mix = Mix.Open().Add([1f, 1f], atSeconds: 0).Add([2f, 2f], atSeconds: 1.0 / 44100, gain: 0.5);
        // The second sound is halved to 1 and starts one sample late, so only the middle sample
        // holds both: 1 + 1 = 2.
        mix.Samples.ShouldBe([1f, 2f, 1f]);
    }

    [Fact]
    public void Mastering_sets_the_peak_with_headroom_and_fades_both_edges_to_zero()
    {
        var loud = Tone(440, 0.3);
        Synth.Scale(loud, 3);
        var clip = Mastering.ToClip("Tone", loud, peak: 0.8);
        ((double)clip.Samples.Max(s => Math.Abs((int)s))).ShouldBe(0.8 * FullScale, tolerance: 40);
        clip.Samples[0].ShouldBe((short)0);
        clip.Samples[^1].ShouldBe((short)0);
        clip.Samples.Length.ShouldBe(loud.Length);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.95)]
    public void Mastering_will_not_set_a_peak_without_headroom_or_with_no_level(double peak)
    {
        Should.Throw<ArgumentOutOfRangeException>(() => Mastering.ToClip("Tone", Tone(440, 0.1), peak));
    }

    [Fact]
    public void Mastering_refuses_a_silent_sound_rather_than_hand_out_a_mute_clip()
    {
        Should.Throw<InvalidOperationException>(() => Mastering.ToClip("Nothing", new float[100], peak: 0.5))
            .Message.ShouldContain("Nothing");
    }
}

/*
 * Checks the effects and the music of a sound book by measuring their samples: length, loudness,
 * peak, pitch, brightness and the seam of the music loop. Theories pass a clip's name, which the
 * fixture turns into the clip, while single facts read the book directly. xUnit builds one fixture
 * for the class and hands it to each test, so the tests share one book and must not change its
 * samples. The last test builds a second book and compares the two.
 */
using Akuru.Engine;
using Akuru.Game.Audio;
using static Akuru.Game.Tests.Audio.Measure;

namespace Akuru.Game.Tests.Audio;

/// <summary>One book for the whole class: the sounds are fixed, and making the music takes a moment.</summary>
public sealed class SoundBookFixture
{
    public SoundBook Book { get; } = new();

    /// <summary>
    /// Maps a name to its clip so that theory data can stay plain strings; a name missing here
    /// throws, so a new clip needs an arm as well as an entry in the test data.
    /// </summary>
    public AudioClip Clip(string name) => name switch
    {
        "Pop" => Book.Pop,
        "Miss" => Book.Miss,
        "Bell" => Book.Bell,
        "Milestone" => Book.Milestone,
        "Star" => Book.Star,
        "Win" => Book.Win,
        "Lose" => Book.Lose,
        "Click" => Book.Click,
        "Music" => Book.Music,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };
}

public class SoundBookTests(SoundBookFixture sounds) : IClassFixture<SoundBookFixture>
{
    public static TheoryData<string> Every = new() { "Pop", "Miss", "Bell", "Milestone", "Star", "Win", "Lose", "Click", "Music" };

    [Theory, MemberData(nameof(Every))]
    public void Every_clip_is_44100_Hz_PCM_named_for_its_role_and_clearly_audible(string name)
    {
        var clip = sounds.Clip(name);
        clip.Name.ShouldBe(name);
        clip.SampleRate.ShouldBe(44100);
        Rms(AsFloats(clip)).ShouldBeGreaterThan(0.02, "a sound this quiet would not be heard over the music");
    }

    [Theory, MemberData(nameof(Every))]
    public void No_clip_comes_near_full_scale(string name)
    {
        // The cast to int comes before Math.Abs because the absolute value of short.MinValue,
        // 32768, does not fit in a short and would throw.
        var loudest = sounds.Clip(name).Samples.Max(s => Math.Abs((int)s));
        loudest.ShouldBeLessThanOrEqualTo((int)Math.Ceiling(0.9 * FullScale));
    }

    [Theory, MemberData(nameof(Every))]
    public void Every_clip_starts_and_ends_in_silence_so_it_cannot_click(string name)
    {
        var s = sounds.Clip(name).Samples;
        int[] edges = [s[0], s[1], s[2], s[^3], s[^2], s[^1]];
        edges.ShouldAllBe(x => Math.Abs(x) <= 0.005 * FullScale);
    }

    [Theory]
    [InlineData("Pop", 0.1, 0.25)]
    [InlineData("Miss", 0.2, 0.6)]
    [InlineData("Bell", 0.6, 1.0)]
    [InlineData("Milestone", 0.4, 1.0)]
    [InlineData("Star", 0.3, 0.9)]
    [InlineData("Win", 1.2, 1.8)]
    [InlineData("Lose", 0.8, 2.0)]
    [InlineData("Click", 0.01, 0.08)]
    [InlineData("Music", 16, 24)]
    public void Each_clip_lasts_as_long_as_its_moment_in_the_game(string name, double shortest, double longest)
    {
        sounds.Clip(name).Length.ShouldBeInRange(shortest, longest);
    }

    [Theory]
    [InlineData("Miss", 0.01, 0.25, false)]
    [InlineData("Lose", 0.05, 1.0, false)]
    [InlineData("Milestone", 0.02, 0.3, true)]
    [InlineData("Win", 0.01, 0.34, true)]
    [InlineData("Star", 0.005, 0.23, true)]
    public void Falling_sounds_fall_in_pitch_and_rising_sounds_rise(string name, double early, double late, bool rises)
    {
        var sound = AsFloats(sounds.Clip(name));
        // Each window is 0.05 seconds long by default, so early and late must fall inside the
        // clip. The two pitches must differ by a factor of 1.2: from 500 Hz, a rising sound has to
        // pass 600 Hz.
        var first = LoudestFrequency(Window(sound, early));
        var then = LoudestFrequency(Window(sound, late));
        if (rises) then.ShouldBeGreaterThan(first * 1.2);
        else then.ShouldBeLessThan(first / 1.2);
    }

    [Fact]
    public void Pop_is_a_bright_snap_and_Miss_a_dull_bloop()
    {
        Brightness(AsFloats(sounds.Book.Pop)).ShouldBeGreaterThan(2000);
        Brightness(AsFloats(sounds.Book.Miss)).ShouldBeLessThan(800);
    }

    [Fact]
    public void Pop_chirps_downwards_under_its_snap()
    {
        var pop = AsFloats(sounds.Book.Pop);
        var start = LoudestFrequency(Window(pop, 0.005, 0.02), low: 200, high: 3000);
        var end = LoudestFrequency(Window(pop, 0.08, 0.03), low: 200, high: 3000);
        end.ShouldBeLessThan(start / 2);
    }

    [Fact]
    public void Bell_rings_with_partials_that_are_not_whole_multiples_of_its_note()
    {
        var bell = AsFloats(sounds.Book.Bell);
        var peaks = Peaks(Window(bell, 0.02, 0.15), count: 5);
        var note = peaks[0];
        var ratios = peaks.Skip(1).Select(p => p / note).ToArray();
        // Doubling the ratio before rounding rules out half multiples as well as whole ones: 2.5
        // gives 5.0 and does not count, while 2.6 gives 5.2, which is 0.2 from a whole number and
        // does. One such partial is enough.
        ratios.ShouldContain(r => Math.Abs(r * 2 - Math.Round(r * 2)) > 0.15, $"ratios {string.Join(", ", ratios)}");
    }

    [Fact]
    public void Bell_keeps_ringing_after_its_strike()
    {
        var bell = AsFloats(sounds.Book.Bell);
        Rms(Window(bell, 0.5, 0.1)).ShouldBeGreaterThan(Rms(Window(bell, 0.01, 0.1)) * 0.1);
    }

    [Fact]
    public void Click_is_softer_than_Pop()
    {
        Rms(AsFloats(sounds.Book.Click)).ShouldBeLessThan(Rms(AsFloats(sounds.Book.Pop)));
        sounds.Book.Click.Samples.Max(s => Math.Abs((int)s)).ShouldBeLessThan(sounds.Book.Pop.Samples.Max(s => Math.Abs((int)s)));
    }

    [Fact]
    public void Music_joins_its_end_to_its_start_without_a_jump()
    {
        var s = sounds.Book.Music.Samples;
        var seam = Math.Abs(s[0] - s[^1]);
        var steps = new List<int>();
        for (var i = 1; i < s.Length; i++) steps.Add(Math.Abs(s[i] - s[i - 1]));
        steps.Sort();
        // The steps are sorted, so the middle one is the median. A few large jumps inside the
        // music therefore cannot raise the limit for the seam, as they would with a mean.
        seam.ShouldBeLessThanOrEqualTo(steps[steps.Count / 2], "the step over the seam should be no bigger than a typical step");
    }

    [Fact]
    public void Music_never_drops_out_while_it_loops()
    {
        var music = AsFloats(sounds.Book.Music);
        var window = 4410;
        // Round the seam too: the windows that straddle it join the end to the start, as the loop plays.
        var looped = music.Concat(music.Take(window)).ToArray();
        // Windows of 4410 samples, a tenth of a second, overlap by half, so a short gap cannot
        // hide across a boundary. The last start lies before the music's end, and the extra 4410
        // samples in looped keep that window in range.
        for (var start = 0; start < music.Length; start += window / 2)
            Rms(looped.AsSpan(start, window)).ShouldBeGreaterThan(0.005, $"quiet at {start / 44100.0:F2} s");
    }

    [Fact]
    public void Music_is_calmer_than_the_effects_that_play_over_it()
    {
        var music = sounds.Book.Music.Samples.Max(s => Math.Abs((int)s));
        music.ShouldBeLessThan(sounds.Book.Pop.Samples.Max(s => Math.Abs((int)s)));
        Brightness(AsFloats(sounds.Book.Music)).ShouldBeLessThan(1500, "background music for children should be soft, not shrill");
    }

    [Fact]
    public void Music_is_made_once_and_kept()
    {
        sounds.Book.Music.ShouldBeSameAs(sounds.Book.Music);
    }

    [Fact]
    public void A_new_book_sounds_exactly_the_same()
    {
        var again = new SoundBook();
        again.Effects.Select(c => c.Name).ShouldBe(sounds.Book.Effects.Select(c => c.Name));
        for (var i = 0; i < again.Effects.Count; i++)
            again.Effects[i].Samples.ShouldBe(sounds.Book.Effects[i].Samples, $"{again.Effects[i].Name} changed between builds");
    }
}

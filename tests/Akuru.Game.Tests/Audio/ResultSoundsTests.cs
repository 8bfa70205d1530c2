/*
 * Checks the win, loss and good-score sounds of a sound book by measuring their samples, with no
 * playback. The class fixture builds one book that the tests share and read. Loudness, peak and
 * pitch come from the static helpers of Measure, which work on floats scaled from the 16-bit
 * samples.
 */
using Akuru.Engine;
using Akuru.Game.Audio;
using static Akuru.Game.Tests.Audio.Measure;

namespace Akuru.Game.Tests.Audio;

public class ResultSoundsTests(SoundBookFixture sounds) : IClassFixture<SoundBookFixture>
{
    private IEnumerable<AudioClip> All
    {
        get
        {
            var r = sounds.Book.Results;
            return [.. r.Wins, .. r.Losses, .. r.GoodScores, r.FirstWin];
        }
    }

    [Fact]
    public void There_are_seven_wins_seven_losses_and_five_good_score_calls_each_its_own()
    {
        var r = sounds.Book.Results;
        (r.Wins.Count, r.Losses.Count, r.GoodScores.Count).ShouldBe((7, 7, 5));
        // A take's fingerprint is each 97th of its first 20000 samples, joined as text; equal
        // fingerprints collapse under Distinct and leave the count short.
        foreach (var takes in new[] { r.Wins, r.Losses, r.GoodScores })
            takes.Select(c => string.Join(",", c.Samples.Take(20000).Where((_, i) => i % 97 == 0))).Distinct().Count().ShouldBe(takes.Count, "two takes sound the same");
    }

    [Fact]
    public void Every_take_is_clearly_audible_below_full_scale_and_starts_and_ends_in_silence()
    {
        foreach (var clip in All)
        {
            Rms(AsFloats(clip)).ShouldBeGreaterThan(0.02, clip.Name);
            clip.Samples.Max(s => Math.Abs((int)s)).ShouldBeLessThanOrEqualTo((int)Math.Ceiling(0.9 * FullScale), clip.Name);
            var s = clip.Samples;
            // The limit is 0.005 x 32767, about 163 steps of a 16-bit sample, so an edge may be
            // nearly zero.
            new int[] { s[0], s[1], s[^2], s[^1] }.ShouldAllBe(x => Math.Abs(x) <= 0.005 * FullScale, clip.Name);
            clip.Length.ShouldBeInRange(0.6, 3.0, clip.Name);
        }
    }

    [Fact]
    public void Wins_sound_brighter_than_losses_and_the_first_win_is_the_longest_fanfare()
    {
        var r = sounds.Book.Results;
        // The first note of each, where the tune sets its mood.
        var winPitch = r.Wins.Average(c => LoudestFrequency(Window(AsFloats(c), 0.02, 0.06)));
        var losePitch = r.Losses.Average(c => LoudestFrequency(Window(AsFloats(c), 0.1, 0.06)));
        winPitch.ShouldBeGreaterThan(losePitch * 1.3);
        r.FirstWin.Length.ShouldBeGreaterThan(r.Wins.Max(c => c.Length));
    }
}

using static Akuru.Game.Audio.Synth;

namespace Akuru.Game.Audio;

/// <summary>
/// The level-end sounds in several takes, so a player who plays on does not hear the same jingle every time:
/// seven wins, seven losses, five good-score calls and the longer fanfare of the first win ever.
/// </summary>
internal static class ResultRecipes
{
    public const int WinTakes = 7, LoseTakes = 7, GoodScoreTakes = 5;

    // Each take moves the tune to another key and, for some, another shape, but keeps its mood.
    private static readonly int[] WinKeys = [0, 2, 4, 5, -3, -1, 3];
    private static readonly int[][] WinShapes = [[0, 4, 7, 12], [0, 7, 4, 12], [0, 4, 7, 11, 12], [0, 2, 4, 7], [0, 4, 9, 12], [0, 5, 9, 12], [0, 7, 12, 16]];
    private static readonly int[] LoseKeys = [0, -2, 2, -3, 3, -5, 1];
    private static readonly int[][] LoseShapes = [[7, 3, 2], [7, 5, 3], [5, 3, 2], [3, 2, 0], [7, 3, 5], [8, 7, 3], [5, 2, 3]];

    /// <summary>A bouncing major arpeggio in take <paramref name="take"/>'s key, landing on a held chord.</summary>
    public static float[] Win(int take)
    {
        var key = 72 + WinKeys[take];
        var shape = WinShapes[take];
        var mix = Mix.Open();
        for (var k = 0; k < shape.Length; k++)
            mix.Add(EffectRecipes.Voice(Pitch.Of(key + shape[k]), 0.1, new Adsr(0.005, 0.08, 0.5, 0.15), vibrato: false), k * 0.11);
        var landing = shape.Length * 0.11 + 0.02;
        foreach (var note in new[] { 0, 4, 7, 12 })
            mix.Add(EffectRecipes.Voice(Pitch.Of(key + note), 0.5, new Adsr(0.01, 0.25, 0.55, 0.5), vibrato: true), landing, 0.55);
        return mix.Samples;
    }

    /// <summary>A kind "oh no": three soft minor notes stepping down, the last one sagging.</summary>
    public static float[] Lose(int take)
    {
        var key = 60 + LoseKeys[take];
        var shape = LoseShapes[take];
        var mix = Mix.Open();
        for (var k = 0; k < shape.Length; k++)
            mix.Add(EffectRecipes.Soft(Pitch.Of(key + shape[k]), 0.2, new Adsr(0.04, 0.1, 0.8, 0.2), _ => 1), k * 0.28);
        mix.Add(EffectRecipes.Soft(Pitch.Of(key), 0.5, new Adsr(0.04, 0.2, 0.7, 0.35), t => Math.Pow(2, -0.6 / 12 * Math.Clamp((t - 0.25) / 0.5, 0, 1))), shape.Length * 0.28);
        return mix.Samples;
    }

    /// <summary>A quick "well done" call: three chimes climbing, the last one ringing on.</summary>
    public static float[] GoodScore(int take)
    {
        ReadOnlySpan<Partial> chime = [new(1, 1, 0.2), new(2, 0.3, 0.1), new(3, 0.1, 0.06), new(4.2, 0.05, 0.04)];
        int[] keys = [79, 81, 77, 83, 76];
        var key = keys[take];
        return Mix.Open()
            .Add(Struck(Pitch.Of(key - 7), 0.3, chime), 0)
            .Add(Struck(Pitch.Of(key - 3), 0.3, chime), 0.09)
            .Add(Struck(Pitch.Of(key), 0.7, chime), 0.18)
            .Add(Struck(Pitch.Of(key + 12), 0.6, chime), 0.18, 0.35)
            .Samples;
    }

    /// <summary>The first win ever: a longer fanfare that climbs twice before its chord.</summary>
    public static float[] FirstWin()
    {
        var mix = Mix.Open();
        int[] climb = [67, 72, 76, 79, 72, 76, 79, 84];
        for (var k = 0; k < climb.Length; k++)
            mix.Add(EffectRecipes.Voice(Pitch.Of(climb[k]), 0.09, new Adsr(0.005, 0.07, 0.5, 0.12), vibrato: false), k * 0.1 + (k >= 4 ? 0.1 : 0));
        foreach (var note in new[] { 72, 76, 79, 84, 88 })
            mix.Add(EffectRecipes.Voice(Pitch.Of(note), 0.8, new Adsr(0.01, 0.3, 0.55, 0.7), vibrato: true), 0.98, 0.5);
        return mix.Samples;
    }
}

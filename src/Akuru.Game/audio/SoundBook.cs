using Akuru.Engine;

namespace Akuru.Game.Audio;

/// <summary>
/// Every sound of the game, synthesized once when the book is made. The music loop takes the longest, so it is
/// made on first use; reading <see cref="Music"/> from a background thread is safe and builds it only once.
/// </summary>
public sealed class SoundBook
{
    private readonly Lazy<AudioClip> music = new(
        () => Mastering.ToClip("Music", MusicLoop.Render(), peak: 0.7, fadeIn: 0.015, fadeOut: 0.015));

    private readonly Lazy<ResultSounds> results = new(() => new ResultSounds());

    public SoundBook()
    {
        Pop = Mastering.ToClip("Pop", EffectRecipes.Pop(), peak: 0.85, fadeIn: 0.0005, fadeOut: 0.01);
        Miss = Mastering.ToClip("Miss", EffectRecipes.Miss(), peak: 0.6);
        Bell = Mastering.ToClip("Bell", EffectRecipes.Bell(), peak: 0.75, fadeIn: 0.0005, fadeOut: 0.15);
        Milestone = Mastering.ToClip("Milestone", EffectRecipes.Milestone(), peak: 0.7, fadeOut: 0.1);
        Star = Mastering.ToClip("Star", EffectRecipes.Star(), peak: 0.6, fadeOut: 0.08);
        Win = Mastering.ToClip("Win", EffectRecipes.Win(), peak: 0.75, fadeOut: 0.1);
        Lose = Mastering.ToClip("Lose", EffectRecipes.Lose(), peak: 0.6, fadeOut: 0.1);
        Click = Mastering.ToClip("Click", EffectRecipes.Click(), peak: 0.45, fadeIn: 0.0005, fadeOut: 0.005);
        Speech = Mastering.ToClip("Speech", Babble.Render(), peak: 0.6, fadeOut: 0.05);
    }

    /// <summary>The guide character's murmured words, until a recorded voice is there.</summary>
    public AudioClip Speech { get; }

    /// <summary>A balloon popping: a bright snap and a falling chirp, under a fifth of a second.</summary>
    public AudioClip Pop { get; }

    /// <summary>A balloon getting away: a soft, low bloop sinking in pitch.</summary>
    public AudioClip Miss { get; }

    /// <summary>A warning ding, such as time running short.</summary>
    public AudioClip Bell { get; }

    /// <summary>A rising two-note chime for a count or score reached.</summary>
    public AudioClip Milestone { get; }

    /// <summary>A sparkly twinkle, for a star filling.</summary>
    public AudioClip Star { get; }

    /// <summary>A short happy major arpeggio for a level passed.</summary>
    public AudioClip Win { get; }

    /// <summary>A gentle descending minor phrase for a level lost.</summary>
    public AudioClip Lose { get; }

    /// <summary>A soft click for buttons and keys.</summary>
    public AudioClip Click { get; }

    /// <summary>The calm background tune; play it looped, its end joins its start.</summary>
    public AudioClip Music => music.Value;

    /// <summary>The level-end takes; made on first use, like the music.</summary>
    public ResultSounds Results => results.Value;

    /// <summary>The short sounds, in a fixed order.</summary>
    public IReadOnlyList<AudioClip> Effects => [Pop, Miss, Bell, Milestone, Star, Win, Lose, Click];
}

/// <summary>The level-end sounds a level's sound controller picks from at every start.</summary>
public sealed class ResultSounds
{
    internal ResultSounds()
    {
        Wins = Takes("Win", ResultRecipes.WinTakes, k => ResultRecipes.Win(k), 0.75);
        Losses = Takes("Lose", ResultRecipes.LoseTakes, k => ResultRecipes.Lose(k), 0.6);
        GoodScores = Takes("Good score", ResultRecipes.GoodScoreTakes, k => ResultRecipes.GoodScore(k), 0.6);
        FirstWin = Mastering.ToClip("First win", ResultRecipes.FirstWin(), peak: 0.75, fadeOut: 0.1);
    }

    public IReadOnlyList<AudioClip> Wins { get; }
    public IReadOnlyList<AudioClip> Losses { get; }
    public IReadOnlyList<AudioClip> GoodScores { get; }
    /// <summary>Given out once ever, in place of the first win.</summary>
    public AudioClip FirstWin { get; }

    private static AudioClip[] Takes(string name, int count, Func<int, float[]> recipe, double peak) =>
        Enumerable.Range(0, count).Select(k => Mastering.ToClip($"{name} {k + 1}", recipe(k), peak, fadeOut: 0.1)).ToArray();
}

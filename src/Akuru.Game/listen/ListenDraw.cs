using Akuru.Engine;
using Akuru.Game.Progress;

namespace Akuru.Game.Listen;

/// <summary>One round of the listening game: the letter spoken and the balloons to choose from, in their order.</summary>
public sealed record ListenRound(string Heard, IReadOnlyList<string> Choices);

/// <summary>
/// Which letters the listening game asks for. It draws from the letters the player has met (typed or heard) and the
/// next two new ones of the course, at least <see cref="Choices"/>; a letter heard wrong comes up more often, and
/// the same letter is never asked twice in a row. Letters without a recording are left out while others have one.
/// </summary>
public sealed class ListenDraw(IReadOnlyList<string> course, Func<string, LetterRecord?> progress, Func<string, bool> hasVoice)
{
    /// <summary>Balloons in a round: one heard, the others to tell it from.</summary>
    public const int Choices = 3;
    private const int NewLetters = 2;

    private string? last;

    /// <summary>The letters a round may use, in course order.</summary>
    public IReadOnlyList<string> Pool()
    {
        // Without any recording the game writes the names instead, so every letter will do.
        var spoken = course.Where(hasVoice).ToList();
        if (spoken.Count == 0) spoken = course.ToList();
        var met = spoken.Where(l => progress(l) is { } r && (r.Tries > 0 || r.HeardTries > 0)).ToList();
        var fresh = spoken.Except(met).Take(Math.Max(NewLetters, Choices - met.Count));
        return spoken.Where(l => met.Contains(l) || fresh.Contains(l)).ToList();
    }

    public ListenRound Next(Rand random)
    {
        var pool = Pool();
        if (pool.Count == 0) return new ListenRound("", []);
        var candidates = pool.Count > 1 ? pool.Where(l => l != last).ToList() : pool.ToList();
        var weights = candidates.Select(Weight).ToArray();
        var draw = random.Range(0f, weights.Sum());
        var heard = candidates[^1];
        for (var k = 0; k < candidates.Count; k++)
        {
            draw -= weights[k];
            if (draw > 0) continue;
            heard = candidates[k];
            break;
        }
        last = heard;
        var others = pool.Where(l => l != heard).OrderBy(_ => random.Range(0f, 1f)).Take(Choices - 1);
        var choices = others.Append(heard).OrderBy(_ => random.Range(0f, 1f)).ToList();
        return new ListenRound(heard, choices);
    }

    // A letter never heard, or heard wrong, weighs up to three times one always heard right.
    private float Weight(string letter) => 1f + 2f * (1f - (float)(progress(letter)?.HeardAccuracy ?? 0));
}

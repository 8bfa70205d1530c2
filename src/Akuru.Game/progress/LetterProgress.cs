using System.Runtime.CompilerServices;
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Progress;

/// <summary>
/// Counts, for every letter, what became of its balloons: popped (with the time from coming into sight), escaped, or a typed
/// letter meant for it that popped nothing. It keeps the counts of every run in its book and, apart, those of the
/// attempt now being played, for the results panels. The book is written every few seconds of play and when a
/// scene ends, so a kill loses little.
/// </summary>
public static class LetterProgress
{
    /// <summary>How often a changed book is written during play, in real seconds.</summary>
    public const double SaveEverySeconds = 2;

    private static readonly List<string> attemptOrder = new();
    private static readonly Dictionary<string, LetterRecord> attempt = new(StringComparer.Ordinal);
    private static double lastSave = double.NegativeInfinity;
    // When each balloon first showed above the bottom edge; balloons are made below it, out of sight.
    private static readonly ConditionalWeakTable<GameObject, StrongBox<double>> sighted = new();

    public static LetterProgressBook Book { get; private set; } = LetterProgressBook.InMemory();

    /// <summary>The player's own calendar day, which the letters' history and reviews go by; tests set their own clock.</summary>
    public static Func<DateOnly> Today { get; set; } = () => DateOnly.FromDateTime(DateTime.Now);

    public static void Configure(LetterProgressBook book)
    {
        Book = book;
        lastSave = double.NegativeInfinity;
        BeginAttempt();
        // Once, however often the game is booted in one process.
        Input.TypingChain.MistakeMade -= Counted;
        Input.TypingChain.MistakeMade += Counted;
    }

    private static void Counted(Input.TypingMistake mistake) => Mistake(mistake.Meant);

    /// <summary>A new level or game starts: the attempt's counts start from nothing.</summary>
    public static void BeginAttempt()
    {
        attempt.Clear();
        attemptOrder.Clear();
    }

    /// <summary>This attempt's counts, in the order its letters were first met.</summary>
    public static IEnumerable<LetterRecord> Attempt => attemptOrder.Select(l => attempt[l]);

    /// <summary>The letter a balloon carries, or null for what carries none (bonus balloons and clouds included).</summary>
    public static string? LetterOf(GameObject balloon)
    {
        if (balloon.name is Levels.BonusBalloon.BalloonName or Levels.cloudhitter.CloudName) return null;
        return BalloonLetter.GlyphOf(balloon);
    }

    /// <summary>A balloon popped: its letter gains a pop and the time since the balloon appeared.</summary>
    public static void Popped(GameObject balloon)
    {
        if (LetterOf(balloon) is not { } letter) return;
        var now = balloon.Scene?.Engine.Time.time;
        var since = sighted.TryGetValue(balloon, out var seen) ? seen.Value : balloon.SpawnedAt;
        var ms = now is { } t && since is { } from ? (int)Math.Round((t - from) * 1000) : 0;
        Book.Edit(letter).AddPop(ms, Today());
        InAttempt(letter).AddPop(ms);
    }

    /// <summary>Notes the moment each live balloon of the scene first shows its top above the bottom edge of the view.</summary>
    public static void NoteSightings(Scene scene)
    {
        if (scene.MainCamera is not { } camera) return;
        var bottom = camera.gameObject.Position.Y - camera.orthographicSize;
        var now = scene.Engine.Time.time;
        foreach (var list in Levels.LiveLists.All())
        {
            foreach (var balloon in list)
            {
                if (balloon.IsDestroyed || balloon.Scene != scene || sighted.TryGetValue(balloon, out _)) continue;
                var top = balloon.GetComponent<SpriteRenderer>()?.bounds.max.Y ?? balloon.Position.Y;
                if (top > bottom) sighted.Add(balloon, new StrongBox<double>(now));
            }
        }
    }

    /// <summary>A balloon got away at the top.</summary>
    public static void Escaped(GameObject balloon)
    {
        if (LetterOf(balloon) is not { } letter) return;
        Book.Edit(letter).AddEscape(Today());
        InAttempt(letter).AddEscape();
    }

    /// <summary>A typed letter popped nothing; <paramref name="meant"/> is the letter it was probably meant for.</summary>
    public static void Mistake(string? meant)
    {
        if (string.IsNullOrEmpty(meant)) return;
        Book.Edit(meant).AddMistake(Today());
        InAttempt(meant).AddMistake();
    }

    /// <summary>A listening round ended for <paramref name="letter"/>: found at once, or after a wrong balloon.</summary>
    public static void Heard(string letter, bool found)
    {
        if (string.IsNullOrEmpty(letter)) return;
        Book.Edit(letter).AddHeard(found);
        InAttempt(letter).AddHeard(found);
    }

    /// <summary>
    /// Up to <paramref name="count"/> letters of this attempt that went wrong at least once, the lowest accuracy
    /// first; of two alike, the one that went wrong more often, then the one met first.
    /// </summary>
    public static IReadOnlyList<LetterRecord> ToPractise(int count = 3) =>
        attemptOrder.Select(l => attempt[l])
            .Where(r => r.Escapes + r.Mistakes > 0)
            .OrderBy(r => r.Accuracy)
            .ThenByDescending(r => r.Escapes + r.Mistakes)
            .Take(count)
            .ToArray();

    /// <summary>Writes the book if it changed and <see cref="SaveEverySeconds"/> passed since the last write.</summary>
    public static void SaveIfDue(double realNow)
    {
        // A clock behind the last write belongs to a new game in the same process: due at once.
        if (!Book.HasUnsavedChanges || (realNow >= lastSave && realNow - lastSave < SaveEverySeconds)) return;
        lastSave = realNow;
        Book.Save();
    }

    public static void Save() => Book.Save();

    private static LetterRecord InAttempt(string letter)
    {
        if (!attempt.TryGetValue(letter, out var record))
        {
            attempt[letter] = record = new LetterRecord(letter);
            attemptOrder.Add(letter);
        }
        return record;
    }
}

/// <summary>
/// Notes when balloons come into sight, and writes the letter book every few seconds of a letter scene and once
/// more when the scene ends.
/// </summary>
public sealed class LetterProgressKeeper : Behaviour
{
    public override void Update()
    {
        LetterProgress.NoteSightings(Scene);
        LetterProgress.SaveIfDue(Time.unscaledTime);
    }

    public override void OnDestroy() => LetterProgress.Save();
}

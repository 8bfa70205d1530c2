using Akuru.Engine;
using Akuru.Game.Levels;

namespace Akuru.Game.Input;

/// <summary>A letter typed that popped nothing, and the letter the player most likely meant (null with nothing in play).</summary>
public sealed record TypingMistake(string Typed, string? Meant);

/// <summary>
/// Judges what the level's field holds against the letters in play, with one rule for all of it:
/// a text that is a live letter pops it; one that still leads to a live letter waits for more keys (and a
/// letter that also begins a longer live one waits <see cref="InputField.holdSeconds"/> before it counts);
/// anything else is a mistake, shown and cleared after <see cref="ClearSeconds"/> so the next key counts.
/// It also gives the field its typing rules, so every way of typing composes the same.
/// Add it before the letter handlers: it has to see the text before a pop empties the field.
/// </summary>
public sealed class LetterJudge : Behaviour
{
    /// <summary>Real seconds a mistaken letter stays in the field.</summary>
    public const float ClearSeconds = 0.4f;

    /// <summary>Every mistake in every level and free mode, for whatever keeps count of the letters.</summary>
    public static event Action<TypingMistake>? MistakeMade;

    public InputField field = null!;
    /// <summary>The letters in play; the scene's live lists unless a test gives its own.</summary>
    public Func<IEnumerable<LiveLetter>>? live;

    private string? mistaken;
    private double clearAt;
    private bool stopped;

    /// <summary>Told of each mistake of this field (the scene's flash and note).</summary>
    public event Action<TypingMistake>? Mistake;

    /// <summary>Wires the field: its typing rules, its wait and this judge before any letter handler.</summary>
    public static LetterJudge For(Scene scene, InputField field)
    {
        var judge = scene.Add(new GameObject("letterJudge")).AddComponent(new LetterJudge { field = field });
        field.composeWith = judge.Compose;
        field.holdWhile = judge.Waits;
        field.OnValueChanged(judge.Judge);
        return judge;
    }

    private IEnumerable<LiveLetter> Live() => live?.Invoke() ?? LiveLists.Letters(Scene);

    /// <summary>A letter of the scene that also begins a longer live letter waits a moment before it counts.</summary>
    public bool Waits(string text) => text.Length > 0 && Live().Any(l => TypedText.LeadsTo(text, l.Glyph));

    private string Compose(string before, string typed)
    {
        // A shown mistake is gone for the next key, even before its time is up.
        if (mistaken != null && string.Equals(before, mistaken, StringComparison.Ordinal)) before = "";
        var joined = TypedText.Compose(before, typed);
        // Nothing pops while play is stopped (intro, pause, panels), so keys pressed then must not pile up.
        if (Time.timeScale != 1f && !(before + typed).Any(char.IsWhiteSpace) && !GoesOn(joined)) return TypedText.Compose("", typed);
        if (!field.IsHolding || GoesOn(joined)) return joined;
        // A waiting letter that the new key does not go on with was meant on its own: it counts now, and the
        // key begins the next letter.
        field.Release();
        return string.Equals(field.text, before, StringComparison.Ordinal) ? joined : TypedText.Compose(field.text, typed);
    }

    private bool GoesOn(string text) => Live().Any(l => string.Equals(l.Glyph, text, StringComparison.Ordinal) || TypedText.LeadsTo(text, l.Glyph));

    private void Judge(string text)
    {
        // A space is no letter: free mode confirms its offers with it, and its own handler takes it away.
        if (text.Length == 0 || text.Any(char.IsWhiteSpace) || Time.timeScale != 1f) return;
        var letters = Live().ToList();
        if (letters.Any(l => string.Equals(l.Glyph, text, StringComparison.Ordinal))) return;
        if (letters.Any(l => TypedText.LeadsTo(text, l.Glyph))) return;
        // A kombuva typed first waits for its consonant whatever is in play.
        if (text.All(VowelSequences.BeginsWithKombuva)) return;
        var mistake = new TypingMistake(text, Meant(text, letters));
        mistaken = text;
        clearAt = Time.unscaledTime + ClearSeconds;
        Game.Log.Debug($"typed {text}, which pops nothing; meant {mistake.Meant ?? "nothing"}");
        Mistake?.Invoke(mistake);
        MistakeMade?.Invoke(mistake);
    }

    /// <summary>
    /// The balloon the player was most likely after: the one nearest to escaping among those that begin with the
    /// same letter, else the one nearest to escaping.
    /// </summary>
    internal static string? Meant(string typed, IReadOnlyList<LiveLetter> letters)
    {
        var rising = letters.Where(l => l.Rising).ToList();
        if (rising.Count == 0) rising = letters.ToList();
        var alike = rising.Where(l => l.Glyph[0] == typed[0]).ToList();
        var pool = alike.Count > 0 ? alike : rising;
        return pool.Count == 0 ? null : pool.MaxBy(l => l.Balloon.Position.Y).Glyph;
    }

    public override void Update()
    {
        var nowStopped = Time.timeScale != 1f;
        // What was typed while play was stopped popped nothing; left in the field it would spoil the first key of play.
        if (stopped && !nowStopped && field.text.Length > 0 && !field.text.Any(char.IsWhiteSpace)) field.text = "";
        stopped = nowStopped;
        if (mistaken == null || Time.unscaledTime < clearAt) return;
        if (string.Equals(field.text, mistaken, StringComparison.Ordinal)) field.text = "";
        mistaken = null;
    }
}

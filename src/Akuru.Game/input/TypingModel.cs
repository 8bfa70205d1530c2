namespace Akuru.Game.Input;

/// <summary>A letter typed that popped nothing, and the letter the player most likely meant (null with nothing in play).</summary>
public sealed record TypingMistake(string Typed, string? Meant);

/// <summary>
/// A letter in play as typing sees it: its glyph, how near it is to escaping (higher is nearer), whether it rises
/// (clouds drift), and how long its glyph stays in the field after it pops (a bonus balloon pays a moment later).
/// </summary>
public readonly record struct PlayLetter(string Glyph, float Height = 0, bool Rising = true, float Lingers = 0);

/// <summary>What the field's text is waiting for.</summary>
public enum FieldWait
{
    /// <summary>Nothing typed yet, or a text typed while play was stopped (it composes with the next key).</summary>
    None,
    /// <summary>The start of a letter in play, waiting for its next key for as long as some letter in play can take it.</summary>
    Beginning,
    /// <summary>A whole letter in play that also begins a longer one: it pops at <see cref="TypingState.Until"/> unless a key goes on with it.</summary>
    Held,
    /// <summary>A result on show (a mistake, a bonus letter paying) until <see cref="TypingState.Until"/>; the next key starts afresh.</summary>
    Shown,
}

/// <summary>The field as typing left it.</summary>
public sealed record TypingState
{
    public static readonly TypingState Empty = new();

    public string Field { get; init; } = "";
    public FieldWait Wait { get; init; }
    /// <summary>Real time at which a held letter pops or a shown result goes.</summary>
    public double Until { get; init; } = double.PositiveInfinity;
    /// <summary>The mistake on show, if any.</summary>
    public TypingMistake? Mistake { get; init; }
    /// <summary>Whether play was stopped at the last event.</summary>
    public bool Stopped { get; init; }
    /// <summary>The letter that counted just before this beginning, which repeats it: left unfinished, it costs nothing.</summary>
    public string? Echo { get; init; }

    /// <summary>A text someone else put in the field: it composes with the next key like one typed while play was stopped.</summary>
    public TypingState Adopt(string text) => Empty with { Field = text, Stopped = Stopped };
}

/// <summary>One thing that happens to the field.</summary>
public readonly record struct TypingEvent(TypingEventKind Kind, string Text = "")
{
    public static TypingEvent Typed(string text) => new(TypingEventKind.Text, text);
    public static readonly TypingEvent Backspace = new(TypingEventKind.Backspace);
    public static readonly TypingEvent Tick = new(TypingEventKind.Tick);
}

public enum TypingEventKind { Text, Backspace, Tick }

/// <summary>What an event came to: the field after it, the letters to pop (each pops every live balloon of it), the mistakes to book.</summary>
public sealed record TypingOutcome(TypingState State, IReadOnlyList<string> Pops, IReadOnlyList<TypingMistake> Mistakes);

/// <summary>
/// The rules of typing into the level's field, with nothing of the engine in them. A text that is a letter in play pops
/// it, unless it also begins a longer letter in play: then it waits <see cref="HoldSeconds"/> for a key that goes on with
/// it. A text that can still become a letter in play waits for its next key. Anything else is one mistake, shown for
/// <see cref="ClearSeconds"/>. A key that cannot go on with what waits leaves it to count on its own (it pops, or it is
/// one mistake) and starts the next letter. Spaces are no letters: dropped, unless the scene keeps them for the offers
/// it stops play for.
/// Nothing pops and nothing is judged while play is stopped.
/// </summary>
public static class TypingModel
{
    /// <summary>Real seconds a letter that begins a longer one waits for the next key.</summary>
    public const float HoldSeconds = 0.5f;
    /// <summary>Real seconds a mistaken letter stays in the field.</summary>
    public const float ClearSeconds = 0.4f;

    /// <param name="takenAtOnce">Letters of the scene that, mistaken, leave the field at once instead of showing there.</param>
    public static TypingOutcome Apply(TypingState state, IReadOnlyList<PlayLetter> live, TypingEvent e, double now, bool stopped,
        bool keepsSpace = false, Func<string, bool>? takenAtOnce = null)
    {
        var run = new Run(live, now, takenAtOnce);
        state = Resume(state, stopped);
        state = run.Expire(state, stopped);
        state = e.Kind switch
        {
            TypingEventKind.Text => run.Text(state, e.Text, stopped, keepsSpace),
            TypingEventKind.Backspace => run.Backspace(state, stopped),
            _ => state,
        };
        return new TypingOutcome(state with { Stopped = stopped }, run.Pops, run.Mistakes);
    }

    /// <summary>What was typed while play was stopped popped nothing; left in the field it would spoil the first key of play.</summary>
    private static TypingState Resume(TypingState state, bool stopped)
    {
        if (stopped || !state.Stopped || state.Wait != FieldWait.None || state.Field.Length == 0) return state;
        return state.Field.Any(char.IsWhiteSpace) ? state : TypingState.Empty;
    }

    /// <summary>
    /// The balloon the player was most likely after: among those the typed text can still become, else those that
    /// begin with the same letter, else all, the one nearest to escaping.
    /// </summary>
    public static string? Meant(string typed, IEnumerable<PlayLetter> letters)
    {
        var all = letters.ToList();
        var rising = all.Where(l => l.Rising).ToList();
        if (rising.Count == 0) rising = all;
        var pool = rising.Where(l => TypedText.LeadsTo(typed, l.Glyph)).ToList();
        if (pool.Count == 0 && typed.Length > 0) pool = rising.Where(l => l.Glyph[0] == typed[0]).ToList();
        if (pool.Count == 0) pool = rising;
        return pool.Count == 0 ? null : pool.MaxBy(l => l.Height).Glyph;
    }

    /// <summary>One event's work: the letters still in play shrink as letters pop.</summary>
    private sealed class Run(IReadOnlyList<PlayLetter> live, double now, Func<string, bool>? takenAtOnce)
    {
        public List<string> Pops { get; } = new();
        public List<TypingMistake> Mistakes { get; } = new();

        private IEnumerable<PlayLetter> Left => live.Where(l => !Pops.Contains(l.Glyph, StringComparer.Ordinal));

        private bool IsLive(string text) => Left.Any(l => string.Equals(l.Glyph, text, StringComparison.Ordinal));

        private bool Leads(string text) => Left.Any(l => TypedText.LeadsTo(text, l.Glyph));

        private bool GoesOn(string text) => text.Length > 0 && (IsLive(text) || Leads(text));

        /// <summary>Time's effects: a held letter pops when its wait is over or nothing longer is left for it; a beginning nothing can take is a mistake; a shown result goes.</summary>
        public TypingState Expire(TypingState state, bool stopped)
        {
            // What is shown goes in real time, paused or not; nothing counts while play is stopped.
            if (state.Wait == FieldWait.Shown && now >= state.Until) return TypingState.Empty with { Stopped = state.Stopped };
            if (stopped) return state;
            switch (state.Wait)
            {
                case FieldWait.Held when now >= state.Until || !Leads(state.Field):
                    return IsLive(state.Field) ? Pop(state.Field) : Leads(state.Field) ? Beginning(state.Field) : Mistake(state.Field);
                case FieldWait.Beginning when !Leads(state.Field):
                    if (IsLive(state.Field)) return Pop(state.Field);
                    return string.Equals(state.Echo, state.Field, StringComparison.Ordinal) ? TypingState.Empty : Mistake(state.Field);
                default:
                    return state;
            }
        }

        public TypingState Text(TypingState state, string typed, bool stopped, bool keepsSpace)
        {
            if (typed.Any(char.IsWhiteSpace))
            {
                // Free mode answers its offers, which stop play, with a space: it goes in as typed, for the offer to read.
                if (keepsSpace && stopped) return TypingState.Empty with { Field = (state.Wait == FieldWait.Shown ? "" : state.Field) + typed };
                typed = new string(typed.Where(c => !char.IsWhiteSpace(c)).ToArray());
            }
            if (typed.Length == 0) return state;
            var before = state.Wait == FieldWait.Shown ? "" : state.Field;
            var joined = TypedText.Compose(before, typed);
            var fresh = TypedText.Compose("", typed);
            if (stopped) return TypingState.Empty with { Field = GoesOn(joined) ? joined : fresh };
            // The same letter again while it waits or pays may be the player making sure, or the start of a longer
            // letter: it counts once, and if nothing goes on with it, it costs nothing.
            if (state.Wait == FieldWait.Held && string.Equals(fresh, before, StringComparison.Ordinal))
            {
                Pop(before);
                return Echo(Judge(fresh), fresh);
            }
            if (state is { Wait: FieldWait.Shown, Mistake: null } && string.Equals(fresh, state.Field, StringComparison.Ordinal))
                return GoesOn(fresh) ? Echo(Judge(fresh), fresh) : state;
            if (before.Length == 0 || GoesOn(joined)) return Judge(before.Length == 0 ? fresh : joined);
            // A text the player did not type here (typed while play was stopped, or put there by the scene) costs nothing.
            if (state.Wait == FieldWait.None) return Judge(fresh);
            // The new key cannot go on with what waits. If it can begin a letter of its own, what waited counts on
            // its own (it pops, or it is one mistake) and the key starts the next letter; else the two are one mistake.
            if (state.Wait == FieldWait.Held && IsLive(before))
            {
                Pop(before);
                return Judge(fresh);
            }
            if (!GoesOn(fresh)) return Judge(joined);
            if (!string.Equals(state.Echo, before, StringComparison.Ordinal)) Mistake(before);
            return Judge(fresh);
        }

        /// <summary>Backspace takes back the last code point; it is a correction and costs nothing.</summary>
        public TypingState Backspace(TypingState state, bool stopped)
        {
            if (state.Wait == FieldWait.Shown || state.Field.Length == 0) return TypingState.Empty;
            var text = state.Field;
            var n = text.Length >= 2 && char.IsSurrogatePair(text[^2], text[^1]) ? 2 : 1;
            var rest = text[..^n];
            if (stopped || rest.Length == 0) return TypingState.Empty with { Field = rest };
            return GoesOn(rest) ? Judge(rest) : TypingState.Empty;
        }

        private TypingState Judge(string text)
        {
            if (IsLive(text))
                return Leads(text) ? new TypingState { Field = text, Wait = FieldWait.Held, Until = now + HoldSeconds } : Pop(text);
            return Leads(text) ? Beginning(text) : Mistake(text);
        }

        private static TypingState Beginning(string text) => new() { Field = text, Wait = FieldWait.Beginning };

        /// <summary>A beginning that repeats the letter that has just counted: left unfinished, it costs nothing.</summary>
        private static TypingState Echo(TypingState state, string letter) =>
            state.Wait == FieldWait.Beginning ? state with { Echo = letter } : state;

        private TypingState Pop(string glyph)
        {
            var lingers = Left.Where(l => string.Equals(l.Glyph, glyph, StringComparison.Ordinal)).Select(l => l.Lingers).DefaultIfEmpty(0).Max();
            Pops.Add(glyph);
            // A bonus balloon pays a moment after it bursts; its letter stays in the field until then.
            return lingers > 0 ? new TypingState { Field = glyph, Wait = FieldWait.Shown, Until = now + lingers } : TypingState.Empty;
        }

        private TypingState Mistake(string text)
        {
            var mistake = new TypingMistake(text, Meant(text, Left));
            Mistakes.Add(mistake);
            if (takenAtOnce?.Invoke(text) == true) return TypingState.Empty;
            return new TypingState { Field = text, Wait = FieldWait.Shown, Until = now + ClearSeconds, Mistake = mistake };
        }
    }
}

using Akuru.Engine;
using Akuru.Game.Levels;

namespace Akuru.Game.Input;

/// <summary>A family of balloons (or clouds) that a typed letter pops: every live one of it, at once.</summary>
public interface ILetterFamily
{
    /// <summary>Pops every live balloon of the glyph; with none of it live, only the score label is written again.</summary>
    void Pop(string glyph);

    /// <summary>Whether the glyph is a letter of the family's set.</summary>
    bool Has(string glyph);

    /// <summary>A family that keeps a list per letter takes any letter of its set from the field, popped or not.</summary>
    bool TakesEveryLetter => false;
}

/// <summary>
/// The one road of typing in a letter scene, in a fixed order: the field hands every typed text and Backspace here
/// (whichever way it was typed), and time passes here each frame; <see cref="TypingModel"/> judges it against the
/// letters in play; every family pops what it said; then the field is set, once; then the mistake, if any, is told.
/// No family writes the field and nothing depends on the order families were added in.
/// </summary>
public sealed class TypingChain : Behaviour, ITypist
{
    public const string ObjectName = "typingChain";

    /// <summary>Every mistake in every level and free mode, for whatever keeps count of the letters.</summary>
    public static event Action<TypingMistake>? MistakeMade;

    public InputField field = null!;
    /// <summary>The letters in play; the scene's live lists unless the scene (practice, a test) gives its own.</summary>
    public Func<IEnumerable<LiveLetter>>? live;
    /// <summary>The one question of whether play is stopped (intro, pause, panels, the end): then nothing pops.</summary>
    public Func<bool>? playStopped;
    /// <summary>Free mode answers its offers with a typed space, so its field keeps spaces while play is stopped.</summary>
    public bool keepsSpace;
    /// <summary>Whether a letter that pops nothing counts as a typed mistake of the letter meant; the listening game's do not.</summary>
    public bool countsMistakes = true;

    private readonly List<ILetterFamily> families = new();
    private TypingState state = TypingState.Empty;
    private string written = "";

    /// <summary>Told of each mistake of this field (the scene's flash and note).</summary>
    public event Action<TypingMistake>? Mistake;

    /// <summary>What typing has left in the field, for tests and the scene.</summary>
    public TypingState State => state;

    /// <summary>Puts the chain behind the field: from now on the field's typing comes here.</summary>
    public static TypingChain For(Scene scene, InputField field)
    {
        var chain = scene.Add(new GameObject(ObjectName)).AddComponent(new TypingChain { field = field });
        field.typist = chain;
        return chain;
    }

    /// <summary>The chain behind a field, if it has one.</summary>
    public static TypingChain? Of(InputField field) => field.typist as TypingChain;

    /// <summary>A family whose balloons this field's letters pop.</summary>
    public void Add(ILetterFamily family)
    {
        if (!families.Contains(family)) families.Add(family);
    }

    public void Typed(string text) => Run(TypingEvent.Typed(text));

    void ITypist.Backspace() => Run(TypingEvent.Backspace);

    public override void Update()
    {
        // Time changes nothing in an empty field that waits for nothing; most frames stop here.
        if (state.Wait == FieldWait.None && state.Field.Length == 0 && field.text.Length == 0 && state.Stopped == Stopped()) return;
        Run(TypingEvent.Tick);
    }

    private bool TakenAtOnce(string text) => families.Any(f => f.TakesEveryLetter && f.Has(text));

    private bool Stopped() => playStopped?.Invoke() ?? Core.Play.IsStopped(Time);

    private IEnumerable<LiveLetter> Live() => live?.Invoke() ?? LiveLists.Letters(Scene);

    private void Run(TypingEvent e)
    {
        // Something else set the field (a panel clearing it): typing goes on from what it shows.
        if (!string.Equals(field.text, written, StringComparison.Ordinal)) state = state.Adopt(field.text);
        var letters = Live().Select(l => new PlayLetter(l.Glyph, l.Balloon.Position.Y, l.Rising, l.Lingers)).ToList();
        var outcome = TypingModel.Apply(state, letters, e, Time.unscaledTime, Stopped(), keepsSpace, TakenAtOnce);
        state = outcome.State;
        foreach (var glyph in outcome.Pops)
            foreach (var family in families.ToArray()) family.Pop(glyph);
        // A letter of a family's set with none of it left still reaches the family, which finds nothing to pop.
        foreach (var mistake in outcome.Mistakes)
            foreach (var family in families.ToArray())
                if (family.Has(mistake.Typed)) family.Pop(mistake.Typed);
        written = state.Field;
        if (!string.Equals(field.text, written, StringComparison.Ordinal)) field.text = written;
        foreach (var mistake in outcome.Mistakes)
        {
            Game.Log.Debug($"typed {mistake.Typed}, which pops nothing; meant {mistake.Meant ?? "nothing"}");
            Mistake?.Invoke(mistake);
            if (countsMistakes) MistakeMade?.Invoke(mistake);
        }
    }
}

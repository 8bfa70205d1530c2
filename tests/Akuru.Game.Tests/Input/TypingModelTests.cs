/*
 * Checks what the typing model keeps waiting when time passes or the letters in play change, by
 * calling TypingModel.Apply directly, with no scene behind it. Each test hands the State of one
 * outcome to the next call, together with a time in seconds and a fresh list of live letters. A
 * letter therefore leaves play simply by being left out of the next list, and only the state
 * carries over from call to call.
 */
using Akuru.Game.Input;

namespace Akuru.Game.Tests.Input;

/// <summary>What waits in the field when the letters in play change under it.</summary>
public class TypingModelTests
{
    private static TypingOutcome Type(TypingState state, string text, double now, params string[] live) =>
        TypingModel.Apply(state, live.Select(g => new PlayLetter(g)).ToList(), TypingEvent.Typed(text), now, stopped: false);

    private static TypingOutcome Tick(TypingState state, double now, params string[] live) =>
        TypingModel.Apply(state, live.Select(g => new PlayLetter(g)).ToList(), TypingEvent.Tick, now, stopped: false);

    [Fact]
    public void A_kombuva_waits_for_its_consonant_only_while_a_letter_in_play_can_take_it()
    {
        var typed = Type(TypingState.Empty, "\u0DD9", 0, "කෙ");
        typed.State.Wait.ShouldBe(FieldWait.Beginning);
        Tick(typed.State, 5, "කෙ").Mistakes.ShouldBeEmpty();
        // The same state at the same time, but with only ද in play: nothing can take the kombuva
        // now, so it becomes a mistake against ද. Five seconds of waiting alone booked nothing.
        var gone = Tick(typed.State, 5, "ද");
        gone.Mistakes.ShouldBe([new TypingMistake("\u0DD9", "ද")]);
        Tick(gone.State, 5.5, "ද").State.Field.ShouldBe("");
    }

    [Fact]
    public void A_held_letter_pops_at_once_when_the_longer_letter_leaves_play()
    {
        var held = Type(TypingState.Empty, "න", 0, "න", "නේ");
        held.State.Wait.ShouldBe(FieldWait.Held);
        held.Pops.ShouldBeEmpty();
        // නේ is missing from this list; that, and not the 0.1 s, ends the hold.
        var left = Tick(held.State, 0.1, "න");
        left.Pops.ShouldBe(["න"]);
        left.State.Field.ShouldBe("");
    }

    [Fact]
    public void Backspace_takes_back_what_waits_and_costs_nothing()
    {
        var begun = Type(TypingState.Empty, "ක", 0, "කා");
        var back = TypingModel.Apply(begun.State, [new PlayLetter("කා")], TypingEvent.Backspace, 0.1, stopped: false);
        back.State.ShouldBe(TypingState.Empty);
        back.Mistakes.ShouldBeEmpty();
        back.Pops.ShouldBeEmpty();
    }

    [Fact]
    public void A_bonus_letter_stays_in_the_field_while_it_pays_and_the_next_key_starts_afresh()
    {
        var bonus = new PlayLetter("අ", Lingers: 0.3f);
        var popped = TypingModel.Apply(TypingState.Empty, [bonus, new PlayLetter("ව")], TypingEvent.Typed("අ"), 0, stopped: false);
        popped.Pops.ShouldBe(["අ"]);
        popped.State.Field.ShouldBe("අ");
        var next = Type(popped.State, "ව", 0.1, "ව");
        next.Pops.ShouldBe(["ව"]);
        next.Mistakes.ShouldBeEmpty();
        // Ticks from popped.State, not next.State: 0.31 s is just past the 0.3 s stay.
        Tick(popped.State, 0.31).State.Field.ShouldBe("");
    }

    [Theory]
    [InlineData("ව", new[] { "ද", "ව" })]   // the player was making sure: the repeat costs nothing
    [InlineData("\u0DD4", new[] { "ද", "දු" })] // it began the longer letter
    public void The_same_letter_again_while_it_waits_counts_once(string then, string[] popped)
    {
        // ද begins දු, so the first key is held rather than popped.
        string[] live = ["ද", "දු", "ව"];
        var first = Type(TypingState.Empty, "ද", 0, live);
        first.State.Wait.ShouldBe(FieldWait.Held);
        var again = Type(first.State, "ද", 0.1, live);
        // Letters the repeat popped are out of play before the last key. The pops of both keys are
        // joined, so the test does not fix which of them pops ද.
        var last = Type(again.State, then, 0.2, live.Except(again.Pops).ToArray());
        again.Pops.Concat(last.Pops).ShouldBe(popped);
        again.Mistakes.Concat(last.Mistakes).ShouldBeEmpty();
    }
}

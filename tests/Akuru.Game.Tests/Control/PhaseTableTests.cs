/*
 * Tests the phase machine in two ways: a fixed table that applies each event in each phase, and
 * random runs of events that must keep certain rules. The table test builds a new machine through
 * In for each cell, so no cell inherits state from another. The random tests draw their events
 * from Runs and pass a check to Replay, which calls it after each event with the phase before it
 * and the answer of Apply. Both ways rely on Apply returning whether the event was taken and on
 * Current holding the resulting phase.
 */
using Akuru.Game.Control;
using CsCheck;

namespace Akuru.Game.Tests.Control;

/// <summary>The phase model alone: every event in every phase, and what must hold after any run of events.</summary>
public class PhaseTableTests
{
    /// <summary>
    /// The order must match the columns of the table rows below, because after[k] is read as the
    /// outcome for Columns[k].
    /// </summary>
    private static readonly Phase[] Columns = [Phase.Intro, Phase.Ready, Phase.Playing, Phase.Paused, Phase.Bonus, Phase.Ended];

    /// <summary>A machine brought into <paramref name="phase"/> the way a game gets there.</summary>
    private static GamePhase In(Phase phase)
    {
        var machine = new GamePhase();
        PhaseEvent[] path = phase switch
        {
            Phase.Intro => [],
            Phase.Ready => [PhaseEvent.IntroOver],
            Phase.Playing => [PhaseEvent.IntroOver, PhaseEvent.Go],
            Phase.Paused => [PhaseEvent.IntroOver, PhaseEvent.Go, PhaseEvent.Escape],
            Phase.Bonus => [PhaseEvent.IntroOver, PhaseEvent.Go, PhaseEvent.Cloud],
            _ => [PhaseEvent.IntroOver, PhaseEvent.Go, PhaseEvent.TimeOut],
        };
        // Each step must be taken, so a broken path fails here and not as a puzzling result in the
        // calling test.
        foreach (var e in path) machine.Apply(e).ShouldBeTrue();
        machine.Current.ShouldBe(phase);
        return machine;
    }

    // One row per event; one column per phase (Intro, Ready, Playing, Paused, Bonus, Ended); "-" is refused.
    [Theory]
    [InlineData(PhaseEvent.IntroOver, "Ready", "-", "-", "-", "-", "-")]
    [InlineData(PhaseEvent.Go, "-", "Playing", "-", "-", "-", "-")]
    [InlineData(PhaseEvent.Pause, "-", "-", "Paused", "-", "-", "-")]
    [InlineData(PhaseEvent.Escape, "-", "-", "Paused", "-", "-", "-")]
    [InlineData(PhaseEvent.FocusLost, "-", "-", "Paused", "Paused", "-", "-")]
    [InlineData(PhaseEvent.Resume, "-", "-", "-", "Playing", "-", "-")]
    [InlineData(PhaseEvent.TimeOut, "-", "-", "Ended", "-", "-", "-")]
    [InlineData(PhaseEvent.Goal, "-", "-", "Ended", "Ended", "-", "-")]
    [InlineData(PhaseEvent.LastMiss, "-", "-", "Ended", "Ended", "Ended", "-")]
    [InlineData(PhaseEvent.Cloud, "-", "-", "Bonus", "-", "-", "-")]
    [InlineData(PhaseEvent.OfferDone, "-", "-", "-", "-", "Playing", "-")]
    [InlineData(PhaseEvent.TimeBonus, "-", "-", "Playing", "Paused", "-", "-")]
    public void Each_event_moves_each_phase_as_the_table_says_and_time_runs_only_in_play(PhaseEvent e, params string[] after)
    {
        for (var k = 0; k < Columns.Length; k++)
        {
            var machine = In(Columns[k]);
            var changes = 0;
            // Subscribed only after In has walked its path, so the count holds just the change
            // made by the event under test.
            machine.Changed += (_, _) => changes++;
            var refused = after[k] == "-";
            var expected = refused ? Columns[k] : Enum.Parse<Phase>(after[k]);

            machine.Apply(e).ShouldBe(!refused, $"{e} in {Columns[k]}");
            machine.Current.ShouldBe(expected, $"{e} in {Columns[k]}");
            // An event can be taken without a change of phase: FocusLost in Paused makes Apply
            // return true, Current stays Paused and Changed must not fire. The count therefore
            // follows the phases, not the answer of Apply.
            changes.ShouldBe(expected == Columns[k] ? 0 : 1);
            PhaseRules.TimeScale(machine.Current).ShouldBe(expected == Phase.Playing ? 1f : 0f);
            PhaseRules.PlayRuns(machine.Current).ShouldBe(expected == Phase.Playing);
            machine.HasEnded.ShouldBe(expected == Phase.Ended);
        }
    }

    private static readonly Gen<PhaseEvent[]> Runs = Gen.Enum<PhaseEvent>().Array[0, 40];

    private static void Replay(PhaseEvent[] run, Action<GamePhase, Phase, PhaseEvent, bool> check)
    {
        var machine = new GamePhase();
        foreach (var e in run)
        {
            // Must be read before Apply, which may move Current.
            var before = machine.Current;
            var taken = machine.Apply(e);
            check(machine, before, e, taken);
        }
    }

    [Fact]
    public void Once_ended_a_game_refuses_every_event_and_stays_ended()
    {
        Runs.Sample(run => Replay(run, (machine, before, e, taken) =>
        {
            // The event that ends the game still has another phase before it, so it is passed over
            // and only later events are held to the rule.
            if (before != Phase.Ended) return;
            taken.ShouldBeFalse($"{e} after the end");
            machine.Current.ShouldBe(Phase.Ended);
        }));
    }

    [Fact]
    public void Play_runs_only_after_the_intro_and_Ready_in_that_order_and_has_begun_from_then_on()
    {
        Runs.Sample(run =>
        {
            // Both flags belong to one run; declared outside this lambda, they would carry over
            // into the next sample.
            var sawReady = false;
            var sawPlay = false;
            Replay(run, (machine, before, e, taken) =>
            {
                if (machine.Current == Phase.Ready) sawReady = true;
                // Only the first entry into play must come from Ready. Later entries, such as
                // Resume from Paused or OfferDone from Bonus, are let through by sawPlay.
                if (machine.Current == Phase.Playing && before != Phase.Playing && !sawPlay)
                {
                    sawReady.ShouldBeTrue("play started without Ready");
                    before.ShouldBe(Phase.Ready);
                    sawPlay = true;
                }
                // Checked after each event, so HasBegun must also stay true through a pause, the
                // offer and the end.
                machine.HasBegun.ShouldBe(sawPlay);
            });
        });
    }

    [Fact]
    public void The_offer_opens_only_from_play_and_gives_way_only_to_play_or_the_end()
    {
        Runs.Sample(run => Replay(run, (machine, before, e, taken) =>
        {
            if (machine.Current == Phase.Bonus && before != Phase.Bonus)
                (before, e).ShouldBe((Phase.Playing, PhaseEvent.Cloud));
            if (before == Phase.Bonus && machine.Current != Phase.Bonus)
                machine.Current.ShouldBeOneOf(Phase.Playing, Phase.Ended);
        }));
    }

    [Fact]
    public void A_refused_event_changes_nothing_and_bonus_seconds_are_taken_only_in_play_or_a_pause()
    {
        Runs.Sample(run => Replay(run, (machine, before, e, taken) =>
        {
            if (!taken) machine.Current.ShouldBe(before);
            // TimeBonus leaves the phase as it is, so only the answer of Apply shows whether the
            // seconds were accepted.
            if (e == PhaseEvent.TimeBonus) taken.ShouldBe(before is Phase.Playing or Phase.Paused);
        }));
    }
}

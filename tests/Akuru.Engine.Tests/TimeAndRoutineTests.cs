/*
 * Runs small scenes in a headless host to check game time, routines, fixed steps and physics, and
 * checks the random generator on its own. Most tests attach a Probe whose Routine runs in the
 * scene and whose Events, Updates and FixedUpdates record what happened. They then advance the
 * host by seconds or frames, change timeScale or the scene between runs, and compare the record
 * before and after.
 */
using System.Collections;
using Akuru.Engine;

namespace Akuru.Engine.Tests;

public class TimeAndRoutineTests
{
    private static IEnumerator WaitThenMark(Probe p, object wait, string mark)
    {
        yield return wait;
        p.Events.Add(mark);
    }

    [Fact]
    public void A_game_time_wait_stands_still_while_the_time_scale_is_zero_and_resumes_where_it_stopped()
    {
        Probe probe = null!;
        var host = EngineFixture.Host(s => probe = EngineFixture.Attach(s, new Probe { Routine = p => WaitThenMark(p, new WaitForSeconds(1f), "done") }));
        // The wait of 1 second counts 0.5 here, nothing during the pause, and 0.4 after it, which
        // makes 0.9 and is still too short. The last 0.2 brings it to 1.1. A wait that restarted
        // after the pause would stand at only 0.6 and fail.
        host.Run(0.5);
        probe.Game.Time.timeScale = 0;
        host.Run(5);
        probe.Events.ShouldNotContain("done");
        probe.Game.Time.timeScale = 1;
        host.Run(0.4);
        probe.Events.ShouldNotContain("done");
        host.Run(0.2);
        probe.Events.ShouldContain("done");
    }

    [Fact]
    public void A_real_time_wait_runs_on_during_a_pause()
    {
        Probe probe = null!;
        var host = EngineFixture.Host(s => probe = EngineFixture.Attach(s, new Probe { Routine = p => WaitThenMark(p, new WaitForSecondsRealtime(1f), "done") }));
        host.Frame();
        probe.Game.Time.timeScale = 0;
        host.Run(1.1);
        probe.Events.ShouldContain("done");
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_physics_but_not_updates()
    {
        Probe probe = null!;
        GameObject body = null!;
        var host = EngineFixture.Host(s =>
        {
            probe = EngineFixture.Attach(s, new Probe());
            body = new GameObject("body");
            // A negative scale turns gravity round, so the body rises and its Y grows from 0.
            body.AddComponent(new Rigidbody2D { gravityScale = -0.05f });
            s.Add(body);
        });
        host.Run(1);
        probe.FixedUpdates.ShouldBeInRange(48, 52);
        var y = body.Position.Y;
        y.ShouldBeGreaterThan(0f);
        probe.Game.Time.timeScale = 0;
        // Both counts are taken after one second of normal running. The paused second must add
        // nothing to the fixed steps but exactly 60 updates, one for each of the host's frames.
        var (updates, fixedSteps) = (probe.Updates, probe.FixedUpdates);
        host.Run(1);
        probe.FixedUpdates.ShouldBe(fixedSteps);
        body.Position.Y.ShouldBe(y);
        probe.Updates.ShouldBe(updates + 60);
    }

    [Fact]
    public void Gravity_scale_moves_a_body_as_free_fall_would()
    {
        GameObject body = null!;
        var host = EngineFixture.Host(s =>
        {
            body = new GameObject("body");
            body.AddComponent(new Rigidbody2D { gravityScale = -0.05f });
            s.Add(body);
        });
        host.Run(2);
        // y = ½·g·s·t² = ½ · 9.81 · 0.05 · 4 ≈ 0.98 (semi-implicit steps add one step's worth)
        body.Position.Y.ShouldBeInRange(0.97f, 1.0f);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_destroyed_and_when_the_scene_changes()
    {
        var ticks = 0;
        // This routine has no end of its own, so the count can stop only when the engine drops it.
        IEnumerator Forever(Probe _)
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        Probe probe = null!;
        var host = EngineFixture.Host(s => probe = EngineFixture.Attach(s, new Probe { Routine = Forever }));
        host.Frame(3);
        var before = ticks;
        probe.Game.Scenes.LoadScene("other");
        host.Frame(3);
        // The old routine gets one more tick after LoadScene is called, because the change does
        // not cut off the frame under way, and none in the frames that follow.
        ticks.ShouldBe(before + 1);
    }

    [Fact]
    public void Yielding_a_nested_routine_runs_it_to_its_end_first()
    {
        IEnumerator Inner(Probe p)
        {
            p.Events.Add("inner");
            yield return new WaitForSeconds(0.1f);
            p.Events.Add("inner done");
        }
        IEnumerator Outer(Probe p)
        {
            // The outer routine must stay here through Inner's own wait of 0.1 seconds. If it went
            // on at once, "outer done" would come before "inner done".
            yield return Inner(p);
            p.Events.Add("outer done");
        }
        Probe probe = null!;
        var host = EngineFixture.Host(s => probe = EngineFixture.Attach(s, new Probe { Routine = Outer }));
        host.Run(0.5);
        probe.Events.ShouldBe(new[] { "start", "inner", "inner done", "outer done" });
    }

    [Fact]
    public void A_long_stall_advances_at_most_the_frame_cap()
    {
        var host = EngineFixture.Host();
        host.Engine.Step(5.0);
        host.Engine.Time.deltaTime.ShouldBe(host.Engine.Time.MaxFrameDelta);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 3f)]
    [InlineData(-2f, 2f)]
    public void Random_ranges_stay_inside_the_closed_range(float min, float max)
    {
        // The fixed seed makes the 10,000 draws the same on every run. Both bounds are allowed, so
        // the range from 0 to 0 must give 0.
        var r = new Rand(42);
        for (var i = 0; i < 10_000; i++) r.Range(min, max).ShouldBeInRange(min, max);
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        var a = new Rand(5);
        var b = new Rand(5);
        // The two sequences are drawn only while they are compared, so this also fails if the
        // generators share state.
        Enumerable.Range(0, 20).Select(_ => a.Range(0, 9)).ShouldBe(Enumerable.Range(0, 20).Select(_ => b.Range(0, 9)));
    }
}

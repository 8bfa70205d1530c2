/*
 * Checks the moving scenery of a level: three spawners that drop copies along a band, clouds sent
 * at a fixed interval, and objects that rock to and fro. Each test builds a SceneryScene, steps it
 * frame by frame and reads the copies found by name or the rotation of the prop. Times are game
 * times, so setting timeScale to 0 must freeze the waits and the swings. The random draws come
 * from a fixed seed, which makes the spread and range checks repeatable.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Tests.Core;

[Collection(PlayStateCollection.Name)]
public class SceneryTests
{
    /// <summary>
    /// One step at 60 frames a second, the rate at which CopyTimes counts. Copies can only appear
    /// on a frame, so time checks allow a frame or two of slack.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Each row holds the kind, the delay before its first copy, and the shortest and longest wait
    /// between later copies, in seconds.
    /// </summary>
    public static TheoryData<string, double, double, double> Bands => new()
    {
        { nameof(objects), 0.5, 2, 4 },
        { nameof(cricketball), 0.2, 1, 2 },
        { nameof(balloon_red), 0.2, 3, 5 },
    };

    /// <summary>
    /// The last arm stands for balloon_red, so a new kind needs its own arm or it would be built as
    /// a balloon_red. Only objects is given an animation.
    /// </summary>
    private static SceneryBand Band(Scene scene, string kind, GameObject template) => kind switch
    {
        nameof(objects) => SceneryWiring.Objects(scene, template, SceneryScene.BandY, new AnimatorController("spin")),
        nameof(cricketball) => SceneryWiring.Band<cricketball>(scene, template, SceneryScene.BandY),
        _ => SceneryWiring.Band<balloon_red>(scene, template, SceneryScene.BandY),
    };

    private static (SceneryScene scene, SceneryBand band) BandScene(string kind)
    {
        // Filled by the build callback, which runs while the SceneryScene constructor loads the
        // scene, so it is set before the return.
        SceneryBand band = null!;
        var s = new SceneryScene(scene => band = Band(scene, kind, SceneryScene.Template()));
        return (s, band);
    }

    [Theory]
    [MemberData(nameof(Bands))]
    public void Each_band_spawner_makes_its_first_copy_after_its_own_first_delay(string kind, double first, double minWait, double maxWait)
    {
        var (s, _) = BandScene(kind);
        // The window closes 0.1 seconds before a second copy could come. For objects that is 0.5 +
        // 2 - 0.1 = 2.4 seconds, with the second copy due at 2.5 at the earliest.
        var times = s.CopyTimes(first + minWait - 0.1);
        times.Count.ShouldBe(1);
        times[0].ShouldBe(first, 2 * Frame);
        // Checks the table row rather than the spawner: a range without width would make the
        // spread test below meaningless.
        maxWait.ShouldBeGreaterThan(minWait);
    }

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_waits_between_copies_stay_within_each_kinds_range(string kind, double first, double minWait, double maxWait)
    {
        var (s, _) = BandScene(kind);
        // Forty of the longest waits give well over 20 copies even if each draw is slow. The
        // template has no velocity, so copies stay in the scene and the count only grows, as
        // CopyTimes needs.
        var times = s.CopyTimes(first + 40 * maxWait);
        times.Count.ShouldBeGreaterThan(20);
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        gaps.ShouldAllBe(g => g >= minWait - Frame && g <= maxWait + 2 * Frame);
        // Drawn across the range, not fixed at one end.
        (gaps.Max() - gaps.Min()).ShouldBeGreaterThan((maxWait - minWait) / 2);
    }

    [Theory]
    [MemberData(nameof(Bands))]
    public void No_copy_is_made_while_the_level_is_paused_and_the_wait_resumes_where_it_stood(string kind, double first, double minWait, double maxWait)
    {
        var (s, _) = BandScene(kind);
        s.Host.Run(first / 2);
        s.Time.timeScale = 0;
        s.CopyTimes(maxWait * 3).ShouldBeEmpty();
        s.Time.timeScale = 1;
        // Only the unused half of the delay is allowed, plus 0.05 seconds. For objects that is 0.3
        // seconds, so a wait that started again from 0.5 after the pause would give no copy here
        // and fail.
        var times = s.CopyTimes(first / 2 + 0.05);
        times.Count.ShouldBe(1);
        minWait.ShouldBeGreaterThan(0);
    }

    [Theory]
    [MemberData(nameof(Bands))]
    public void Copies_spread_over_a_band_that_reaches_the_screen_edge_at_the_spawner_height(string kind, double first, double minWait, double maxWait)
    {
        var (s, band) = BandScene(kind);
        s.CopyTimes(first + 30 * maxWait);
        // The world X of the right-hand screen edge, from which the expected half-width of the
        // band is worked out.
        var edge = s.Scene.MainCamera!.ScreenToWorldPoint(new Vector3(600, 1024, 0)).X;
        // Half the 1-unit prop, and no extra margin.
        band.maxwidth.ShouldBe(edge - 0.5f, 1e-4f);
        var copies = s.Copies;
        copies.Count.ShouldBeGreaterThan(20);
        copies.ShouldAllBe(c => MathF.Abs(c.Position.X) <= band.maxwidth && c.Position.Y == SceneryScene.BandY && c.LocalRotation == 0);
        // With more than 20 copies, some must land beyond 30 percent of the band on both sides; a
        // fixed or one-sided draw would fail.
        copies.Max(c => c.Position.X).ShouldBeGreaterThan(0.3f * band.maxwidth);
        copies.Min(c => c.Position.X).ShouldBeLessThan(-0.3f * band.maxwidth);
        minWait.ShouldBeGreaterThan(0);
    }

    [Fact]
    public void A_copy_of_objects_is_tagged_hitter_plays_the_scene_animation_and_is_kept_as_the_last_clone()
    {
        var (s, band) = BandScene(nameof(objects));
        var spawner = (objects)band;
        // Five seconds give at least two copies, since the second comes at 4.5 seconds at the
        // latest. With one copy, the check on the last clone would prove little.
        s.CopyTimes(5);
        var copies = s.Copies;
        copies.ShouldAllBe(c => c.tag == objects.CopyTag && c.GetComponentInChildren<Animator>()!.runtimeAnimatorController == spawner.anim);
        spawner.clone.ShouldBeSameAs(copies[^1]);
    }

    [Theory]
    [InlineData(nameof(cricketball))]
    [InlineData(nameof(balloon_red))]
    public void The_other_band_spawners_leave_their_copies_as_the_template_made_them(string kind)
    {
        var (s, _) = BandScene(kind);
        // Long enough for at least one copy of either kind, because ShouldAllBe also passes on an
        // empty list. A balloon_red makes just one in this time.
        s.CopyTimes(3);
        s.Copies.ShouldAllBe(c => c.tag == "Untagged" && c.GetComponentInChildren<Animator>()!.runtimeAnimatorController == null);
    }

    [Theory]
    [InlineData(typeof(newLevelHits))]
    [InlineData(typeof(Hit_objectDetect))]
    public void A_hitter_that_drifts_into_a_miss_area_costs_a_miss(Type detector)
    {
        var s = new SceneryScene(scene =>
        {
            // Copies rise quickly straight into the area just above the band.
            SceneryWiring.Objects(scene, SceneryScene.Template(new Vector2(0, 6)), SceneryScene.BandY, null);
            var area = scene.Add(new GameObject("missLine") { LocalPosition = new Vector3(0, SceneryScene.BandY + 2, 0) });
            area.AddComponent(new BoxCollider2D { size = new Vector2(20, 0.4f) });
            area.AddComponent((Behaviour)Activator.CreateInstance(detector)!);
        });
        // The copy appears at 0.5 seconds and rises 6 units a second. Its 0.4 radius meets the
        // lower edge of the area, 1.8 units up, after about 0.23 seconds. At 1.2 seconds the miss
        // is counted but the copy still exists; at 1.7 it is gone, and the next cannot come before
        // 2.5.
        s.Host.Run(1.2);
        score.gamescore.ShouldBe(-25);
        s.Copies.ShouldAllBe(c => c.IsDestroyed == false);
        s.Host.Run(0.5);
        s.Copies.ShouldBeEmpty();
    }

    [Fact]
    public void Clouds_go_the_frame_after_the_scene_starts_then_every_ten_seconds_of_play()
    {
        var from = new Vector3(-4f, 3f, 0);
        var s = new SceneryScene(scene => SceneryWiring.Clouds(scene, SceneryScene.Template(), from));
        s.Host.Frame();
        s.Copies.ShouldBeEmpty();
        s.Host.Frame();
        s.Copies.Count.ShouldBe(1);
        s.Copies[0].Position.ShouldBe(from);
        s.Host.Run(9.9);
        s.Copies.Count.ShouldBe(1);
        s.Host.Run(0.15);
        s.Copies.Count.ShouldBe(2);
        s.Time.timeScale = 0;
        s.Host.Run(30);
        s.Copies.Count.ShouldBe(2);
        s.Time.timeScale = 1;
        // The second cloud came at about 10 seconds and 0.05 seconds of its wait had passed before
        // the pause. With 9.8 more the wait stands near 9.85, and the last 0.25 takes it past ten.
        s.Host.Run(9.8);
        s.Copies.Count.ShouldBe(2);
        s.Host.Run(0.25);
        s.Copies.Count.ShouldBe(3);
    }

    [Theory]
    [InlineData(-10f, 10f)]
    [InlineData(7.5f, -7.5f)]
    [InlineData(0f, 0f)]
    public void A_rocking_object_turns_against_its_first_draw_then_swings_back_every_two_seconds(float draw, float firstSwing)
    {
        movent rocker = null!;
        GameObject prop = null!;
        var s = new SceneryScene(scene =>
        {
            prop = scene.Add(new GameObject("rocker"));
            rocker = SceneryWiring.Rocking(prop);
        });
        // The first frame lets the start make its own draw, which would otherwise overwrite the
        // value set next. The second frame hands the opposite speed to the body.
        s.Host.Frame();
        // As if the start had drawn this speed.
        rocker.angularVelocity = draw;
        s.Host.Frame();
        var body = prop.GetComponent<Rigidbody2D>()!;
        body.gravityScale.ShouldBe(0);
        body.angularVelocity.ShouldBe(firstSwing);
        var swings = new List<(double at, float speed)> { (s.Time.time, firstSwing) };
        // Seven seconds hold the turns at 2, 4 and 6 seconds but not the one at 8, which gives
        // four speeds in all.
        for (var f = 0; f < 7 * 60; f++)
        {
            s.Host.Frame();
            if (body.angularVelocity != swings[^1].speed) swings.Add((s.Time.time, body.angularVelocity));
        }
        // At speed zero a change of sign cannot be seen, so only the starting entry is left.
        if (firstSwing == 0) swings.Count.ShouldBe(1);
        else
        {
            swings.Select(w => w.speed).ShouldBe(new[] { firstSwing, -firstSwing, firstSwing, -firstSwing });
            swings.Zip(swings.Skip(1), (a, b) => b.at - a.at).ShouldAllBe(gap => Math.Abs(gap - 2) < 0.05);
        }
        // A swing lasts two seconds, so the angle stays within about 2.2 seconds of turning, 22
        // degrees at speed 10; turning one way throughout would reach 70. The added 0.01 lets the
        // strict comparison pass at speed zero.
        MathF.Abs(prop.LocalRotation).ShouldBeLessThan(MathF.Abs(firstSwing) * 2.2f + 0.01f);
    }

    [Fact]
    public void A_rocking_object_turns_while_it_swings_and_holds_still_while_paused()
    {
        movent rocker = null!;
        GameObject prop = null!;
        var s = new SceneryScene(scene =>
        {
            prop = scene.Add(new GameObject("rocker"));
            rocker = SceneryWiring.Rocking(prop);
        });
        s.Host.Frame();
        // The body turns against this value, so -10 gives +10 degrees after one second.
        rocker.angularVelocity = -10;
        s.Host.Frame();
        s.Host.Run(1);
        prop.LocalRotation.ShouldBe(10f, 0.6f);
        s.Time.timeScale = 0;
        s.Host.Run(5);
        prop.LocalRotation.ShouldBe(10f, 0.6f);
        s.Time.timeScale = 1;
        s.Host.Run(2);
        // One more second out, then a second back.
        prop.LocalRotation.ShouldBe(10f, 0.9f);
    }

    /// <summary>
    /// Each seed gives one repeatable draw, read after the first frame, before the rocker has
    /// turned it into a swing.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_first_speed_is_drawn_within_sixteen_degrees_a_second(int seed)
    {
        movent rocker = null!;
        var s = new SceneryScene(scene => rocker = SceneryWiring.Rocking(scene.Add(new GameObject("rocker"))), seed);
        s.Host.Frame();
        MathF.Abs(rocker.angularVelocity).ShouldBeLessThanOrEqualTo(16f);
        rocker.angularVelocity.ShouldNotBe(20f);
    }
}

/*
 * Checks the rise and spawn figures of the later levels against the controllers and the level
 * table, then ties a gravity scale to a speed on screen. The last test compares the Rise formulas
 * with a body simulated for one second.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Levels;

namespace Akuru.Game.Tests.Levels;

public class LevelRowTests
{
    [Theory]
    [InlineData(6, -0.07f, -0.06f)]
    [InlineData(7, -0.09f, -0.08f)]
    [InlineData(8, -0.05f, -0.1f)]
    public void The_per_letter_controllers_take_their_rise_from_their_levels_row(int level, float min, float max)
    {
        // The last arm takes every level other than 6 and 7, so a new row for another level needs
        // its own arm here.
        PerLetterController c = level switch { 6 => new Level_06_controll(), 7 => new Level_07_controll(), _ => new Level_08_controll() };
        (c.mingravity, c.maxgravity).ShouldBe((min, max));
        LevelTable.Row(level).PerLetter!.Make().GetType().ShouldBe(c.GetType());
    }

    [Fact]
    public void Level_8_streams_80_balloons_at_1_5_to_2_seconds_and_a_plain_spawner_rises_at_the_default()
    {
        var eight = new Level_08_controll();
        (eight.minseconds, eight.maxseconds, Level_08_controll.Cap).ShouldBe((1.5f, 2f, 80));
        var plain = new randomLevelObject1();
        (plain.mingravity, plain.maxgravity).ShouldBe((-0.06f, -0.05f));
    }

    [Fact]
    public void A_gravity_scale_of_minus_0_06_rises_at_60_pixels_a_second_after_one_second_on_the_play_screen()
    {
        // 0.06 × 9.81 gives 0.5886 units a second squared; at 102.4 pixels a unit (1024 pixels
        // over 10 units) that is 60.27.
        Rise.PixelsPerSecondSquared(-0.06f).ShouldBe(60.27f, 0.01f);
        // From rest, the time is the root of 2 × 12.5 / 0.5886, about 6.52 seconds.
        Rise.SecondsToRise(-0.06f, 12.5f).ShouldBe(6.52f, 0.01f);

        var engine = new GameEngine(new EngineServices { Seed = 1 });
        engine.Scenes.Register("sky", scene =>
        {
            scene.Add(new GameObject("camera")).AddComponent(new Camera { orthographicSize = 5 });
            scene.Add(new GameObject("balloon") { LocalPosition = new Vector3(0, -6, 0) }).AddComponent(new Rigidbody2D { gravityScale = -0.06f });
        });
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadNow("sky");
        var balloon = host.Scene.Find("balloon")!;
        var camera = host.Scene.MainCamera!;
        // Starting from rest, the speed after one second equals the acceleration. The tolerance of
        // 1.5 leaves room for stepping in whole frames.
        host.Run(1);
        (balloon.GetComponent<Rigidbody2D>()!.velocity.Y * camera.PixelsPerUnit).ShouldBe(60.27f, 1.5f);
    }
}

/*
 * Tests how IdleCalm fades idle motion out and brings it back on input. Three tests advance it by
 * hand in steps of 0.05 seconds, while the last one runs a whole engine and moves the mouse.
 */
using Akuru.Engine;

namespace Akuru.Engine.Tests;

public class IdleCalmTests
{
    [Theory]
    [InlineData(9.9, 1.0)]   // still the player's screen
    [InlineData(10.5, -1)]   // settling: somewhere between
    [InlineData(11.6, 0.0)]  // at rest after ten seconds and the ease
    [InlineData(60, 0.0)]
    public void Idle_ornaments_keep_full_motion_for_ten_seconds_then_ease_to_rest(double idleSeconds, double level)
    {
        var calm = new IdleCalm();
        // The small margin absorbs the rounding error of adding 0.05 many times, so 9.9 seconds
        // are 198 steps and not one more.
        for (var t = 0.0; t < idleSeconds - 1e-9; t += 0.05) calm.Advance(0.05f, active: false);
        // A negative level asks only for a value strictly between rest and full motion.
        if (level < 0) calm.Level.ShouldBeInRange(0.01f, 0.99f);
        else calm.Level.ShouldBe((float)level);
    }

    [Fact]
    public void Input_brings_the_motion_back_within_a_moment_and_restarts_the_ten_seconds()
    {
        var calm = new IdleCalm();
        // 300 steps are 15 seconds, past both the wait and the ease.
        for (var i = 0; i < 300; i++) calm.Advance(0.05f, active: false);
        calm.AtRest.ShouldBeTrue();
        calm.Advance(0.05f, active: true);
        calm.Level.ShouldBeGreaterThan(0f);
        for (var i = 0; i < 8; i++) calm.Advance(0.05f, active: false);
        calm.Level.ShouldBe(1f);
        // With the 8 steps before, this makes 9.9 seconds since the input, just short of ten.
        for (var i = 0; i < 190; i++) calm.Advance(0.05f, active: false);
        calm.Level.ShouldBe(1f, "ten seconds count from the last input");
    }

    [Fact]
    public void A_settled_pose_is_exactly_the_rest_pose()
    {
        var calm = new IdleCalm();
        for (var i = 0; i < 300; i++) calm.Advance(0.05f, active: false);
        // Compared for equality without a tolerance, so no trace of the old pose may remain.
        calm.Scale(new AnimationPose(1.03f, 4f, 0.5f, 7f, -3f)).ShouldBe(AnimationPose.Rest);
    }

    [Fact]
    public void A_mouse_move_in_the_engine_wakes_a_settled_screen()
    {
        var host = EngineFixture.Host();
        host.Run(12);
        host.Engine.Calm.AtRest.ShouldBeTrue();
        host.Engine.Input.MoveMouse(new System.Numerics.Vector2(100, 200));
        host.Run(0.5);
        host.Engine.Calm.Level.ShouldBe(1f);
    }
}

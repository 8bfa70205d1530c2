namespace Akuru.Engine;

/// <summary>
/// How much of their idle motion the screen's ornaments (a pulsing button, a bobbing balloon) show: all of it
/// while the player is about, easing to none after a while without input, so a menu left open comes to rest as
/// a still picture that costs nothing to show, and back at once on the next key, click or mouse move.
/// </summary>
public sealed class IdleCalm
{
    /// <summary>Seconds without input before the ornaments start to settle.</summary>
    public const double RestAfterSeconds = 10;
    public const float SettleSeconds = 1.5f, WakeSeconds = 0.35f;

    private double idle;
    private float ramp = 1f;

    /// <summary>1 is full motion, 0 is at rest; eased, so motion fades in and out smoothly.</summary>
    public float Level { get; private set; } = 1f;

    /// <summary>True once everything idle has come to rest.</summary>
    public bool AtRest => Level == 0f;

    /// <summary>Moves on by <paramref name="seconds"/> of real time; <paramref name="active"/> when the player did something.</summary>
    public void Advance(float seconds, bool active)
    {
        if (active) idle = 0;
        else idle += seconds;
        var step = idle >= RestAfterSeconds ? -seconds / SettleSeconds : seconds / WakeSeconds;
        ramp = Math.Clamp(ramp + step, 0f, 1f);
        // Smoothstep: no jolt where the motion starts or stops.
        Level = ramp * ramp * (3f - 2f * ramp);
    }

    /// <summary>Full motion again at once, as when a new screen opens.</summary>
    public void Wake()
    {
        idle = 0;
        ramp = 1f;
        Level = 1f;
    }

    /// <summary>An animation pose with only <see cref="Level"/> of its difference from rest.</summary>
    public AnimationPose Scale(AnimationPose pose)
    {
        if (Level >= 1f) return pose;
        var k = Level;
        return new AnimationPose(1f + (pose.Scale - 1f) * k, pose.Rotation * k, 1f + (pose.Alpha - 1f) * k, pose.OffsetX * k, pose.OffsetY * k);
    }
}

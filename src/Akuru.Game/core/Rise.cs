using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>
/// The range a balloon's gravity scale is drawn from (negative: it rises), given as its two ends in the order the
/// spawner's fields take them. What a scale means on screen: the engine's gravity is 9.81 world units/s² down, and
/// the play camera shows 10 units over the 1024-pixel height (102.4 px a unit), so a scale g lifts a balloon at
/// −g × 1004.5 px/s². At −0.06 a balloon is rising at 60 px/s a second after it was made, and it crosses the
/// 12.5 units (1280 px) from below the screen to the miss line in about 6.5 s.
/// </summary>
public readonly record struct Rise(float Min, float Max)
{
    /// <summary>The rising-balloon spawner's own range, where a level gives none.</summary>
    public static readonly Rise Default = new(-0.06f, -0.05f);

    /// <summary>Screen pixels a world unit, for the 1024-pixel height the play camera shows 10 units of.</summary>
    public const float PixelsPerUnit = 1024f / 10f;

    /// <summary>Upward acceleration, in screen pixels per second squared, of a gravity scale.</summary>
    public static float PixelsPerSecondSquared(float gravityScale) => gravityScale * Rigidbody2D.Gravity * PixelsPerUnit;

    /// <summary>Seconds a balloon of that scale takes to rise <paramref name="units"/> from rest.</summary>
    public static float SecondsToRise(float gravityScale, float units) =>
        MathF.Sqrt(2 * units * PixelsPerUnit / PixelsPerSecondSquared(gravityScale));
}

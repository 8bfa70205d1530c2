namespace Akuru.Game.Art;

/// <summary>
/// Where a foot is: <see cref="X"/> forward of its own hip, <see cref="Lift"/> of its lowest point above the
/// ground, and <see cref="Angle"/> degrees with the toe up (negative: heel up).
/// </summary>
internal readonly record struct FootPose(float X, float Lift = 0f, float Angle = 0f);

/// <summary>An arm's swing from hanging straight (degrees, forward positive) and how far its elbow bends forward.</summary>
internal readonly record struct ArmPose(float Swing, float Elbow = 12f, bool OpenHand = false);

internal enum Mouth { Smile, Half, Open }

/// <summary>One drawing of Siya: the body's rise, the limbs, the mouth, where the eyes look and the head's tilt.</summary>
internal readonly record struct CharacterPose(
    float Bob, FootPose NearFoot, FootPose FarFoot, ArmPose NearArm, ArmPose FarArm,
    Mouth Mouth = Mouth.Smile, float Look = 0.02f, float HeadTilt = 0f, float SatchelSwing = 0f);

/// <summary>The frames the level's tutorial plays.</summary>
internal static class CharacterPoses
{
    /// <summary>
    /// Contact, passing, contact, passing: the body dips as the feet spread and rises over the planted foot, arms
    /// swinging against the legs and the satchel lagging behind the step.
    /// </summary>
    public static readonly CharacterPose[] Walk =
    {
        new(-0.03f, new FootPose(0.19f, 0, 14), new FootPose(-0.2f, 0, -28), new ArmPose(-24, 14), new ArmPose(24, 22),
            Look: 0.04f, HeadTilt: -1.5f, SatchelSwing: -6),
        new(0.015f, new FootPose(-0.02f), new FootPose(0.04f, 0.12f, -12), new ArmPose(-4, 12), new ArmPose(6, 16),
            Look: 0.04f, HeadTilt: 0f, SatchelSwing: 2),
        new(-0.03f, new FootPose(-0.2f, 0, -28), new FootPose(0.19f, 0, 14), new ArmPose(24, 22), new ArmPose(-24, 14),
            Look: 0.04f, HeadTilt: 1.5f, SatchelSwing: 6),
        new(0.015f, new FootPose(0.04f, 0.12f, -12), new FootPose(-0.02f), new ArmPose(6, 16), new ArmPose(-4, 12),
            Look: 0.04f, HeadTilt: 0f, SatchelSwing: -2),
    };

    private static readonly FootPose StandNear = new(-0.05f), StandFar = new(0.05f);

    /// <summary>Mouth closed, half open, open; the last lifts an open hand as if showing the way.</summary>
    public static readonly CharacterPose[] Talk =
    {
        new(0, StandNear, StandFar, new ArmPose(-5, 10), new ArmPose(4, 14), Mouth.Smile, Look: 0.01f, HeadTilt: 0f),
        new(0.005f, StandNear, StandFar, new ArmPose(-5, 12), new ArmPose(14, 45), Mouth.Half, Look: 0.01f, HeadTilt: 2f),
        new(0.01f, StandNear, StandFar, new ArmPose(-4, 14), new ArmPose(22, 122, OpenHand: true), Mouth.Open, Look: 0.01f, HeadTilt: 3.5f),
    };

    public static readonly CharacterPose Idle =
        new(0, StandNear, StandFar, new ArmPose(-5, 10), new ArmPose(3, 10), Mouth.Smile, Look: 0.01f);
}

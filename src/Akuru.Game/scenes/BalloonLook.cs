using Akuru.Engine;

namespace Akuru.Game.Scenes;

/// <summary>The pictures and animations a balloon template is built from.</summary>
public sealed record BalloonLook(
    Sprite Green, Sprite Orange, Sprite Red, Sprite Yellow,
    Func<string, Sprite> Letter,
    Sprite? Glint,
    IReadOnlyList<Sprite> PopFrames,
    Sprite Spark,
    Sprite? Shred)
{
    /// <summary>The string under the knot; its pivot is the end tied to the knot.</summary>
    public Sprite? String { get; init; }

    /// <summary>The gentle shine of a live balloon.</summary>
    public AnimatorController Floating() => new("balloon",
        new AnimationClip("shine", 2.4f, true, Glint == null ? null : new[] { OffCentre(Glint, -0.22f, 0.28f) },
            t => new AnimationPose(1f, 0f, 0.35f + 0.35f * MathF.Sin(t * MathF.Tau))));

    // The effect object sits on the balloon's centre for the burst, so the shine is moved by its pivot instead.
    private static Sprite OffCentre(Sprite s, float dx, float dy) =>
        new(s.Texture, s.Source, s.PixelsPerUnit, s.Name, new System.Numerics.Vector2(s.Pivot.X - dx / s.Size.X, s.Pivot.Y + dy / s.Size.Y));

    /// <summary>The burst left for the second after a pop.</summary>
    public AnimatorController Popping() => new("pop",
        new AnimationClip("pop", 0.45f, false, PopFrames,
            t => new AnimationPose(0.9f + 0.5f * t, 0f, t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f)));
}

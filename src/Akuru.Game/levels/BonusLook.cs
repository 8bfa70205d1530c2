using Akuru.Engine;
using Akuru.Game.Art;
using Akuru.Game.Scenes;

namespace Akuru.Game.Levels;

/// <summary>
/// The pictures of a bonus balloon: the ordinary look with the bonus bodies in place of the plain colours, the
/// clock badge it carries, and the frames it shows while its time is paid.
/// </summary>
public sealed record BonusLook(BalloonLook Balloon, Sprite Badge, IReadOnlyList<Sprite> TimeFrames)
{
    /// <summary>The ordinary look (letters, shine, burst, string) dressed in the bonus bodies.</summary>
    public static BonusLook Of(BalloonLook ordinary, BonusArt art) => new(
        ordinary with { Green = art.BalloonGreen, Orange = art.BalloonOrange, Red = art.BalloonRed, Yellow = art.BalloonYellow },
        art.Badge, art.TimeFrames);

    /// <summary>A popped bonus balloon's last second: the golden clock swells, lifts and fades.</summary>
    public AnimatorController TimeBonus() => new("time bonus",
        new AnimationClip("time", 1f, false, TimeFrames,
            t => new AnimationPose(0.7f + 0.5f * t, 0f, t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f, 0f, 0.45f * t)));
}

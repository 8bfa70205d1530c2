namespace Akuru.Engine;

/// <summary>
/// How an animation sets its renderer at one moment: extra scale, turn (degrees), opacity and a shift (world units
/// for world sprites, canvas pixels with y down for interface elements).
/// </summary>
public readonly record struct AnimationPose(float Scale = 1f, float Rotation = 0f, float Alpha = 1f, float OffsetX = 0f, float OffsetY = 0f)
{
    /// <summary>No change at all. (A bare <c>AnimationPose.Rest</c> is all zeros, which would hide the renderer.)</summary>
    public static readonly AnimationPose Rest = new(1f);
}

/// <summary>A named clip: sprite frames at a frame rate and/or a pose over time.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<Sprite>? frames = null, Func<float, AnimationPose>? pose = null)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Frames = frames ?? Array.Empty<Sprite>();
        Pose = pose;
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<Sprite> Frames { get; }
    /// <summary>Pose at a time 0..1 of the clip.</summary>
    public Func<float, AnimationPose>? Pose { get; }

    internal (Sprite? frame, AnimationPose pose) Sample(float seconds)
    {
        var t = Length <= 0 ? 1f : seconds / Length;
        t = Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        Sprite? frame = null;
        if (Frames.Count > 0) frame = Frames[Math.Min(Frames.Count - 1, (int)(t * Frames.Count))];
        return (frame, Pose?.Invoke(t) ?? AnimationPose.Rest);
    }
}

/// <summary>A set of named states, each playing one clip; the first state plays on entry.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);

    public AnimatorController(string name, params AnimationClip[] clips)
    {
        this.name = name;
        foreach (var c in clips) states[c.Name] = c;
        DefaultState = clips.Length > 0 ? clips[0].Name : "";
    }

    public string name { get; }
    public string DefaultState { get; }
    public IReadOnlyDictionary<string, AnimationClip> States => states;

    public AnimationClip? Clip(string state) => states.TryGetValue(state, out var c) ? c : null;

    public override string ToString() => name;
}

namespace Akuru.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the sprite renderer (or else the interface element) of its own object. Swapping the controller
/// restarts at the new controller's first state.
/// </summary>
public sealed class Animator : Component, IFrameUpdated
{
    private AnimatorController? controller;
    private float stateTime;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            CurrentState = value?.DefaultState ?? "";
            stateTime = 0;
        }
    }

    public string CurrentState { get; private set; } = "";
    public float speed { get; set; } = 1f;
    /// <summary>Run on real time, so panel animations move while the game is paused.</summary>
    public bool unscaledTime { get; set; }
    /// <summary>An idle ornament: it comes to rest (first frame, no pose) when the player leaves the screen alone.</summary>
    public bool settles { get; set; }

    public void Play(string state)
    {
        if (controller?.Clip(state) == null) throw new ArgumentException($"no state \"{state}\" in {controller?.name ?? "an empty animator"}", nameof(state));
        CurrentState = state;
        stateTime = 0;
    }

    public bool IsFinished
    {
        get
        {
            var clip = controller?.Clip(CurrentState);
            return clip == null || (!clip.Loop && stateTime >= clip.Length);
        }
    }

    void IFrameUpdated.FrameUpdate(Time time)
    {
        if (!enabled || !gameObject.activeInHierarchy) return;
        var clip = controller?.Clip(CurrentState);
        if (clip == null) return;
        stateTime += (unscaledTime ? time.unscaledDeltaTime : time.deltaTime) * speed;
        var (frame, pose) = clip.Sample(stateTime);
        if (settles && Engine is { } engine)
        {
            pose = engine.Calm.Scale(pose);
            if (engine.Calm.AtRest && clip.Frames.Count > 0) frame = clip.Frames[0];
        }
        if (gameObject.GetComponent<SpriteRenderer>() is { } renderer)
        {
            if (frame != null) renderer.sprite = frame;
            renderer.Pose = pose;
        }
        else if (gameObject.GetComponent<Graphic>() is { } graphic)
        {
            if (frame != null && graphic is Image image) image.sprite = frame;
            graphic.Pose = pose;
        }
    }
}

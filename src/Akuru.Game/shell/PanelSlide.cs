using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Shell;

/// <summary>
/// Moves a whole panel, children and all, by the pose of its animator's clip: the engine poses one element
/// only, and the sound panel's buttons must slide with it.
/// </summary>
internal sealed class PanelSlide : Behaviour
{
    private Vector3 rest;
    private AnimatorController? playing;
    private float seconds;

    public override void Start() => rest = gameObject.LocalPosition;

    public override void Update()
    {
        var animator = GetComponent<Animator>();
        var controller = animator?.runtimeAnimatorController;
        if (controller != playing)
        {
            playing = controller;
            seconds = 0;
        }
        seconds += Time.unscaledDeltaTime;
        var clip = controller?.Clip(controller.DefaultState);
        var pose = AnimationPose.Rest;
        if (clip?.Pose is { } at) pose = at(clip.Length <= 0 ? 1f : Math.Clamp(seconds / clip.Length, 0f, 1f));
        gameObject.LocalPosition = rest + new Vector3(pose.OffsetX, pose.OffsetY, 0);
    }
}

using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>The pop of one balloon, shared by every balloon family.</summary>
internal static class BalloonPopper
{
    /// <summary>Pops every balloon of the list that carries <paramref name="tag"/>.</summary>
    public static int PopAll(List<GameObject> live, string tag, Behaviour owner, InputField input, AudioSource? popSound, AnimatorController? popping)
    {
        var popped = 0;
        // Visit a copy, so taking a balloon out never skips the next one.
        foreach (var balloon in live.ToArray())
        {
            if (balloon.IsDestroyed)
            {
                live.Remove(balloon);
                continue;
            }
            if (!string.Equals(balloon.tag, tag, StringComparison.Ordinal)) continue;
            Pop(balloon, owner, popSound, popping);
            input.text = "";
            score.AddLetter();
            live.Remove(balloon);
            owner.Destroy(balloon, 1f);
            popped++;
        }
        return popped;
    }

    /// <summary>Stops the balloon where it is and turns it into its popping animation.</summary>
    public static void Pop(GameObject balloon, Behaviour owner, AudioSource? popSound, AnimatorController? popping)
    {
        balloon.RemoveComponent<Rigidbody2D>();
        popSound?.Play();
        balloon.GetComponentInChildren<ParticleSystem>()?.Play();
        var renderers = balloon.GetComponentsInChildren<SpriteRenderer>();
        if (renderers.Count > 2) renderers[2].gameObject.RemoveComponent(renderers[2]);
        balloon.RemoveComponent<SpriteRenderer>();
        var animator = balloon.GetComponentInChildren<Animator>();
        if (animator != null) animator.runtimeAnimatorController = popping;
        balloon.RemoveComponent<Collider2D>();
        // A string left hanging in the air after the pop would look odd.
        balloon.FindChild(Scenes.BalloonTemplate.StringName)?.Hide();
    }
}

/// <summary>The "score" label of a level.</summary>
internal static class ScoreLabel
{
    public static void Show(Scene scene)
    {
        var label = scene.Find("score")?.GetComponent<Text>();
        var value = score.gamescoreExt.get();
        if (label != null && label.text != value.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            label.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            scene.Engine.Log.Debug($"score {value}");
        }
    }
}

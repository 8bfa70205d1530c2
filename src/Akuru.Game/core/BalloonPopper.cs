using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>The pop of one balloon, shared by every balloon family.</summary>
internal static class BalloonPopper
{
    /// <summary>Pops every balloon of the list that carries <paramref name="tag"/>. The field is the typing chain's to set.</summary>
    public static int PopAll(List<GameObject> live, string tag, Behaviour owner, AudioSource? popSound, AnimatorController? popping, Action<GameObject>? onPopped = null)
    {
        var popped = 0;
        // Visit a copy, so taking a balloon out never skips the next one.
        foreach (var balloon in live.ToArray())
        {
            if (balloon.IsDestroyed)
            {
                Forget(live, balloon);
                continue;
            }
            if (!string.Equals(balloon.tag, tag, StringComparison.Ordinal)) continue;
            Pop(balloon, owner, popSound, popping);
            onPopped?.Invoke(balloon);
            score.AddLetter();
            Forget(live, balloon);
            owner.Destroy(balloon, 1f);
            popped++;
        }
        return popped;
    }

    /// <summary>The given list may be a scene's own (practice keeps one), so it lets go as well as the shared ones.</summary>
    private static void Forget(List<GameObject> live, GameObject balloon)
    {
        live.RemoveAll(b => b == balloon);
        Levels.LiveLists.Forget(balloon);
    }

    /// <summary>
    /// Pops every balloon of one letter's list, pays for each, takes it out of every live list and empties this
    /// one. One the engine has already destroyed is neither popped nor paid for.
    /// </summary>
    public static void PopList(List<GameObject> list, Behaviour owner, AudioSource? popSound, AnimatorController? popping, Action<GameObject>? onPopped = null)
    {
        foreach (var balloon in list.ToArray())
        {
            if (balloon.IsDestroyed) continue;
            Pop(balloon, owner, popSound, popping);
            owner.Destroy(balloon, 1f);
            Levels.LiveLists.Forget(balloon);
            score.AddLetter();
            onPopped?.Invoke(balloon);
        }
        list.Clear();
        if (owner.gameObject.Scene is { } scene) ScoreLabel.Show(scene);
    }

    /// <summary>Stops the balloon where it is and turns it into its popping animation.</summary>
    public static void Pop(GameObject balloon, Behaviour owner, AudioSource? popSound, AnimatorController? popping)
    {
        Progress.LetterProgress.Popped(balloon);
        balloon.RemoveComponent<Rigidbody2D>();
        popSound?.Play();
        Shell.LetterVoice.Say(balloon);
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
    public const string Name = "score";

    /// <summary>Shows the running score as it is, below zero too.</summary>
    public static void Show(Scene scene) => Write(scene, score.gamescoreExt.get());

    /// <summary>After a miss the label never shows less than 0.</summary>
    public static void ShowAtLeastZero(Scene scene, int value) => Write(scene, Math.Max(0, value));

    private static void Write(Scene scene, int value)
    {
        var label = scene.Find(Name)?.GetComponent<Text>();
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (label == null || label.text == text) return;
        label.text = text;
        scene.Engine.Log.Debug($"score {value}");
    }
}

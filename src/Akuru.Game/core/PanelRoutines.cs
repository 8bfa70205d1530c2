using System.Collections;
using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>What the level and free-mode controllers do alike on their panels.</summary>
internal static class PanelRoutines
{
    /// <summary>After 5 s, one of the twinkles by the stars shows for 0.7 s, then a pause of 0.5 to 1 s, for ever; in real time.</summary>
    public static IEnumerator Twinkle(Rand random, IReadOnlyList<GameObject> shine)
    {
        yield return new WaitForSecondsRealtime(5f);
        while (shine.Count > 0)
        {
            var pick = shine[Math.Clamp(LetterSpawner.RoundHalfEven(random.Range(0f, 1f)), 0, shine.Count - 1)];
            pick.Show();
            yield return new WaitForSecondsRealtime(0.7f);
            pick.Hide();
            yield return new WaitForSecondsRealtime(random.Range(0.5f, 1f));
        }
    }

    /// <summary>
    /// The guide's one-time tutorial, in real time: he walks in, talks over his spoken tutorial, walks out, and
    /// the preference <paramref name="seenKey"/> is stored at once so he never comes again.
    /// </summary>
    public static IEnumerator Tutorial(Behaviour owner, GameObject guide, AnimatorController? comeIn, AnimatorController? talking,
        AnimatorController? goOut, GameObject? speech, float walkIn, float talk, PreferenceStore prefs, string seenKey)
    {
        var animator = guide.GetComponentInChildren<Animator>();
        guide.Show();
        if (animator != null) animator.runtimeAnimatorController = comeIn;
        yield return new WaitForSecondsRealtime(walkIn);
        if (animator != null) animator.runtimeAnimatorController = talking;
        speech?.GetComponent<AudioSource>()?.Play();
        yield return new WaitForSecondsRealtime(talk);
        if (animator != null) animator.runtimeAnimatorController = goOut;
        owner.Destroy(guide, 0.2f);
        prefs.SetInt(seenKey, 1);
        prefs.Save();
    }

    /// <summary>Writes the text label of the object of that name, looked up each time, when there is one.</summary>
    public static void SetLabel(Behaviour owner, string objectName, string text)
    {
        var label = owner.Find(objectName)?.GetComponent<Text>();
        if (label != null) label.text = text;
    }
}

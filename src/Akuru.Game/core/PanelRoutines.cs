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

    /// <summary>Writes the text label of the object of that name, looked up each time, when there is one.</summary>
    public static void SetLabel(Behaviour owner, string objectName, string text)
    {
        var label = owner.Find(objectName)?.GetComponent<Text>();
        if (label != null) label.text = text;
    }
}

using Akuru.Engine;
using Akuru.Game.Input;

namespace Akuru.Game.Progress;

/// <summary>
/// Fills a results panel's "Letters to practise" with the letters of this attempt that went wrong most, each with
/// the keys that type it, while the panel shows. The letter book is written as the list is filled, so what the
/// panel shows is on disk too.
/// </summary>
public sealed class PractiseList : Behaviour
{
    public const int Shown = 3;
    public const string Heading = "Letters to practise";
    public const string AllRight = "Every letter popped. Well done!";

    public Text heading = null!;
    /// <summary>One letter and one legend label per place, left to right.</summary>
    public Text[] letters = [];
    public Text[] legends = [];
    /// <summary>The key cap behind each legend, sized to it; hidden where there is no legend.</summary>
    public Image[] caps = [];

    private string filled = "\0";

    public override void Update()
    {
        var practise = LetterProgress.ToPractise(Shown);
        var key = string.Join(" ", practise.Select(r => r.Letter)) + (LayoutOn() ? " with keys" : "");
        if (key == filled) return;
        filled = key;
        heading.text = practise.Count == 0 ? AllRight : Heading;
        // A short list sits in the middle, as a full one does.
        var first = (letters.Length - practise.Count) / 2;
        for (var k = 0; k < letters.Length; k++)
        {
            var record = k - first >= 0 && k - first < practise.Count ? practise[k - first] : null;
            letters[k].text = record?.Letter ?? "";
            var legend = record == null || !LayoutOn() ? "" : KeyLegend.For(record.Letter) ?? "";
            legends[k].text = legend;
            if (k < caps.Length)
            {
                caps[k].gameObject.SetActive(legend.Length > 0);
                caps[k].size = new System.Numerics.Vector2(CapWidth(legend), caps[k].size.Y);
            }
        }
        LetterProgress.Save();
    }

    // With the player's own layout, the built-in layout's caps would mislead.
    private bool LayoutOn() => Scene.Find("keyboard")?.GetComponent<LetterKeyboard>()?.on ?? true;

    /// <summary>Wide enough for the legend's characters, never narrower than one key.</summary>
    internal static float CapWidth(string legend) => Math.Max(40f, 14f + 12f * legend.Length);
}

using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Input;

/// <summary>
/// What a mistake looks like: the field flashes, and just above it the letter typed stands beside the letter
/// most likely meant, with that letter's Latin name and, while the built-in layout is on, its keys.
/// </summary>
public sealed class MistakeNote : Behaviour
{
    /// <summary>Real seconds the note stays up; long enough to read, short enough to be gone by the next balloon.</summary>
    public const float ShowSeconds = 1.6f;

    private static readonly Color Wrong = Color.FromRgb(0xD62839), Right = Color.FromRgb(0x2A9D8F), Ink = Color.FromRgb(0x1D3557);
    private static readonly Color Flash = Color.FromRgb(0xFFC9CE);

    public InputField field = null!;
    public GameObject note = null!;
    public Text typed = null!, arrow = null!, meant = null!, latin = null!, keys = null!;

    private double shownAt = double.NegativeInfinity;
    private Color fieldColour = Color.White;

    /// <summary>Puts the note over the field (it moves with it) and listens to the field's typing chain.</summary>
    public static MistakeNote Build(Scene scene, InputField field, TypingChain judge, Sprite? background)
    {
        var note = scene.Add(new GameObject("mistakeNote") { LocalPosition = new Vector3(0, -84, 0) }, field.gameObject);
        note.AddComponent(new Image { sprite = background, size = new Vector2(380, 66), color = Color.FromRgb(0xFFF4E6), raycastTarget = false });
        Text Part(string name, float x, float width, float fontSize, Color colour, TextAlign align = TextAlign.Center)
        {
            var o = scene.Add(new GameObject(name) { LocalPosition = new Vector3(x, 0, 0) }, note);
            return o.AddComponent(new Text { fontSize = fontSize, bold = true, size = new Vector2(width, 58), color = colour, alignment = align, shrinkToFit = true });
        }
        var shown = scene.Add(new GameObject("mistakes")).AddComponent(new MistakeNote
        {
            field = field,
            note = note,
            typed = Part("typed", -148, 70, 38, Wrong),
            arrow = Part("arrow", -98, 30, 26, Ink),
            meant = Part("meant", -50, 70, 38, Right),
            latin = Part("latin", 28, 80, 26, Ink, TextAlign.Left),
            keys = Part("keys", 116, 120, 22, Color.FromRgb(0x5A4FCF), TextAlign.Left),
        });
        judge.Mistake += shown.Show;
        note.SetActive(false);
        return shown;
    }

    public override void Start() => fieldColour = field.color;

    private void Show(TypingMistake mistake)
    {
        typed.text = mistake.Typed;
        if (mistake.Meant is { } m)
        {
            arrow.text = "\u2B95";
            meant.text = m;
            latin.text = LetterNames.Romanised(m);
            // The player's own layout may put the letter elsewhere, so keys are named only for the built-in one.
            var legend = Scene.Find("keyboard")?.GetComponent<LetterKeyboard>() is { on: true } ? KeyLegend.For(m) : null;
            keys.text = legend == null ? "" : "type " + legend;
        }
        else
        {
            arrow.text = meant.text = keys.text = "";
            latin.text = "pops nothing";
        }
        latin.gameObject.LocalPosition = new Vector3(mistake.Meant == null ? -68 : 28, 0, 0);
        shownAt = Time.unscaledTime;
        note.SetActive(true);
    }

    public override void Update()
    {
        var since = Time.unscaledTime - shownAt;
        // The field glows red while the mistaken letter is in it, then fades back.
        field.color = since < TypingModel.ClearSeconds ? Mix(Flash, fieldColour, (float)(since / TypingModel.ClearSeconds)) : fieldColour;
        if (note.activeSelf && since >= ShowSeconds) note.SetActive(false);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

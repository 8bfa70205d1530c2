using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Levels;

/// <summary>
/// Floats its label up and fades it out, then removes it: a short note such as "+10 s". It runs on real time,
/// so a note made just as the level ends still finishes and goes.
/// </summary>
public sealed class RisingLabel : Behaviour
{
    public float seconds = 1.1f;
    /// <summary>How far it rises, canvas pixels.</summary>
    public float rise = 80f;

    private Text? label;
    private Vector3 from;
    private Color colour;
    private float age;

    public override void Start()
    {
        label = GetComponent<Text>();
        from = gameObject.LocalPosition;
        colour = label?.color ?? Color.White;
    }

    public override void Update()
    {
        age += Time.unscaledDeltaTime;
        var t = seconds <= 0 ? 1f : Math.Clamp(age / seconds, 0f, 1f);
        var eased = 1f - (1f - t) * (1f - t);
        gameObject.LocalPosition = from - new Vector3(0, rise * eased, 0);
        // Fully there for the first half, then gone by the end.
        if (label != null) label.color = colour.WithAlpha(colour.A * Math.Clamp(2f - 2f * t, 0f, 1f));
        if (t >= 1f) Destroy(gameObject);
    }
}

using Akuru.Engine;
using Akuru.Game.Levels;
using Akuru.Game.Progress;
using Akuru.Game.Shell;

namespace Akuru.Game.Input;

/// <summary>
/// Lights the on-screen key of the balloon nearest to escaping, so a newcomer sees which key to find next.
/// The switch is kept with the sound switches (1 off, 2 on, never set on).
/// </summary>
public sealed class KeyHint : Behaviour
{
    public GameObject keys = null!;
    /// <summary>The letters in play; the scene's live lists unless a test gives its own.</summary>
    public Func<IEnumerable<LiveLetter>>? live;

    private GameObject? glow;
    private Animator? pulse;
    private bool on;
    private bool played;

    /// <summary>The glyph whose key glows now, or null.</summary>
    public string? Lit { get; private set; }

    public static bool IsOn(PreferenceStore prefs) => SoundSwitches.IsOn(prefs, PreferenceKeys.KeyHint);

    /// <summary>Turns the stored switch over and gives its new state.</summary>
    public static bool Toggle(PreferenceStore prefs)
    {
        var now = !IsOn(prefs);
        prefs.SetInt(PreferenceKeys.KeyHint, now ? SoundSwitches.On : SoundSwitches.Off);
        prefs.Save();
        return now;
    }

    public override void Start()
    {
        glow = keys.FindChild(OnScreenKeyboard.GlowName);
        pulse = glow?.GetComponent<Animator>();
        on = IsOn(Game.Prefs);
    }

    public override void Update()
    {
        // The glow pulses through the opening lesson, before play first runs; once play has run, a stop (the
        // pause or a result panel) holds it still with everything else, so a still panel costs no drawing.
        var running = !Core.Play.IsStopped(Time);
        if (running) played = true;
        if (pulse != null) pulse.enabled = !played || running;
        var target = on ? Nearest() : null;
        if (target == Lit) return;
        Lit = target;
        if (glow == null) return;
        var key = target == null ? null : OnScreenKeyboard.KeyOf(keys, target);
        glow.SetActive(key != null);
        if (key != null) glow.LocalPosition = key.LocalPosition;
    }

    private string? Nearest()
    {
        string? best = null;
        var top = float.NegativeInfinity;
        foreach (var letter in live?.Invoke() ?? LiveLists.Letters(Scene))
        {
            if (!letter.Rising || letter.Balloon.Position.Y <= top || OnScreenKeyboard.KeyOf(keys, letter.Glyph) == null) continue;
            top = letter.Balloon.Position.Y;
            best = letter.Glyph;
        }
        return best;
    }
}

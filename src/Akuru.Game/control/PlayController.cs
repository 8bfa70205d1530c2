using System.Collections;
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Control;

/// <summary>
/// What a level's controller and free mode's have alike: the panels the scene wires in, the intro, the game's
/// <see cref="phase"/> (which alone sets the time scale), the pause with its resume, the watch on the field's
/// focus, the stars and their twinkles.
/// </summary>
public abstract class PlayController : Behaviour
{
    public GameObject? levelNamepanel;
    public GameObject? count;
    public GameObject finalcount = null!;
    public InputField inputF = null!;
    public GameObject taptext = null!;
    public RawImage paused = null!;
    public GameObject backgroundlay = null!;
    public GameObject levelanimation = null!;
    public GameObject star1 = null!, star2 = null!, star3 = null!;
    public Texture? fillStar;
    public GameObject starshine1 = null!, starshine2 = null!;
    public GameObject? siyadoris;
    public AnimatorController? siyaComein, siyataking, siyagoout;
    public GameObject? introsound;
    public GameObject? timeAudio;

    /// <summary>A focus-loss pause happened and the watch is not yet re-armed.</summary>
    public bool focuedGone;
    /// <summary>The resume button was pressed; re-arming the focus watch is pending.</summary>
    public bool resumegame;
    public List<GameObject> shine = new();

    /// <summary>Where this game stands; every transition goes through it.</summary>
    public readonly GamePhase phase = new();

    protected PlayController() => phase.Changed += OnPhaseChanged;

    /// <summary>The intro is over and play has begun.</summary>
    public bool gamestart => phase.HasBegun;
    /// <summary>The game has ended; blocks the Escape pause.</summary>
    public bool gameover => phase.HasEnded;
    /// <summary>The game has ended; blocks the focus-loss pause.</summary>
    public bool gameoverstatus => phase.HasEnded;
    /// <summary>Whether the game has come to its end (either way).</summary>
    public bool HasEnded => phase.HasEnded;

    /// <summary>The question the letter handlers ask, for whoever is handed it as a predicate.</summary>
    public bool PlayIsStopped => Play.IsStopped(Time);

    /// <summary>Seconds the name panel shows before anything else.</summary>
    protected abstract float NameWait { get; }

    /// <summary>The guide's one-time tutorial: the preference that remembers it, the walk in and the talk, in seconds.</summary>
    protected abstract (string Seen, float WalkIn, float Talk)? Tutorial { get; }

    /// <summary>Escape hides the hint as it pauses.</summary>
    protected virtual bool EscapeHidesHint => true;

    /// <summary>Play has just begun (the first time the phase is <see cref="Phase.Playing"/>).</summary>
    protected virtual void OnPlayBegins() { }

    /// <summary>What a game adds to a change of phase, after the time scale has followed it.</summary>
    protected virtual void OnPhase(Phase from, Phase to) { }

    private void OnPhaseChanged(Phase from, Phase to)
    {
        Time.timeScale = PhaseRules.TimeScale(to);
        if (to == Phase.Paused)
        {
            paused.gameObject.Show();
            backgroundlay.Show();
        }
        // A game that ends in a pause shows its results, not the pause panel under them.
        if (from == Phase.Paused && to == Phase.Ended) paused.gameObject.Hide();
        OnPhase(from, to);
        if (from == Phase.Ready && to == Phase.Playing) OnPlayBegins();
    }

    /// <summary>Starts the twinkles and the intro, with time standing still as the intro phase has it.</summary>
    protected void BeginIntro()
    {
        shine.Clear();
        shine.Add(starshine1);
        shine.Add(starshine2);
        StartCoroutine(starshine());
        StartCoroutine(timeforlevelname());
        Time.timeScale = PhaseRules.TimeScale(phase.Current);
    }

    /// <summary>The name panel, the tutorial the first time, "Ready?", then play; every wait in real time.</summary>
    public IEnumerator timeforlevelname()
    {
        yield return new WaitForSecondsRealtime(NameWait);
        if (levelNamepanel != null) Destroy(levelNamepanel);
        inputF.ActivateInputField();
        if (Tutorial is { } t && Game.Prefs.GetInt(t.Seen) == 0 && siyadoris != null)
        {
            var tutorial = PanelRoutines.Tutorial(this, siyadoris, siyaComein, siyataking, siyagoout, introsound, t.WalkIn, t.Talk, Game.Prefs, t.Seen);
            while (tutorial.MoveNext()) yield return tutorial.Current;
        }
        phase.Apply(PhaseEvent.IntroOver);
        count?.Show();
        yield return new WaitForSecondsRealtime(2.5f);
        if (count != null) Destroy(count);
        phase.Apply(PhaseEvent.Go);
    }

    /// <summary>Re-arms the focus watch after a resume, and pauses when the field has lost the keyboard.</summary>
    protected void WatchFocus()
    {
        if (resumegame)
        {
            resumegame = false;
            StartCoroutine(focusgone());
        }
        var fieldUsable = inputF.gameObject.activeInHierarchy && inputF.enabled;
        if (!focuedGone && (!fieldUsable || !inputF.isFocused) && phase.Apply(PhaseEvent.FocusLost)) focuedGone = true;
    }

    /// <summary>The pause of the Escape key. The key may also have taken the field's focus and so paused already.</summary>
    protected void EscapePause()
    {
        phase.Apply(PhaseEvent.Escape);
        if (EscapeHidesHint && phase.Current == Phase.Paused) taptext.Hide();
    }

    /// <summary>Pauses running play: time stands still under the pause panel.</summary>
    public void Pause() => phase.Apply(PhaseEvent.Pause);

    /// <summary>The pause panel's resume button. Nothing but a pause is resumed.</summary>
    public void ResumeGame()
    {
        if (!phase.Apply(PhaseEvent.Resume)) return;
        inputF.ActivateInputField();
        paused.gameObject.Hide();
        backgroundlay.Hide();
        AfterResume();
        resumegame = true;
    }

    /// <summary>What a game shows again as play resumes.</summary>
    protected abstract void AfterResume();

    public IEnumerator focusgone()
    {
        yield return new WaitForSecondsRealtime(0.09f);
        focuedGone = false;
    }

    public IEnumerator starshine() => PanelRoutines.Twinkle(Game.Random, shine);

    /// <summary>Fills the first <paramref name="filled"/> stars; with <paramref name="gaps"/>, each sounds after its gap.</summary>
    protected void FillStars(int filled, float[]? gaps)
    {
        var stars = new[] { star1, star2, star3 };
        for (var k = 0; k < filled && k < stars.Length; k++)
        {
            var image = stars[k].GetComponent<RawImage>();
            if (image == null) continue;
            image.enabled = true;
            image.texture = fillStar;
            if (gaps == null || stars[k].GetComponent<AudioSource>() is not { } sound) continue;
            if (gaps[k] == 0) sound.Play();
            else sound.PlayDelayed(gaps[k]);
        }
    }

    protected void SetLabel(string objectName, string text) => PanelRoutines.SetLabel(this, objectName, text);
}

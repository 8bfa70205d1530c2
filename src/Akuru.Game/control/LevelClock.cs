using System.Collections;
using System.Globalization;
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Control;

/// <summary>
/// A level's countdown: the seconds left and the clock's full length, the time label, the time bar, the warning
/// bell and the bonus seconds. It counts only in physics steps, which run only while the phase is playing.
/// </summary>
internal sealed class LevelClock
{
    private readonly LevelController owner;
    private AnimatorController? stillBell;
    private bool stillBellMissingLogged;

    public LevelClock(LevelController owner) => this.owner = owner;

    /// <summary>Seconds left (the controller's <c>timeLift</c>).</summary>
    public float Left = 45f;

    /// <summary>The clock's full length: the start time plus every bonus (the controller's <c>spendtime</c>).</summary>
    public float Total;

    public const float BonusSeconds = 10f;

    private LevelRules Rules => owner.Row;

    public void Start()
    {
        SetBellVolume(0);
        stillBell = owner.bellrigs.GetComponentInChildren<Animator>()?.runtimeAnimatorController;
        owner.timecount.value = 1;
        Total = Left;
    }

    /// <summary>One physics step of play; true when the time has run out.</summary>
    public bool Step(float seconds)
    {
        Left -= seconds;
        owner.ShowLabel("timeText", Math.Max(0, LetterSpawner.RoundHalfEven(Left)).ToString("00", CultureInfo.InvariantCulture));
        return Left <= 0;
    }

    /// <summary>
    /// The time bar: a step at once and one every second of game time after. It never refills: at a bonus it keeps
    /// what it shows, and shares that out over the seconds now left, so it empties when the clock does.
    /// </summary>
    public IEnumerator Bar()
    {
        while (true)
        {
            owner.timecount.value = NextBar(owner.timecount.value, Left);
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>The bar after one more second with <paramref name="secondsLeft"/> on the clock.</summary>
    public static float NextBar(float bar, float secondsLeft)
    {
        var seconds = LetterSpawner.RoundHalfEven(secondsLeft);
        return seconds <= 1 ? 0 : bar - bar / seconds;
    }

    public void AddBonus()
    {
        Left += BonusSeconds;
        Total += BonusSeconds;
    }

    /// <summary>The bell for the seconds left, every frame.</summary>
    public void Bell()
    {
        if (Rules.TimeBonus && Left > 10)
        {
            SetBellVolume(0);
            SetBellAnimation(StillBell);
            owner.finalcount.Hide();
        }
        if (Left > 1 && Left <= 10)
        {
            SetBellVolume(0.05f);
            SetBellAnimation(owner.bellriginanim);
            owner.finalcount.Show();
        }
        if (Left <= 0) SetBellVolume(0);
    }

    public void SetBellVolume(float v)
    {
        var source = owner.bellrigs?.GetComponent<AudioSource>();
        if (source != null) source.volume = v;
    }

    private void SetBellAnimation(AnimatorController? controller)
    {
        var bellAnimator = owner.bellrigs.GetComponentInChildren<Animator>();
        if (bellAnimator != null && controller != null && bellAnimator.runtimeAnimatorController != controller) bellAnimator.runtimeAnimatorController = controller;
    }

    /// <summary>
    /// The bell at rest. A scene that gives none would leave the bell swinging after a bonus, so the pose the bell
    /// started in stands in for it, and the log says so once.
    /// </summary>
    private AnimatorController? StillBell
    {
        get
        {
            if (owner.emptyanim != null) return owner.emptyanim;
            if (!stillBellMissingLogged)
            {
                stillBellMissingLogged = true;
                owner.Log.Warn($"level {Rules.Level}: the bell has no still animation; it goes back to the pose it started in");
            }
            return stillBell;
        }
    }
}

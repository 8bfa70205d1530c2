using System.Collections;
using System.Globalization;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Levels;

namespace Akuru.Game.FreeMode;

/// <summary>
/// The area across the top of the free-mode sky. Every balloon that escapes into it is a miss: the screen
/// flashes, the miss indicator shakes and one fewer balloon may be lost. Objects tagged "Heart" pass free.
/// </summary>
public sealed class FreeModeHit : Behaviour
{
    public const string SpareTag = "Heart";
    public const string CountLabel = "BollonCount";
    public const int BalloonsToLose = 10;

    /// <summary>Balloons missed this game; the plain copy.</summary>
    public static int balloonhitcount;
    /// <summary>The same count kept as an <see cref="IntExt"/>; the game-over test reads this one.</summary>
    public static IntExt balloonhitcountExt = new();
    /// <summary>Balloons the player may still lose.</summary>
    public static int startballooncount = BalloonsToLose;

    public GameObject? whitebackground;
    public GameObject? balloonAnim;
    public AnimatorController? balloonmiss;
    public AnimatorController? empty;

    public override void Start() => whitebackground?.Hide();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var label = Find(CountLabel)?.GetComponent<Text>();
        var obj = other.gameObject;
        if (obj.tag != SpareTag)
        {
            StartCoroutine(animationshow());
            Progress.LetterProgress.Escaped(obj);
            LiveLists.Forget(obj);
            balloonhitcount++;
            balloonhitcountExt = balloonhitcountExt + 1;
            startballooncount--;
            if (label != null) label.text = "X " + startballooncount.ToString("00", CultureInfo.InvariantCulture);
        }
        Destroy(obj, 0.25f);
    }

    public IEnumerator animationshow()
    {
        SetIndicator(balloonmiss);
        whitebackground?.Show();
        yield return new WaitForSecondsRealtime(0.1f);
        SetIndicator(empty);
        whitebackground?.Hide();
    }

    private void SetIndicator(AnimatorController? controller)
    {
        var animator = balloonAnim?.GetComponent<Animator>();
        if (animator != null) animator.runtimeAnimatorController = controller;
    }

    /// <summary>Gives back <paramref name="balloons"/> lost balloons, as a watched bonus video does.</summary>
    internal static void GiveBack(int balloons)
    {
        balloonhitcount -= balloons;
        balloonhitcountExt = balloonhitcountExt - balloons;
        startballooncount += balloons;
    }
}

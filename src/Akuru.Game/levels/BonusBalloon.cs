using System.Collections;
using System.Globalization;
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Levels;

/// <summary>
/// Sends up slow bonus balloons with letters of the bonus set. Popping one scores like any letter and, a moment
/// later, raises <see cref="timebonus"/>, which the level's controller pays as 10 more seconds on the clock.
/// Its balloons show their letter on the fourth renderer (the third is the bonus badge).
/// </summary>
public sealed class BonusBalloon : LetterSpawner
{
    /// <summary>The name of every bonus balloon; the miss areas know it.</summary>
    public const string BalloonName = "bonus";
    /// <summary>Real time between the burst and the points, the empty field and the bonus.</summary>
    public const float PopSeconds = 0.3f;
    public const string BadgeName = "badge";

    /// <summary>The live bonus balloons.</summary>
    public static List<GameObject> gamelist = new();
    public static AnimatorController? spriteAnimation;
    /// <summary>A bonus balloon popped and its 10 seconds are not paid yet; the level controller clears it.</summary>
    public static bool timebonus;

    /// <summary>Played by a popped bonus balloon in its last second.</summary>
    public AnimatorController? timeanim;
    /// <summary>A "+10 s" label, copied under <see cref="labelParent"/> where a pop pays its time (optional).</summary>
    public GameObject? timeLabel;
    public GameObject? labelParent;
    /// <summary>Whether the level has ended; the scene wires it to its controller. Nothing is paid after the end.</summary>
    public Func<bool>? levelEnded;

    public BonusBalloon()
    {
        mingravity = -0.01f;
        maxgravity = -0.02f;
        minseconds = 1f;
        maxseconds = 1.5f;
        objectname = BalloonName;
        tags = LetterSets.BonusTags();
        letters = LetterSets.GlyphsOf(tags);
    }

    /// <summary>Whether a bonus balloon has burst and waits for its points: it is no longer in play.</summary>
    public static bool IsBursting(GameObject balloon) => balloon.GetComponent<Bursting>() != null;

    /// <summary>Takes the pending bonus, if any: true once per popped bonus balloon.</summary>
    public static bool TakeTimeBonus()
    {
        if (!timebonus) return false;
        timebonus = false;
        return true;
    }

    protected override List<GameObject> LiveBalloons => gamelist;

    protected override AnimatorController? PopAnimation
    {
        get => spriteAnimation;
        set => spriteAnimation = value;
    }

    protected override int LetterRenderer => 3;

    public override void Start()
    {
        Prepare();
        StartCoroutine(Spawn());
    }

    public IEnumerator Spawn()
    {
        yield return new WaitForSeconds(createtime);
        while (true)
        {
            DrawLetterAndColour();
            cloneCreate();
            yield return new WaitForSeconds(Game.Random.Range(minseconds, maxseconds));
        }
    }

    public override void detectLetter()
    {
        base.detectLetter();
        Game.Log.Debug("arrylistBonus created" + gamelist.GetHashCode().ToString(CultureInfo.InvariantCulture)
            + " :" + gamelist.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>For this spawner the letter entry is the bonus entry.</summary>
    public override void Distroyer() => Dostroyer();

    public void Dostroyer()
    {
        if (Play.IsStopped(Time)) return;
        Pop(input.text);
    }

    /// <summary>Bursts the live bonus balloons of the glyph; each pays after its wait. The field is the typing chain's.</summary>
    public override void Pop(string glyph)
    {
        for (var k = 0; k < letters.Length; k++)
            if (string.Equals(glyph, letters[k], StringComparison.Ordinal) && Array.IndexOf(tags, tags[k]) == k) StartCoroutine(BalloonDestroy(tags[k]));
    }

    /// <summary>Pops the live bonus balloons tagged <paramref name="tag"/> one after another, each paying after its wait.</summary>
    public new IEnumerator BalloonDestroy(string tag)
    {
        var popSound = can?.GetComponent<AudioSource>();
        // Visit a copy, so taking a balloon out never skips the next one.
        foreach (var balloon in gamelist.ToArray())
        {
            if (balloon.IsDestroyed)
            {
                LiveLists.Forget(balloon);
                continue;
            }
            // A balloon already bursting belongs to the entry that burst it; one that left the list has escaped.
            if (!string.Equals(balloon.tag, tag, StringComparison.Ordinal) || balloon.GetComponent<Bursting>() != null || !gamelist.Contains(balloon))
                continue;

            var animator = Burst(balloon, popSound);
            yield return new WaitForSecondsRealtime(PopSeconds);
            if (balloon.IsDestroyed)
            {
                LiveLists.Forget(balloon);
                continue;
            }
            // The score, its labels and the saved best are settled at the end; a late pay would set them apart.
            if (levelEnded?.Invoke() == true)
            {
                LiveLists.Forget(balloon);
                Destroy(balloon);
                yield break;
            }

            if (animator != null) animator.runtimeAnimatorController = timeanim;
            balloon.RemoveComponent<Collider2D>();
            score.AddLetter();
            LiveLists.Forget(balloon);
            Destroy(balloon, 1f);
            timebonus = true;
            ShowTimeLabel(balloon);
        }
        ScoreLabel.Show(Scene);
    }

    /// <summary>Stops the balloon and bursts it; it keeps its collider until its points are paid.</summary>
    private Animator? Burst(GameObject balloon, AudioSource? popSound)
    {
        balloon.AddComponent(new Bursting());
        balloon.RemoveComponent<Rigidbody2D>();
        popSound?.Play();
        Shell.LetterVoice.Say(balloon);
        balloon.GetComponentInChildren<ParticleSystem>()?.Play();
        var renderers = balloon.GetComponentsInChildren<SpriteRenderer>();
        if (renderers.Count > LetterRenderer) renderers[LetterRenderer].gameObject.RemoveComponent(renderers[LetterRenderer]);
        balloon.RemoveComponent<SpriteRenderer>();
        // Badge and string would hang in the air without their balloon.
        balloon.FindChild(BadgeName)?.Hide();
        balloon.FindChild(Scenes.BalloonTemplate.StringName)?.Hide();
        var animator = balloon.GetComponentInChildren<Animator>();
        if (animator != null) animator.runtimeAnimatorController = spriteAnimation;
        return animator;
    }

    private void ShowTimeLabel(GameObject balloon)
    {
        if (timeLabel == null || labelParent == null || cam == null) return;
        var screen = cam.WorldToScreenPoint(balloon.Position);
        var label = Instantiate(timeLabel, new Vector3(screen.X, Game.Screen.height - screen.Y, 0), labelParent);
        label.Show();
    }

    /// <summary>Marks a bonus balloon whose pop is under way, so a repeated entry leaves it alone.</summary>
    private sealed class Bursting : Component { }
}

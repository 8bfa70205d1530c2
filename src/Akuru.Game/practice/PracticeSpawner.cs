using System.Collections;
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Input;
using Akuru.Game.Progress;

namespace Akuru.Game.Practice;

/// <summary>
/// The practice's balloons: slow, one every few seconds, each with a letter the plan chooses and, until that letter
/// is known, the keys that type it. A typed letter pops its balloons; the field's typing chain, told of these balloons,
/// makes a letter that begins one wait and counts one that pops nothing as a mistake. Nothing is scored or timed.
/// </summary>
public sealed class PracticeSpawner : Behaviour, ILetterFamily
{
    public const string BalloonName = "practice";
    /// <summary>Gentler than any level, so there is time to find the keys.</summary>
    public const float Gravity = -0.03f;
    public const float Interval = 2.6f;

    public GameObject originalObject = null!;
    public Scenes.BalloonLook look = null!;
    public InputField input = null!;
    /// <summary>The field's typing chain, which is told of this spawner's balloons.</summary>
    public TypingChain? judge;
    /// <summary>Where the balloons' key caps go: a canvas node at the canvas's origin.</summary>
    public GameObject canvas = null!;
    public AudioSource? popSound;
    public Sprite? keySprite;
    public float spawnY = Scenes.LevelKit.SpawnY;
    public float maxwidth = 2.1f;
    /// <summary>Told of the plan's letters at start and whenever one joins.</summary>
    public Action<IReadOnlyList<string>>? lettersChanged;

    /// <summary>Whether the balloons' key caps show: the built-in layout's caps mislead with the player's own layout.</summary>
    public Func<bool> legendsShown = () => true;

    public PracticePlan Plan { get; private set; } = null!;

    /// <summary>The balloons on screen that have neither popped nor escaped.</summary>
    public List<GameObject> Live { get; } = new();

    private AnimatorController? popping;

    public override void Start()
    {
        Plan = new PracticePlan(PracticeCourse.Letters, LetterProgress.Book.Find, LetterProgress.Today());
        popping = look.Popping();
        if (judge != null)
        {
            judge.live = LiveLetters;
            judge.Add(this);
        }
        LettersChanged();
        StartCoroutine(Spawn());
    }

    private IEnumerator Spawn()
    {
        yield return new WaitForSeconds(0.5f);
        while (true)
        {
            Make(Plan.NextBalloon(Game.Random));
            yield return new WaitForSeconds(Interval);
        }
    }

    /// <summary>The balloons in play as the field's judge and the key hint see them.</summary>
    public IEnumerable<Levels.LiveLetter> LiveLetters() => Live.Where(b => !b.IsDestroyed).Select(b => new Levels.LiveLetter(b, b.tag, true));

    /// <summary>A balloon of <paramref name="letter"/> where balloons start.</summary>
    public GameObject Make(string letter, float? x = null)
    {
        var at = new Vector3(x ?? Game.Random.Range(-maxwidth, maxwidth), spawnY, 0);
        var balloon = Scenes.BalloonTemplate.Carrying(this, originalObject, look, letter, BalloonName, at);
        if (balloon.GetComponent<Rigidbody2D>() is { } body) body.gravityScale = Gravity;
        Live.Add(balloon);
        if (!Plan.IsKnown(letter) && KeyLegend.For(letter) is { } legend) BalloonLegend.Add(Scene, canvas, balloon, legend, keySprite, legendsShown);
        return balloon;
    }

    public bool Has(string glyph) => Plan.Letters.Contains(glyph, StringComparer.Ordinal);

    /// <summary>Pops every practice balloon of the letter.</summary>
    public void Pop(string glyph)
    {
        Live.RemoveAll(b => b.IsDestroyed);
        if (!Live.Any(b => b.tag == glyph)) return;
        BalloonPopper.PopAll(Live, glyph, this, popSound, popping);
        AfterTry();
    }

    /// <summary>Holds escapes back while nobody is typing; counted at once without it.</summary>
    public PracticeIdle? idle;

    /// <summary>A balloon reached the top.</summary>
    public void Escaped(GameObject balloon)
    {
        if (!Live.Remove(balloon)) return;
        Destroy(balloon, 0.25f);
        if (idle != null)
        {
            idle.Escaped(balloon);
            return;
        }
        LetterProgress.Escaped(balloon);
        AfterTry();
    }

    internal void AfterTry()
    {
        if (Plan.AfterTry() != null) LettersChanged();
    }

    private void LettersChanged() => lettersChanged?.Invoke(Plan.Letters);
}

/// <summary>The line above the sky where a practice balloon gets away.</summary>
public sealed class PracticeMiss : Behaviour
{
    public PracticeSpawner spawner = null!;

    public override void OnTriggerEnter2D(Collider2D other) => spawner.Escaped(other.gameObject);
}

/// <summary>The keys that type a balloon's letter, on a key cap that follows the balloon until it pops or goes.</summary>
public sealed class BalloonLegend : Behaviour
{
    /// <summary>Just under the balloon's body, over its string.</summary>
    public const float Below = 0.9f;

    public GameObject balloon = null!;
    public GameObject cap = null!;
    public Func<bool> shown = () => true;

    public static void Add(Scene scene, GameObject canvas, GameObject balloon, string legend, Sprite? keySprite, Func<bool> shown)
    {
        var holder = scene.Add(new GameObject("legend " + balloon.tag), canvas);
        var width = PractiseList.CapWidth(legend);
        var cap = scene.Add(new GameObject("cap"), holder);
        cap.AddComponent(new Image { sprite = keySprite, size = new Vector2(width + 6, 38), raycastTarget = false, color = Color.FromRgb(0xFFFFFF, 0.95f) });
        var label = scene.Add(new GameObject("keys"), cap);
        label.AddComponent(new Text { text = legend, fontSize = 22, bold = true, color = Color.FromRgb(0x2B2D42), size = new Vector2(width + 40, 34) });
        holder.AddComponent(new BalloonLegend { balloon = balloon, cap = cap, shown = shown }).Follow();
    }

    public override void Update() => Follow();

    private void Follow()
    {
        // A popped balloon loses its body first; its letter's keys go with it.
        if (balloon.IsDestroyed || balloon.GetComponent<Rigidbody2D>() == null)
        {
            Destroy(gameObject);
            return;
        }
        cap.SetActive(shown());
        var p = balloon.Position;
        gameObject.LocalPosition = new Vector3(300 + p.X * Art.ArtBook.CanvasPixelsPerUnit, 512 - (p.Y - Below) * Art.ArtBook.CanvasPixelsPerUnit, 0);
    }
}

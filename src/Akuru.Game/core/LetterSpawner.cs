using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>
/// What every letter-balloon spawner shares: the scene's pictures, the play band, making one balloon from the
/// drawn letter and colour, and popping by typed letter. Each family keeps its own live list and popping animation.
/// </summary>
public abstract class LetterSpawner : Behaviour, Input.ILetterFamily
{
    public GameObject originalObject = null!;
    public Sprite? B_01, B_02, B_03, B_04, B_05, B_06, B_07, B_08, B_09, B_10;
    public Sprite? colorGreen, colorRed, colorYellow, colorOrange;
    public GameObject? clone;
    public InputField input = null!;
    public Camera? cam;
    public GameObject? can;
    /// <summary>The gravity-scale range of new balloons; <see cref="Rise"/> says what it means on screen.</summary>
    public float mingravity = Rise.Default.Min;
    public float maxgravity = Rise.Default.Max;
    public float minseconds = 1f;
    public float maxseconds = 2f;
    public float createtime;
    public string objectname = "obj";
    public AnimatorController? anim;
    public AnimatorController? anim2;
    public float maxwidth;
    public float minletterrandom;
    public float maxletterrandom = 9f;
    public List<Sprite?> sprites = new();
    public List<Sprite?> spritesBalloons = new();
    public int i;
    public int j;
    public string[] tags = LetterSets.Set1Tags();
    public string[] letters = LetterSets.GlyphsOf(LetterSets.Set1Tags());

    /// <summary>This family's live balloons.</summary>
    protected abstract List<GameObject> LiveBalloons { get; }

    /// <summary>This family's popping animation.</summary>
    protected abstract AnimatorController? PopAnimation { get; set; }

    /// <summary>Pictures, popping animation, colours, camera and the band balloons are made in.</summary>
    protected void Prepare()
    {
        sprites.Clear();
        sprites.AddRange(new[] { B_01, B_02, B_03, B_04, B_05, B_06, B_07, B_08, B_09, B_10 });
        PopAnimation = anim2;
        spritesBalloons.Clear();
        spritesBalloons.AddRange(new[] { colorGreen, colorOrange, colorRed, colorYellow });
        cam ??= Scene.MainCamera;
        var screen = Game.Screen;
        var rightEdge = cam!.ScreenToWorldPoint(new Vector3(screen.width, screen.height, 0)).X;
        var body = originalObject.GetComponent<SpriteRenderer>();
        maxwidth = rightEdge - ((body?.bounds.size.X ?? 0f) / 2f + 0.9f);
    }

    /// <summary>Draws the letter index and colour of the next balloon.</summary>
    protected void DrawLetterAndColour()
    {
        i = PickIndex(Game.Random, minletterrandom, maxletterrandom, Math.Min(letters.Length, sprites.Count));
        j = PickIndex(Game.Random, 0, 3, spritesBalloons.Count);
    }

    /// <summary>
    /// A uniform draw in [min, max] rounded half to even, kept inside a table of <paramref name="count"/> entries
    /// (a scene's range may run past a short letter set).
    /// </summary>
    internal static int PickIndex(Rand random, float min, float max, int count) =>
        Math.Clamp(RoundHalfEven(random.Range(min, max)), 0, Math.Max(0, count - 1));

    internal static int RoundHalfEven(float x) => (int)Math.Round(x, MidpointRounding.ToEven);

    public void cloneCreate()
    {
        var x = Game.Random.Range(-maxwidth, maxwidth);
        clone = Instantiate(originalObject, new Vector3(x, gameObject.Position.Y, 0));
        clone.name = objectname;
        var body = clone.GetComponent<Rigidbody2D>();
        if (body != null) body.gravityScale = Game.Random.Range(mingravity, maxgravity);
        var renderers = clone.GetComponentsInChildren<SpriteRenderer>();
        renderers[0].sprite = spritesBalloons[j];
        renderers[LetterRenderer].sprite = sprites[i];
        var templateAnimator = originalObject.GetComponentInChildren<Animator>();
        if (templateAnimator != null) templateAnimator.runtimeAnimatorController = anim;
        detectLetter();
    }

    /// <summary>Where the letter picture goes among the balloon's renderers, depth first, its own first.</summary>
    protected virtual int LetterRenderer => 2;

    public virtual void detectLetter()
    {
        clone!.tag = tags[i];
        LiveBalloons.Add(clone);
    }

    /// <summary>The letter entry: pops what the field's text names, while play runs.</summary>
    public virtual void Distroyer()
    {
        if (Play.IsStopped(Time)) return;
        Pop(input.text);
    }

    public bool Has(string glyph) => letters.Contains(glyph, StringComparer.Ordinal);

    /// <summary>Pops every live balloon of this family whose letter is <paramref name="glyph"/>.</summary>
    public virtual void Pop(string glyph)
    {
        for (var k = 0; k < letters.Length; k++)
        {
            BeforeCompare(k);
            if (string.Equals(glyph, letters[k], StringComparison.Ordinal)) BalloonDestroy(tags[k]);
        }
    }

    /// <summary>A family may note each comparison.</summary>
    protected virtual void BeforeCompare(int k) { }

    /// <summary>Pops every live balloon of this family tagged <paramref name="tag"/>, then shows the score.</summary>
    public void BalloonDestroy(string tag)
    {
        var popSound = can?.GetComponent<AudioSource>();
        BalloonPopper.PopAll(LiveBalloons, tag, this, popSound, PopAnimation, OnPopped);
        ScoreLabel.Show(Scene);
    }

    /// <summary>Runs for each popped balloon.</summary>
    protected virtual void OnPopped(GameObject balloon) { }
}

using System.Collections;
using System.Numerics;
using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>
/// Makes rising letter balloons for ever, at random intervals, each a copy of the template with a random
/// letter, colour, position and rise. Every balloon is tagged with its letter and kept in <see cref="gamelist"/>
/// until it pops or is caught at the top. Subclasses only install their letter set.
/// </summary>
public abstract class baseClass : Behaviour
{
    public GameObject originalObject = null!;
    public Sprite? B_01, B_02, B_03, B_04, B_05, B_06, B_07, B_08, B_09, B_10;
    public Sprite? colorGreen, colorRed, colorYellow, colorOrange;
    public GameObject? clone;
    public InputField input = null!;
    public Camera? cam;
    public GameObject? can;
    public float mingravity = -0.06f;
    public float maxgravity = -0.05f;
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

    /// <summary>The live balloons of every spawner of this family.</summary>
    public static List<GameObject> gamelist = new();
    /// <summary>The popping animation; the last spawner to start sets it.</summary>
    public static AnimatorController? spriteAnimation;

    public override void Start()
    {
        sprites.Clear();
        sprites.AddRange(new[] { B_01, B_02, B_03, B_04, B_05, B_06, B_07, B_08, B_09, B_10 });
        spriteAnimation = anim2;
        spritesBalloons.Clear();
        spritesBalloons.AddRange(new[] { colorGreen, colorOrange, colorRed, colorYellow });
        cam ??= Scene.MainCamera;
        var screen = Game.Screen;
        var rightEdge = cam!.ScreenToWorldPoint(new Vector3(screen.width, screen.height, 0)).X;
        var body = originalObject.GetComponent<SpriteRenderer>();
        maxwidth = rightEdge - ((body?.bounds.size.X ?? 0f) / 2f + 0.9f);
        StartCoroutine(Spawn());
    }

    public IEnumerator Spawn()
    {
        yield return new WaitForSeconds(createtime);
        while (true)
        {
            i = PickIndex(Game.Random, minletterrandom, maxletterrandom, Math.Min(letters.Length, sprites.Count));
            j = PickIndex(Game.Random, 0, 3, spritesBalloons.Count);
            cloneCreate();
            yield return new WaitForSeconds(Game.Random.Range(minseconds, maxseconds));
        }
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
        renderers[2].sprite = sprites[i];
        var templateAnimator = originalObject.GetComponentInChildren<Animator>();
        if (templateAnimator != null) templateAnimator.runtimeAnimatorController = anim;
        detectLetter();
    }

    public void detectLetter()
    {
        clone!.tag = tags[i];
        gamelist.Add(clone);
    }

    /// <summary>The text field's change handler.</summary>
    public void Distroyer()
    {
        if (Time.timeScale != 1f) return;
        for (var k = 0; k < letters.Length; k++)
            if (string.Equals(input.text, letters[k], StringComparison.Ordinal)) BalloonDestroy(tags[k]);
    }

    /// <summary>Pops every live balloon tagged <paramref name="tag"/>, then shows the score.</summary>
    public void BalloonDestroy(string tag)
    {
        var popSound = can?.GetComponent<AudioSource>();
        BalloonPopper.PopAll(gamelist, tag, this, input, popSound, spriteAnimation);
        ScoreLabel.Show(Scene);
    }
}

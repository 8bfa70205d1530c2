using System.Collections;
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Levels;

/// <summary>
/// A balloon controller that keeps one live list per letter instead of one shared list: typing a letter pops
/// that letter's whole list at once. Each level's class holds its own lists, pictures and popping animation.
/// </summary>
public abstract class PerLetterController : Behaviour, Input.ILetterFamily
{
    public GameObject originalObject = null!;
    public GameObject? clone;
    public InputField input = null!;
    public Camera? cam;
    public GameObject? can;
    public AnimatorController? anim;
    public AnimatorController? anim2;
    public float maxwidth;
    public List<Sprite?> sprites = new();
    public int i;
    /// <summary>The gravity-scale range of new balloons, from the level's row; <see cref="Rise"/> says what it means on screen.</summary>
    public float mingravity;
    public float maxgravity;

    /// <summary>The level's letter set by tag, in set order.</summary>
    public abstract string[] Tags { get; }

    /// <summary>The glyph of each entry of <see cref="Tags"/>.</summary>
    public string[] Glyphs => glyphs ??= LetterSets.GlyphsOf(Tags);
    private string[]? glyphs;

    /// <summary>The class's live list of each letter, in set order.</summary>
    protected abstract IReadOnlyList<List<GameObject>> Lists { get; }

    /// <summary>The letter pictures the scene gave, in set order.</summary>
    protected abstract Sprite?[] LetterPictures();

    /// <summary>Takes the scene's letter pictures, in set order.</summary>
    internal abstract void TakePictures(IReadOnlyList<Sprite?> pictures);

    protected abstract AnimatorController? PopAnimation { get; set; }

    /// <summary>Puts the drawn letter (and colour) on a new balloon.</summary>
    protected abstract void Paint(GameObject balloon);

    /// <summary>Runs once for each balloon that popped.</summary>
    protected virtual void OnPopped(GameObject balloon) { }

    /// <summary>The right screen edge in world x, for the start-up log of the levels that write it.</summary>
    protected float RightEdge { get; private set; }

    public override void Start()
    {
        sprites.Clear();
        sprites.AddRange(LetterPictures());
        Prepare();
        PopAnimation = anim2;
        cam ??= Scene.MainCamera;
        var screen = Game.Screen;
        RightEdge = cam!.ScreenToWorldPoint(new Vector3(screen.width, screen.height, 0)).X;
        var body = originalObject.GetComponent<SpriteRenderer>();
        maxwidth = RightEdge - ((body?.bounds.size.X ?? 0f) / 2f + 0.9f);
        AfterMeasure();
        StartCoroutine(Spawn());
    }

    /// <summary>What a level fills before the band is measured.</summary>
    protected virtual void Prepare() { }

    /// <summary>What a level does once the band is known.</summary>
    protected virtual void AfterMeasure() { }

    public abstract IEnumerator Spawn();

    /// <summary>A letter index drawn from [min, max], rounded half to even, kept inside the set.</summary>
    protected int DrawLetter(float min, float max) => LetterSpawner.PickIndex(Game.Random, min, max, Tags.Length);

    public void cloneCreate()
    {
        var x = Game.Random.Range(-maxwidth, maxwidth);
        clone = Instantiate(originalObject, new Vector3(x, gameObject.Position.Y, 0));
        var body = clone.GetComponent<Rigidbody2D>();
        if (body != null) body.gravityScale = Game.Random.Range(mingravity, maxgravity);
        detectLetter();
        Paint(clone);
        var templateAnimator = originalObject.GetComponentInChildren<Animator>();
        if (templateAnimator != null) templateAnimator.runtimeAnimatorController = anim;
    }

    public void detectLetter()
    {
        clone!.tag = Tags[i];
        Lists[i].Add(clone);
    }

    /// <summary>The letter entry: pops the list of the letter the field's text names, while play runs.</summary>
    public void Distroyer()
    {
        if (Play.IsStopped(Time)) return;
        Pop(input.text);
    }

    public bool Has(string glyph) => Glyphs.Contains(glyph, StringComparer.Ordinal);

    public bool TakesEveryLetter => true;

    /// <summary>Pops the whole list of <paramref name="glyph"/>, if it is a letter of this level.</summary>
    public void Pop(string glyph)
    {
        for (var k = 0; k < Glyphs.Length; k++)
            if (string.Equals(glyph, Glyphs[k], StringComparison.Ordinal)) BalloonDestroy(Lists[k]);
    }

    /// <summary>Pops every balloon of one letter's list, pays for each and shows the score.</summary>
    public void BalloonDestroy(List<GameObject> list) => BalloonPopper.PopList(list, this, can?.GetComponent<AudioSource>(), PopAnimation, OnPopped);
}

/// <summary>
/// Levels with one balloon at a time: the next balloon comes the frame after the current one popped or escaped.
/// Bodies take one of four colours; the letter goes on the third renderer, as on the rising balloons.
/// </summary>
public abstract class OneAtATimeController : PerLetterController
{
    public Sprite? redballoon, greenballoon, yellowballoon, orangeballoon;
    public List<Sprite?> Balloonsprites = new();
    public int j;
    /// <summary>A balloon popped and the next one is due.</summary>
    public bool clonedestroy;

    /// <summary>The level's miss detector raised its flag: a balloon escaped.</summary>
    protected abstract bool Escaped { get; set; }

    /// <summary>The letter of the first balloon.</summary>
    protected abstract int FirstLetter();

    protected override void Prepare()
    {
        Balloonsprites.Clear();
        Balloonsprites.AddRange(new[] { redballoon, greenballoon, yellowballoon, orangeballoon });
    }

    public override IEnumerator Spawn()
    {
        yield return new WaitForSeconds(0f);
        i = FirstLetter();
        j = DrawColour();
        cloneCreate();
    }

    // Runs paused too, so a flag raised just before a pause is not lost.
    public override void Update()
    {
        if (Escaped)
        {
            Next();
            Escaped = false;
        }
        if (clonedestroy)
        {
            Next();
            clonedestroy = false;
        }
    }

    private void Next()
    {
        i = DrawLetter(0, Tags.Length - 1);
        j = DrawColour();
        cloneCreate();
    }

    private int DrawColour() => LetterSpawner.PickIndex(Game.Random, 0, 3, Balloonsprites.Count);

    protected override void Paint(GameObject balloon)
    {
        var renderers = balloon.GetComponentsInChildren<SpriteRenderer>();
        renderers[0].sprite = Balloonsprites[j];
        if (renderers.Count > 2) renderers[2].sprite = sprites[i];
    }

    protected override void OnPopped(GameObject balloon) => clonedestroy = true;
}

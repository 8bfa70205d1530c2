using System.Collections;
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.FreeMode;

/// <summary>
/// The free-mode spawner of all 22 base letters. Each balloon's letter is painted into its own picture, and
/// each letter keeps a class-level list of its live balloons, so typing a letter pops that whole list at once.
/// Balloons come quicker and rise faster at fixed play times.
/// </summary>
public sealed class FreeModeBalloonControll : Behaviour, Input.ILetterFamily
{
    /// <summary>The shortest wait between two balloons: below it the sky fills faster than anyone can type.</summary>
    public const float MinCreateTime = 0.2f;
    public const float CreateTimeStep = 0.2f;
    public const float GravityStep = 0.02f;

    /// <summary>Seconds of play at which balloons come quicker and rise faster, each once a game.</summary>
    public static readonly IReadOnlyList<float> SpeedUpTimes = new[] { 15f, 30f, 45f, 60f, 75f, 90f, 100f };

    public static readonly List<GameObject> DA_gamelist = new(), WA_gamelist = new(), EE_gamelist = new(), RA_gamelist = new(),
        TA_gamelist = new(), YA_gamelist = new(), U_gamelist = new(), I_gamelist = new(), O_gamelist = new(),
        PA_gamelist = new(), AA_gamelist = new(), SA_gamelist = new(), DAA_gamelist = new(), FA_gamelist = new(),
        GA_gamelist = new(), HA_gamelist = new(), JA_gamelist = new(), KA_gamelist = new(), LA_gamelist = new(),
        BA_gamelist = new(), NA_gamelist = new(), MA_gamelist = new();

    /// <summary>The popping animation, taken from the last spawner to start.</summary>
    public static AnimatorController? spriteAnimation;

    public GameObject originalObject = null!;
    public Sprite? DA_01, WA_02, EE_03, RA_04, TA_05, YA_06, U_07, I_08, O_09, PA_10, AA_11,
        SA_12, DAA_13, FA_14, GA_15, HA_16, JA_17, KA_18, LA_19, BA_20, NA_21, MA_22;
    public GameObject? clone;
    public InputField input = null!;
    public Camera? cam;
    public GameObject? can;
    public AnimatorController? anim;
    public AnimatorController? anim2;
    public float balloonStartTime;
    public float ballooncreateTime = 1f;
    public float balloongravity = -1f;
    public float timecount;
    public float maxwidth;
    public List<Sprite?> sprites = new();
    public int i;

    private int speedUpsDone;

    /// <summary>The Full set's tags, in set order.</summary>
    public static readonly IReadOnlyList<string> Tags = LetterSets.FullTags();

    private static readonly string[] glyphs = LetterSets.GlyphsOf(LetterSets.FullTags());

    /// <summary>The glyph of each entry of the Full set, in set order.</summary>
    public static IReadOnlyList<string> Glyphs => glyphs;

    /// <summary>Every letter's live list, in Full-set order.</summary>
    public static IReadOnlyList<List<GameObject>> Lists { get; } = new[]
    {
        DA_gamelist, WA_gamelist, EE_gamelist, RA_gamelist, TA_gamelist, YA_gamelist, U_gamelist, I_gamelist,
        O_gamelist, PA_gamelist, AA_gamelist, SA_gamelist, DAA_gamelist, FA_gamelist, GA_gamelist, HA_gamelist,
        JA_gamelist, KA_gamelist, LA_gamelist, BA_gamelist, NA_gamelist, MA_gamelist,
    };

    /// <summary>The live list of a letter's tag, or null for a tag outside the Full set.</summary>
    public static List<GameObject>? ListOf(string tag)
    {
        for (var k = 0; k < Tags.Count; k++)
            if (string.Equals(Tags[k], tag, StringComparison.Ordinal)) return Lists[k];
        return null;
    }

    /// <summary>How many speed-up steps this game has taken.</summary>
    public int SpeedUps => speedUpsDone;

    public override void Start()
    {
        sprites.Clear();
        sprites.AddRange(new[]
        {
            DA_01, WA_02, EE_03, RA_04, TA_05, YA_06, U_07, I_08, O_09, PA_10, AA_11,
            SA_12, DAA_13, FA_14, GA_15, HA_16, JA_17, KA_18, LA_19, BA_20, NA_21, MA_22,
        });
        spriteAnimation = anim2;
        cam ??= Scene.MainCamera;
        var screen = Game.Screen;
        var rightEdge = cam!.ScreenToWorldPoint(new Vector3(screen.width, screen.height, 0)).X;
        var body = originalObject.GetComponent<SpriteRenderer>();
        maxwidth = rightEdge - ((body?.bounds.size.X ?? 0f) / 2f + 0.9f);
        Game.Log.Debug("ballwidth " + rightEdge.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StartCoroutine(Spawn());
    }

    public IEnumerator Spawn()
    {
        yield return new WaitForSeconds(balloonStartTime);
        while (true)
        {
            i = LetterSpawner.PickIndex(Game.Random, 0, Tags.Count - 1, Tags.Count);
            cloneCreate();
            yield return new WaitForSeconds(Math.Max(MinCreateTime, ballooncreateTime));
        }
    }

    public void cloneCreate()
    {
        var x = Game.Random.Range(-maxwidth, maxwidth);
        clone = Instantiate(originalObject, new Vector3(x, gameObject.Position.Y, 0));
        var look = clone.GetComponent<SpriteRenderer>();
        if (look != null && i < sprites.Count) look.sprite = sprites[i];
        detectLetter();
        var body = clone.GetComponent<Rigidbody2D>();
        if (body != null) body.gravityScale = balloongravity;
        var templateAnimator = originalObject.GetComponentInChildren<Animator>();
        if (templateAnimator != null) templateAnimator.runtimeAnimatorController = anim;
    }

    public void detectLetter()
    {
        clone!.tag = Tags[i];
        Lists[i].Add(clone);
    }

    public override void FixedUpdate() => timecount += Time.fixedDeltaTime;

    public override void Update()
    {
        while (speedUpsDone < SpeedUpTimes.Count && timecount >= SpeedUpTimes[speedUpsDone])
        {
            speedUpsDone++;
            ballooncreateTime = Math.Max(MinCreateTime, ballooncreateTime - CreateTimeStep);
            balloongravity -= GravityStep;
        }
    }

    /// <summary>The letter entry: a whole glyph of the set in the field pops its list, while play runs.</summary>
    public void Distroyer()
    {
        if (Play.IsStopped(Time)) return;
        Pop(input.text);
    }

    public bool Has(string glyph) => glyphs.Contains(glyph, StringComparer.Ordinal);

    public bool TakesEveryLetter => true;

    /// <summary>Pops the whole list of <paramref name="glyph"/>, if it is one of the 22 letters.</summary>
    public void Pop(string glyph)
    {
        for (var k = 0; k < glyphs.Length; k++)
            if (string.Equals(glyph, glyphs[k], StringComparison.Ordinal)) BalloonDestroy(Lists[k]);
    }

    /// <summary>Pops every balloon of one letter's list, pays for each and empties the list.</summary>
    public void BalloonDestroy(List<GameObject> list) => BalloonPopper.PopList(list, this, can?.GetComponent<AudioSource>(), spriteAnimation);
}

/*
 * Runs levels 6, 7 and 8, whose balloons are popped a whole letter list at a time. Start in
 * PerLetterController copies the pictures, measures the band and starts Spawn; from then on one
 * index, i, picks a balloon's tag, its live list and its picture, so those three sequences must
 * keep the same order and length. Levels 6 and 7 make one balloon in Spawn and the next when a pop
 * or an escape raises a flag, while level 8 spawns on a timer up to its cap. The live lists and
 * pop animations are static, shared by a class's instances and kept when a scene goes, so
 * LiveLists can reach balloons without a controller.
 */
using System.Collections;
using System.Globalization;
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Levels;

/// <summary>Level 6: one balloon at a time from the 19 letters of sets 1 and 2.</summary>
public sealed class Level_06_controll : OneAtATimeController
{
    /// <summary>
    /// These fields must stay above LetterLists: static initializers run in textual order, and a
    /// list declared below it would still be null when LetterLists collects it.
    /// </summary>
    public static readonly List<GameObject> DA_gamelist = new();
    public static readonly List<GameObject> WA_gamelist = new();
    public static readonly List<GameObject> EE_gamelist = new();
    public static readonly List<GameObject> RA_gamelist = new();
    public static readonly List<GameObject> TA_gamelist = new();
    public static readonly List<GameObject> YA_gamelist = new();
    public static readonly List<GameObject> U_gamelist = new();
    public static readonly List<GameObject> I_gamelist = new();
    public static readonly List<GameObject> O_gamelist = new();
    public static readonly List<GameObject> PA_gamelist = new();
    public static readonly List<GameObject> AA_gamelist = new();
    public static readonly List<GameObject> SA_gamelist = new();
    public static readonly List<GameObject> DAA_gamelist = new();
    public static readonly List<GameObject> FA_gamelist = new();
    public static readonly List<GameObject> GA_gamelist = new();
    public static readonly List<GameObject> HA_gamelist = new();
    public static readonly List<GameObject> JA_gamelist = new();
    public static readonly List<GameObject> KA_gamelist = new();
    public static readonly List<GameObject> LA_gamelist = new();

    /// <summary>The live lists, in set order.</summary>
    public static readonly IReadOnlyList<List<GameObject>> LetterLists =
        [DA_gamelist, WA_gamelist, EE_gamelist, RA_gamelist, TA_gamelist, YA_gamelist, U_gamelist,
         I_gamelist, O_gamelist, PA_gamelist, AA_gamelist, SA_gamelist, DAA_gamelist, FA_gamelist,
         GA_gamelist, HA_gamelist, JA_gamelist, KA_gamelist, LA_gamelist];

    /// <summary>
    /// Static, so a controller that starts later replaces the animation for the whole class.
    /// </summary>
    public static AnimatorController? spriteAnimation;

    /// <summary>
    /// The number in a name is one more than the letter's index in the set: WA_02 belongs to index
    /// 1, the place of WA_gamelist in LetterLists.
    /// </summary>
    public Sprite? DA_01, WA_02, EE_03, RA_04, TA_05, YA_06, U_07, I_08;
    public Sprite? O_09, PA_10, AA_11, SA_12, DAA_13, FA_14, GA_15, HA_16;
    public Sprite? JA_17, KA_18, LA_19;

    /// <summary>
    /// The gravity range is set at construction, so values assigned to the component afterwards
    /// win. The level's row must have a PerLetter part, or construction throws.
    /// </summary>
    public Level_06_controll() => (mingravity, maxgravity) = Control.LevelTable.Row(6).PerLetter!.Rise;

    /// <summary>
    /// Must have as many entries as LetterLists: Pop walks the glyphs made from these tags and
    /// indexes the lists with the same number, so a tag without a list would throw.
    /// </summary>
    public override string[] Tags { get; } = LetterSets.Set1And2Tags();

    protected override IReadOnlyList<List<GameObject>> Lists => LetterLists;

    /// <summary>
    /// Start stores anim2 here before the first balloon exists, and BalloonDestroy reads it back at
    /// each pop.
    /// </summary>
    protected override AnimatorController? PopAnimation
    {
        get => spriteAnimation;
        set => spriteAnimation = value;
    }

    /// <summary>
    /// Forwards to a static flag on the miss detector. Update makes the next balloon while it is
    /// true and then writes false, which keeps one escape from spawning again on the following
    /// frame.
    /// </summary>
    protected override bool Escaped
    {
        get => Level_06_hit.hit;
        set => Level_06_hit.hit = value;
    }

    /// <summary>
    /// 18 is the last index of the 19 letters. Later balloons take their bound from Tags.Length
    /// instead, so a change to the set needs this number changed too.
    /// </summary>
    protected override int FirstLetter() => DrawLetter(0, 18);

    protected override Sprite?[] LetterPictures() =>
        [DA_01, WA_02, EE_03, RA_04, TA_05, YA_06, U_07, I_08,
         O_09, PA_10, AA_11, SA_12, DAA_13, FA_14, GA_15, HA_16,
         JA_17, KA_18, LA_19];

    /// <summary>
    /// Has to run before Start, which copies the fields into sprites; pictures taken later would
    /// not reach the balloons.
    /// </summary>
    internal override void TakePictures(IReadOnlyList<Sprite?> pictures)
    {
        // A short list leaves the remaining pictures null instead of throwing, and entries past
        // the last letter are ignored.
        Sprite? At(int k) => k < pictures.Count ? pictures[k] : null;
        (DA_01, WA_02, EE_03, RA_04) = (At(0), At(1), At(2), At(3));
        (TA_05, YA_06, U_07, I_08) = (At(4), At(5), At(6), At(7));
        (O_09, PA_10, AA_11, SA_12) = (At(8), At(9), At(10), At(11));
        (DAA_13, FA_14, GA_15, HA_16) = (At(12), At(13), At(14), At(15));
        (JA_17, KA_18, LA_19) = (At(16), At(17), At(18));
    }
}

/// <summary>Level 7: one balloon at a time from set 2, ව and set 3; the first one, with the defaults, is අ.</summary>
public sealed class Level_07_controll : OneAtATimeController
{
    /// <summary>
    /// Set order differs from level 6: WA sits at index 9 here, between LA and BA, but at index 1
    /// there.
    /// </summary>
    public static readonly List<GameObject> AA_gamelist = new();
    public static readonly List<GameObject> SA_gamelist = new();
    public static readonly List<GameObject> DAA_gamelist = new();
    public static readonly List<GameObject> FA_gamelist = new();
    public static readonly List<GameObject> GA_gamelist = new();
    public static readonly List<GameObject> HA_gamelist = new();
    public static readonly List<GameObject> JA_gamelist = new();
    public static readonly List<GameObject> KA_gamelist = new();
    public static readonly List<GameObject> LA_gamelist = new();
    public static readonly List<GameObject> WA_gamelist = new();
    public static readonly List<GameObject> BA_gamelist = new();
    public static readonly List<GameObject> NA_gamelist = new();
    public static readonly List<GameObject> MA_gamelist = new();

    /// <summary>The live lists, in set order.</summary>
    public static readonly IReadOnlyList<List<GameObject>> LetterLists =
        [AA_gamelist, SA_gamelist, DAA_gamelist, FA_gamelist, GA_gamelist, HA_gamelist, JA_gamelist,
         KA_gamelist, LA_gamelist, WA_gamelist, BA_gamelist, NA_gamelist, MA_gamelist];

    public static AnimatorController? spriteAnimation;

    public Sprite? AA_1, SA_2, DAA_3, FA_4, GA_5, HA_6, JA_7, KA_8;
    public Sprite? LA_9, WA_10, BA_11, NA_12, MA_13;

    /// <summary>The range the first balloon's letter is drawn from.</summary>
    public float mintime = -0.08f;
    /// <summary>
    /// With these defaults a draw lies near -0.08 and rounds to 0, the index of AA_gamelist. A
    /// range of 0 to 12 would open the level with any of the 13 letters. Only the first balloon
    /// uses it.
    /// </summary>
    public float maxtime = -0.09f;

    public Level_07_controll() => (mingravity, maxgravity) = Control.LevelTable.Row(7).PerLetter!.Rise;

    public override string[] Tags { get; } = LetterSets.Set2W3Tags();

    protected override IReadOnlyList<List<GameObject>> Lists => LetterLists;

    protected override AnimatorController? PopAnimation
    {
        get => spriteAnimation;
        set => spriteAnimation = value;
    }

    protected override bool Escaped
    {
        get => Level_07_hit.hit;
        set => Level_07_hit.hit = value;
    }

    protected override int FirstLetter() => DrawLetter(mintime, maxtime);

    protected override Sprite?[] LetterPictures() =>
        [AA_1, SA_2, DAA_3, FA_4, GA_5, HA_6, JA_7, KA_8,
         LA_9, WA_10, BA_11, NA_12, MA_13];

    internal override void TakePictures(IReadOnlyList<Sprite?> pictures)
    {
        Sprite? At(int k) => k < pictures.Count ? pictures[k] : null;
        (AA_1, SA_2, DAA_3, FA_4) = (At(0), At(1), At(2), At(3));
        (GA_5, HA_6, JA_7, KA_8) = (At(4), At(5), At(6), At(7));
        (LA_9, WA_10, BA_11, NA_12) = (At(8), At(9), At(10), At(11));
        MA_13 = At(12);
    }
}

/// <summary>
/// Level 8: a stream of balloons from all 22 letters, at most <see cref="Cap"/> a visit. Each balloon's own
/// picture shows the whole balloon with its letter.
/// </summary>
public sealed class Level_08_controll : PerLetterController
{
    /// <summary>
    /// Looks the row up at each use. Being static, it can also serve the instance field
    /// initializers below, which run before the constructor body.
    /// </summary>
    private static Control.PerLetterRow Row => Control.LevelTable.Row(8).PerLetter!;

    /// <summary>The most balloons a visit makes.</summary>
    public static int Cap => Row.Cap;

    public static readonly List<GameObject> DA_gamelist = new();
    public static readonly List<GameObject> WA_gamelist = new();
    public static readonly List<GameObject> EE_gamelist = new();
    public static readonly List<GameObject> RA_gamelist = new();
    public static readonly List<GameObject> TA_gamelist = new();
    public static readonly List<GameObject> YA_gamelist = new();
    public static readonly List<GameObject> U_gamelist = new();
    public static readonly List<GameObject> I_gamelist = new();
    public static readonly List<GameObject> O_gamelist = new();
    public static readonly List<GameObject> PA_gamelist = new();
    public static readonly List<GameObject> AA_gamelist = new();
    public static readonly List<GameObject> SA_gamelist = new();
    public static readonly List<GameObject> DAA_gamelist = new();
    public static readonly List<GameObject> FA_gamelist = new();
    public static readonly List<GameObject> GA_gamelist = new();
    public static readonly List<GameObject> HA_gamelist = new();
    public static readonly List<GameObject> JA_gamelist = new();
    public static readonly List<GameObject> KA_gamelist = new();
    public static readonly List<GameObject> LA_gamelist = new();
    public static readonly List<GameObject> BA_gamelist = new();
    public static readonly List<GameObject> NA_gamelist = new();
    public static readonly List<GameObject> MA_gamelist = new();

    /// <summary>The live lists, in set order.</summary>
    public static readonly IReadOnlyList<List<GameObject>> LetterLists =
        [DA_gamelist, WA_gamelist, EE_gamelist, RA_gamelist, TA_gamelist, YA_gamelist, U_gamelist,
         I_gamelist, O_gamelist, PA_gamelist, AA_gamelist, SA_gamelist, DAA_gamelist, FA_gamelist,
         GA_gamelist, HA_gamelist, JA_gamelist, KA_gamelist, LA_gamelist, BA_gamelist, NA_gamelist,
         MA_gamelist];

    public static AnimatorController? spriteAnimation;

    public Sprite? DA_01, WA_02, EE_03, RA_04, TA_05, YA_06, U_07, I_08;
    public Sprite? O_09, PA_10, AA_11, SA_12, DAA_13, FA_14, GA_15, HA_16;
    public Sprite? JA_17, KA_18, LA_19, BA_20, NA_21, MA_22;

    /// <summary>
    /// Read once at construction, unlike Cap, which Spawn reads again before each balloon.
    /// </summary>
    public float minseconds = Row.MinSeconds;
    public float maxseconds = Row.MaxSeconds;
    /// <summary>Balloons made so far in this visit.</summary>
    public int k;

    public Level_08_controll() => (mingravity, maxgravity) = Row.Rise;

    public override string[] Tags { get; } = LetterSets.FullTags();

    protected override IReadOnlyList<List<GameObject>> Lists => LetterLists;

    protected override AnimatorController? PopAnimation
    {
        get => spriteAnimation;
        set => spriteAnimation = value;
    }

    /// <summary>
    /// Runs after RightEdge is measured and before Spawn starts. The invariant culture keeps a
    /// decimal point in the log whatever the system's language.
    /// </summary>
    protected override void AfterMeasure() => Game.Log.Debug("ballwidth " + RightEdge.ToString(CultureInfo.InvariantCulture));

    public override IEnumerator Spawn()
    {
        yield return new WaitForSeconds(0f);
        // Counts balloons made, not balloons alive, so popping one makes no room for another. With
        // a cap of 3, k passes through 0, 1 and 2, and the loop ends after the wait that follows
        // the third balloon.
        while (k < Cap)
        {
            // Must come before cloneCreate, which reads i for the tag, the list and the picture.
            // 21 is the last index of the 22 letters.
            i = DrawLetter(0, 21);
            cloneCreate();
            k++;
            yield return new WaitForSeconds(Game.Random.Range(minseconds, maxseconds));
        }
    }

    /// <summary>
    /// Paints the balloon's own renderer, since one picture holds both body and letter; the
    /// one-at-a-time levels fill the first and third renderers instead.
    /// </summary>
    protected override void Paint(GameObject balloon)
    {
        var body = balloon.GetComponent<SpriteRenderer>();
        // Without a renderer the balloon goes unpainted but can still be popped, as it joined its
        // letter's list before this call.
        if (body != null) body.sprite = sprites[i];
    }

    protected override Sprite?[] LetterPictures() =>
        [DA_01, WA_02, EE_03, RA_04, TA_05, YA_06, U_07, I_08,
         O_09, PA_10, AA_11, SA_12, DAA_13, FA_14, GA_15, HA_16,
         JA_17, KA_18, LA_19, BA_20, NA_21, MA_22];

    internal override void TakePictures(IReadOnlyList<Sprite?> pictures)
    {
        // The parameter hides the field k, so taking pictures leaves the count of balloons made
        // untouched.
        Sprite? At(int k) => k < pictures.Count ? pictures[k] : null;
        (DA_01, WA_02, EE_03, RA_04) = (At(0), At(1), At(2), At(3));
        (TA_05, YA_06, U_07, I_08) = (At(4), At(5), At(6), At(7));
        (O_09, PA_10, AA_11, SA_12) = (At(8), At(9), At(10), At(11));
        (DAA_13, FA_14, GA_15, HA_16) = (At(12), At(13), At(14), At(15));
        (JA_17, KA_18, LA_19, BA_20) = (At(16), At(17), At(18), At(19));
        (NA_21, MA_22) = (At(20), At(21));
    }
}

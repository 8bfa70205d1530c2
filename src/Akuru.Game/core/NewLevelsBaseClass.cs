using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>
/// The spawner of the combined-letter levels: up to 25 glyphs, many of them a consonant with a vowel sign. Its
/// balloons carry no letter tag; each is named after its glyph and the family's number ("නේ_5823"), so typing
/// finds them by name and the miss area knows whose list they are in. Subclasses install the glyph set.
/// </summary>
public abstract class NewLevelsBaseClass : LetterSpawner
{
    /// <summary>The live balloons of this family. Never replaced: its identity is the family's number.</summary>
    public static readonly List<GameObject> gamelist = new();
    /// <summary>The popping animation; the last spawner to start sets it.</summary>
    public static AnimatorController? spriteAnimation;

    /// <summary>
    /// The number every balloon name of the family ends with, the same for the whole run. It follows a "_",
    /// which no glyph and no other spawner's balloon name contains, so no other name can end the same way.
    /// </summary>
    public static readonly int ListNumber = RuntimeHelpers.GetHashCode(gamelist);

    public static readonly string NameEnding = "_" + ListNumber.ToString(CultureInfo.InvariantCulture);

    public Sprite? B_11, B_12, B_13, B_14, B_15, B_16, B_17, B_18, B_19, B_20, B_21, B_22, B_23, B_24, B_25;

    protected NewLevelsBaseClass()
    {
        tags = Array.Empty<string>();
        letters = Array.Empty<string>();
        maxletterrandom = 24f;
    }

    protected override List<GameObject> LiveBalloons => gamelist;

    protected override AnimatorController? PopAnimation
    {
        get => spriteAnimation;
        set => spriteAnimation = value;
    }

    /// <summary>Whether a balloon name is one of this family's.</summary>
    public static bool IsFamilyName(string name) => name.EndsWith(NameEnding, StringComparison.Ordinal);

    /// <summary>The glyph a balloon of this family was named after: its name up to the first "_".</summary>
    public static string GlyphOf(string name)
    {
        var cut = name.IndexOf('_');
        return cut < 0 ? name : name[..cut];
    }

    public override void Start()
    {
        Prepare();
        sprites.Clear();
        sprites.AddRange(new[]
        {
            B_01, B_02, B_03, B_04, B_05, B_06, B_07, B_08, B_09, B_10, B_11, B_12, B_13,
            B_14, B_15, B_16, B_17, B_18, B_19, B_20, B_21, B_22, B_23, B_24, B_25,
        });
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

    /// <summary>Names the new balloon after its glyph and the family; its tag stays the template's.</summary>
    public override void detectLetter()
    {
        clone!.name = letters[i] + NameEnding;
        gamelist.Add(clone);
    }

    public override void Pop(string glyph)
    {
        for (var k = 0; k < letters.Length; k++)
            if (string.Equals(glyph, letters[k], StringComparison.Ordinal)) BalloonDestroy(letters[k]);
    }

    /// <summary>Pops every live balloon of this family named after <paramref name="glyph"/>, then shows the score.</summary>
    public new void BalloonDestroy(string glyph)
    {
        var popSound = can?.GetComponent<AudioSource>();
        // Visit a copy, so taking a balloon out never skips the next one.
        foreach (var balloon in gamelist.ToArray())
        {
            if (balloon.IsDestroyed)
            {
                Levels.LiveLists.Forget(balloon);
                continue;
            }
            var pieces = balloon.name.Split('_');
            Game.Log.Debug("split [0] =" + pieces[0]);
            Game.Log.Debug("split [0] =" + (pieces.Length > 1 ? pieces[1] : ""));
            if (!string.Equals(pieces[0], glyph, StringComparison.Ordinal)) continue;
            BalloonPopper.Pop(balloon, this, popSound, spriteAnimation);
            score.AddLetter();
            Levels.LiveLists.Forget(balloon);
            Destroy(balloon, 1f);
        }
        ScoreLabel.Show(Scene);
    }
}

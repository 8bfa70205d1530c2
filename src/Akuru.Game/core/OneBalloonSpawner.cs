using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>
/// Levels with one letter balloon at a time: the next one comes the frame after the current one popped or
/// escaped. Each level's class keeps its own count, live list and popping animation (class-level, one per class).
/// </summary>
public abstract class OneBalloonSpawner<TSelf> : LetterSpawner where TSelf : OneBalloonSpawner<TSelf>
{
    /// <summary>Balloons of this level popped or missed so far.</summary>
    public static int ballooncount;
    public static List<GameObject> gamelist = new();
    public static AnimatorController? spriteAnimation;

    /// <summary>Set by a pop; the next frame makes the next balloon.</summary>
    public bool balloondestroy;

    protected override List<GameObject> LiveBalloons => gamelist;

    protected override AnimatorController? PopAnimation
    {
        get => spriteAnimation;
        set => spriteAnimation = value;
    }

    public override void Start()
    {
        Prepare();
        DrawLetterAndColour();
        cloneCreate();
    }

    public override void Update()
    {
        if (balloondestroy)
        {
            DrawLetterAndColour();
            cloneCreate();
            balloondestroy = false;
        }
        if (Hit.balloonhit)
        {
            DrawLetterAndColour();
            cloneCreate();
            Hit.balloonhit = false;
        }
    }

    protected override void OnPopped(GameObject balloon)
    {
        ballooncount++;
        balloondestroy = true;
    }
}

/// <summary>Level 1: one Set 1 balloon at a time.</summary>
public sealed class BalloonFall_01 : OneBalloonSpawner<BalloonFall_01>
{
    public const string BalloonName = "level01";

    public BalloonFall_01()
    {
        tags = LetterSets.Set1Tags();
        letters = LetterSets.GlyphsOf(tags);
        objectname = BalloonName;
    }
}

/// <summary>Level 2: one Set 2b balloon at a time; notes each comparison in the log.</summary>
public sealed class balloonFsll_02 : OneBalloonSpawner<balloonFsll_02>
{
    public const string BalloonName = "level02";

    public balloonFsll_02()
    {
        tags = LetterSets.Set2bTags();
        letters = LetterSets.GlyphsOf(tags);
        objectname = BalloonName;
    }

    protected override void BeforeCompare(int k)
    {
        Game.Log.Debug("input letter " + input.text);
        Game.Log.Debug("letter" + letters[k]);
    }
}

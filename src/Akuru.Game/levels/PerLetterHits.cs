using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Levels;

/// <summary>How every miss area of these levels charges a miss.</summary>
internal static class PerLetterMiss
{
    /// <summary>The object leaves every live list, costs <see cref="score.worngLetter"/> and goes a moment later.</summary>
    public static void Charge(Behaviour area, Scene scene, GameObject obj)
    {
        Progress.LetterProgress.Escaped(obj);
        LiveLists.Forget(obj);
        score.SubtractMiss();
        ScoreLabel.ShowAtLeastZero(scene, score.gamescore);
        area.Destroy(obj, 0.25f);
    }
}

/// <summary>The area at the top of level 5: every escaping balloon but a "Heart" is a miss.</summary>
public sealed class Level05_hit : Behaviour
{
    public override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.gameObject;
        if (obj.tag == Hit_objectDetect.SpareTag) return;
        PerLetterMiss.Charge(this, Scene, obj);
    }
}

/// <summary>The area at the top of level 6: an escaping letter balloon is a miss and asks for the next one.</summary>
public sealed class Level_06_hit : Behaviour
{
    /// <summary>A balloon escaped and the next one is due; the controller clears it.</summary>
    public static bool hit;

    /// <summary>A tag that costs a miss but asks for no balloon.</summary>
    public const string PenaltyTag = "01";

    private static readonly string[] letters = LetterSets.Set1And2Tags();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.gameObject;
        if (obj.tag == PenaltyTag)
        {
            PerLetterMiss.Charge(this, Scene, obj);
            return;
        }
        if (Array.IndexOf(letters, obj.tag) < 0) return;
        hit = true;
        PerLetterMiss.Charge(this, Scene, obj);
    }
}

/// <summary>The area at the top of level 7: an escaping letter balloon is a miss and asks for the next one.</summary>
public sealed class Level_07_hit : Behaviour
{
    /// <summary>A balloon escaped and the next one is due; the controller clears it.</summary>
    public static bool hit;

    private static readonly string[] letters = LetterSets.Set2W3Tags();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.gameObject;
        if (Array.IndexOf(letters, obj.tag) < 0) return;
        hit = true;
        PerLetterMiss.Charge(this, Scene, obj);
    }
}

/// <summary>The area at the top of level 8: whatever escapes but a "Heart" is a miss, whichever spawner made it.</summary>
public sealed class level_08_hit : Behaviour
{
    public override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.gameObject;
        if (obj.tag == Hit_objectDetect.SpareTag) return;
        PerLetterMiss.Charge(this, Scene, obj);
    }
}

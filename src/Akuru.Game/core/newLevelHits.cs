using System.Globalization;
using System.Runtime.CompilerServices;
using Akuru.Engine;
using Akuru.Game.Levels;

namespace Akuru.Game.Core;

/// <summary>
/// The area at the top of the combined-letter levels. Whatever reaches it, except a "Heart", is a miss: it costs
/// <see cref="score.worngLetter"/>, leaves every live list and is destroyed a moment later.
/// </summary>
public sealed class newLevelHits : Behaviour
{
    public override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.gameObject;
        Game.Log.Debug("hit object " + obj.name + " " + RuntimeHelpers.GetHashCode(baseClass.gamelist).ToString(CultureInfo.InvariantCulture));
        if (obj.tag == Hit_objectDetect.SpareTag) return;

        Progress.LetterProgress.Escaped(obj);
        // Whatever its name, a destroyed balloon must not stay behind in any list.
        LiveLists.Forget(obj);
        score.SubtractMiss();
        ScoreLabel.ShowAtLeastZero(Scene, score.gamescoreExt.get());
        Destroy(obj, 0.25f);
    }
}

using System.Runtime.CompilerServices;
using Akuru.Engine;
using Akuru.Game.Progress;

namespace Akuru.Game.Learning;

/// <summary>
/// Whether a player has ever finished a level, which decides whether level 1 opens with the keys tried first, and
/// the one hand-over from that step to the level itself.
/// </summary>
public static class FirstLevel
{
    /// <summary>1 once any level has come to its end, won or lost.</summary>
    public const string FinishedKey = "levelfinished";

    private static readonly ConditionalWeakTable<GameEngine, object> handedOver = new();

    /// <summary>A player who has finished a level before; a best score of any level counts, for players from before the mark.</summary>
    public static bool HasFinishedALevel(PreferenceStore prefs)
    {
        if (prefs.GetInt(FinishedKey) == 1) return true;
        for (var n = 1; n <= 20; n++)
            if (DecriptData.Level(n) > 0) return true;
        return false;
    }

    /// <summary>Whether this opening of level 1 is to begin with the keys tried; a hand-over is used up by it.</summary>
    public static bool TryKeysFirst(GameEngine engine)
    {
        if (handedOver.TryGetValue(engine, out _))
        {
            handedOver.Remove(engine);
            return false;
        }
        return !HasFinishedALevel(engine.Prefs);
    }

    /// <summary>The keys were tried: the next opening of level 1 is the level itself.</summary>
    public static void HandOver(GameEngine engine) => handedOver.AddOrUpdate(engine, new object());

    public static void MarkFinished(PreferenceStore prefs)
    {
        if (prefs.GetInt(FinishedKey) == 1) return;
        prefs.SetInt(FinishedKey, 1);
        prefs.Save();
    }
}

/// <summary>Notes, once, that the level it watches came to its end.</summary>
public sealed class LevelFinishMark : Behaviour
{
    public Func<bool> ended = () => false;
    private bool marked;

    public override void Update()
    {
        if (marked || !ended()) return;
        marked = true;
        FirstLevel.MarkFinished(Game.Prefs);
    }
}

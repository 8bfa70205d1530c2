using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>
/// The one question every letter handler, spawner and panel asks before it acts on play. A game's phase is the
/// only writer of the time scale while it runs (1 in play, 0 in every other phase), and a full-screen ad holds it
/// at 0 on top of any phase, so the time scale answers for both.
/// </summary>
public static class Play
{
    /// <summary>True while play is stopped: the intro, a pause, the cloud's offer, the results, an ad.</summary>
    public static bool IsStopped(Time time) => time.timeScale != 1f;
}

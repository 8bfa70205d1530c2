using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>
/// Takes away balloons that rose out of sight, in scenes without miss detectors, so the live list does not grow
/// for ever. Costs nothing: no score change.
/// </summary>
public sealed class EdgeRemover : Behaviour
{
    public float topY = 6.5f;

    public override void Update()
    {
        foreach (var balloon in baseClass.gamelist.ToArray())
        {
            if (!balloon.IsDestroyed && balloon.Position.Y <= topY) continue;
            Levels.LiveLists.Forget(balloon);
            if (!balloon.IsDestroyed) Destroy(balloon);
        }
    }
}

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
        var live = baseClass.gamelist;
        for (var k = live.Count - 1; k >= 0; k--)
        {
            var balloon = live[k];
            if (balloon.IsDestroyed || balloon.Position.Y > topY)
            {
                live.RemoveAt(k);
                if (!balloon.IsDestroyed) Destroy(balloon);
            }
        }
    }
}

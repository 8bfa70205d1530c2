using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>Takes away scenery that has drifted well out of sight, so a long level does not pile up objects.</summary>
public sealed class DriftCleaner : Behaviour
{
    public float maxX = 6.5f;
    public float maxY = 7.5f;
    public string[] names = { "sceneryCloud", "redBalloon" };

    public override void Update()
    {
        foreach (var root in Scene.Roots)
        {
            if (Array.IndexOf(names, root.name) < 0 || root.IsDestroyed) continue;
            var p = root.Position;
            if (MathF.Abs(p.X) > maxX || p.Y > maxY) Destroy(root);
        }
    }
}

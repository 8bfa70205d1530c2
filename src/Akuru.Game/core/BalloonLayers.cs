using Akuru.Engine;

namespace Akuru.Game.Core;

/// <summary>
/// Draws each balloon whole (string, body, letter, shine) over the balloons below it, so where two overlap, the
/// letter of the one nearer getting away is drawn last and stays readable. Only the drawing order changes: the
/// balloons' own order of parts is kept, lifted by a step per balloon from the lowest up.
/// </summary>
public sealed class BalloonLayers : Behaviour
{
    public const string ObjectName = "balloonLayers";
    /// <summary>A balloon's parts span fewer orders than this, so balloons never interleave.</summary>
    public const int Step = 10;
    /// <summary>Balloon parts are drawn at these orders as made (strings at 9 to shines at 14).</summary>
    private const int Lowest = 9, Highest = 14;

    private readonly Dictionary<SpriteRenderer, int> made = new();
    private readonly List<(GameObject balloon, float y)> balloons = new();
    private readonly List<GameObject> lastOrder = new();

    public override void Update()
    {
        balloons.Clear();
        foreach (var root in Scene.Roots)
        {
            if (root.IsDestroyed || !root.activeSelf || root.GetComponent<Rigidbody2D>() == null) continue;
            if (root.GetComponent<SpriteRenderer>() is not { } body || Order(body) is < Lowest or > Highest) continue;
            balloons.Add((root, root.Position.Y));
        }
        balloons.Sort(static (a, b) => a.y.CompareTo(b.y));
        // Balloons rise side by side for many frames: only a change of order is worth the work.
        if (balloons.Count == lastOrder.Count && balloons.Select(b => b.balloon).SequenceEqual(lastOrder)) return;
        lastOrder.Clear();
        lastOrder.AddRange(balloons.Select(b => b.balloon));
        for (var rank = 0; rank < balloons.Count; rank++)
            foreach (var r in balloons[rank].balloon.GetComponentsInChildren<SpriteRenderer>())
            {
                var order = Order(r) + rank * Step;
                if (r.sortingOrder != order) r.sortingOrder = order;
            }
        if (made.Count > 256) made.Keys.Where(r => r.gameObject.IsDestroyed).ToList().ForEach(r => made.Remove(r));
    }

    private int Order(SpriteRenderer r)
    {
        if (!made.TryGetValue(r, out var order)) made[r] = order = r.sortingOrder;
        return order;
    }
}

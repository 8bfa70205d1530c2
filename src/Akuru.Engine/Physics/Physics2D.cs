/*
 * Step moves the live, enabled bodies first, so overlaps are tested at their new positions. It
 * then gathers the usable colliders, sweeps them along x and puts overlapping pairs missing from
 * the previous step's set into entered. Behaviours on both objects are told after the sweep. The
 * touching set carries pairs into the next step for that comparison until Reset empties it.
 */
namespace Akuru.Engine;

/// <summary>Moves bodies and reports new trigger overlaps, one fixed step at a time.</summary>
internal sealed class Physics2D
{
    private HashSet<(Collider2D, Collider2D)> touching = new();
    private HashSet<(Collider2D, Collider2D)> next = new();
    private readonly List<Collider2D> active = new();
    private readonly List<(Collider2D, Collider2D)> entered = new();

    public void Step(Scene scene, float dt)
    {
        foreach (var body in scene.Bodies.ToArray())
            if (!body.IsDestroyed && body.enabled && body.gameObject.activeInHierarchy) body.Step(dt);

        active.Clear();
        foreach (var c in scene.Colliders)
            if (c.enabled && !c.IsDestroyed && c.gameObject.activeInHierarchy) active.Add(c);

        next.Clear();
        entered.Clear();
        // Sort-and-sweep on x keeps a few hundred balloons cheap.
        active.Sort((a, b) => a.WorldBounds().min.X.CompareTo(b.WorldBounds().min.X));
        for (var i = 0; i < active.Count; i++)
        {
            var a = active[i];
            var (_, amax) = a.WorldBounds();
            var aBody = a.gameObject.GetComponentInParents<Rigidbody2D>() != null;
            for (var j = i + 1; j < active.Count; j++)
            {
                var b = active[j];
                // The list is sorted by left edge, so later colliders start further right still:
                // if a ends at 2 and b starts at 2.1, nothing after b can reach a.
                if (b.WorldBounds().min.X > amax.X) break;
                if (a.gameObject == b.gameObject) continue;
                if (!aBody && b.gameObject.GetComponentInParents<Rigidbody2D>() == null) continue;
                if (!a.Overlaps(b)) continue;
                var key = a.GetHashCode() < b.GetHashCode() ? (a, b) : (b, a);
                next.Add(key);
                if (!touching.Contains(key)) entered.Add((a, b));
            }
        }
        (touching, next) = (next, touching);

        foreach (var (a, b) in entered)
        {
            Notify(a, b);
            Notify(b, a);
        }
    }

    private static void Notify(Collider2D self, Collider2D other)
    {
        // A handler run for an earlier pair, or for the other half of this one, may have destroyed
        // either collider.
        if (self.IsDestroyed || other.IsDestroyed) return;
        foreach (var c in self.gameObject.Components.ToArray())
            if (c is Behaviour { enabled: true } b && !b.IsDestroyed) b.OnTriggerEnter2D(other);
    }

    public void Reset() => touching.Clear();
}

/*
 * Tests pairs of colliders for overlap in world space. Overlaps compares two circles by the
 * distance between centres and any other pair by the axis-aligned rectangles from WorldBounds, so
 * a circle against a box counts as its bounding square. Centres and extents are worked out from
 * the object's transform on each call.
 */
using System.Numerics;

namespace Akuru.Engine;

/// <summary>
/// An area that reports overlaps. Overlap starts are reported to the behaviours of both objects when at least
/// one of them has a <see cref="Rigidbody2D"/>.
/// </summary>
public abstract class Collider2D : Component
{
    public bool isTrigger { get; set; } = true;
    public Vector2 offset { get; set; }

    internal abstract (Vector2 min, Vector2 max) WorldBounds();

    internal Vector2 WorldCentre
    {
        get
        {
            var p = gameObject.TransformPoint(new Vector3(offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    internal bool Overlaps(Collider2D other)
    {
        if (this is CircleCollider2D a && other is CircleCollider2D b)
        {
            // Squared distances avoid a square root, and touching counts: radii 0.5 and 0.5 with
            // centres 1 apart give 1 <= 1.
            var r = a.WorldRadius + b.WorldRadius;
            return Vector2.DistanceSquared(a.WorldCentre, b.WorldCentre) <= r * r;
        }
        var (amin, amax) = WorldBounds();
        var (bmin, bmax) = other.WorldBounds();
        return amin.X <= bmax.X && bmin.X <= amax.X && amin.Y <= bmax.Y && bmin.Y <= amax.Y;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    internal override (Vector2 min, Vector2 max) WorldBounds()
    {
        var c = WorldCentre;
        var s = gameObject.Scale;
        // Abs keeps min below max under a mirrored scale: size 2 at scale -3 gives a half-width of
        // 3.
        var half = new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) / 2;
        return (c - half, c + half);
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;

    internal float WorldRadius
    {
        get
        {
            var s = gameObject.Scale;
            // The larger axis scale keeps the shape round: radius 0.5 at scale (2, -3) gives 1.5.
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override (Vector2 min, Vector2 max) WorldBounds()
    {
        var c = WorldCentre;
        var r = new Vector2(WorldRadius);
        return (c - r, c + r);
    }
}

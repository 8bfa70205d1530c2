using System.Numerics;

namespace Akuru.Engine;

/// <summary>A moving body: gravity (scaled), velocity and spin, advanced on every fixed step.</summary>
public sealed class Rigidbody2D : Component
{
    public const float Gravity = -9.81f;

    public float gravityScale { get; set; } = 1f;
    public Vector2 velocity { get; set; }
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity { get; set; }

    internal void Step(float dt)
    {
        velocity += new Vector2(0, Gravity * gravityScale * dt);
        var p = gameObject.Position;
        gameObject.Position = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        if (angularVelocity != 0) gameObject.LocalRotation += angularVelocity * dt;
    }
}

/*
 * Keeps a pool of particles that Play fills, FrameUpdate moves and ages, and Emit draws. They
 * share the live array, of which just the first count entries are in use, in no fixed order.
 * Bursts add up: a second Play joins the particles still flying.
 */
using System.Numerics;

namespace Akuru.Engine;

/// <summary>A burst of small sprites flung out from the object, slowing, falling and fading.</summary>
public sealed class ParticleSystem : Component, IFrameUpdated, IWorldDrawable
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Spin, Angle;
        public Color Color;
    }

    private Particle[] live = Array.Empty<Particle>();
    private int count;

    public Sprite? sprite { get; set; }
    public int burstCount { get; set; } = 16;
    /// <summary>World units per second.</summary>
    public float minSpeed { get; set; } = 1.5f;
    public float maxSpeed { get; set; } = 3.5f;
    public float lifetime { get; set; } = 0.7f;
    /// <summary>World units.</summary>
    public float size { get; set; } = 0.18f;
    public float gravity { get; set; } = -4f;
    public IReadOnlyList<Color> colors { get; set; } = new[] { Color.White };
    public int sortingOrder { get; set; } = 10;

    public bool isPlaying => count > 0;
    public int ParticleCount => count;

    /// <summary>
    /// A clone starts empty with an array of its own, so it cannot write into the original's
    /// particles.
    /// </summary>
    protected override void OnCloned(Component original)
    {
        live = Array.Empty<Particle>();
        count = 0;
    }

    public void Play()
    {
        // Without an engine the generator is seeded with 0 on each call.
        var rand = Engine?.Random ?? new Rand(0);
        // Grows only when needed and keeps the flying particles: 10 live plus a burst of 16 needs
        // 26 slots.
        if (live.Length < count + burstCount) Array.Resize(ref live, count + burstCount);
        // Read once per burst, so particles do not follow the object afterwards.
        var origin = gameObject.Position;
        for (var i = 0; i < burstCount; i++)
        {
            var angle = rand.Range(0, MathF.Tau);
            var speedNow = rand.Range(minSpeed, maxSpeed);
            // The default lifetime of 0.7 gives lives of about 0.49 to 0.77 seconds. The colors
            // list must not be empty, as one entry is picked per particle.
            live[count++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speedNow,
                Life = lifetime * rand.Range(0.7f, 1.1f),
                Size = size * rand.Range(0.6f, 1.3f),
                Spin = rand.Range(-360, 360),
                Color = colors[rand.RangeInt(0, colors.Count)],
            };
        }
    }

    public void Stop() => count = 0;

    void IFrameUpdated.FrameUpdate(Time time)
    {
        var dt = time.deltaTime;
        // Scaled time is used, so a zero step leaves the burst frozen in place.
        if (count == 0 || dt == 0) return;
        // Keeps a fifth of the speed per second at any frame rate: two half-second steps give
        // 0.447 × 0.447 = 0.2.
        var drag = MathF.Pow(0.2f, dt);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref live[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last particle fills the gap, and stepping i back updates it this frame too.
                // With 5 live and slot 1 expired, particle 4 moves to slot 1 and count becomes 4.
                live[i] = live[--count];
                i--;
                continue;
            }
            p.Velocity = p.Velocity * drag + new Vector2(0, gravity * dt);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
        }
    }

    public void Emit(DrawList list, Camera camera)
    {
        if (sprite == null) return;
        var ppu = camera.PixelsPerUnit;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref live[i];
            // Falls evenly with age: 0.35 seconds into a life of 0.7 leaves half the opacity.
            var fade = 1f - p.Age / p.Life;
            // Angles are kept in degrees; the canvas has y down, so the turn is negated as it
            // becomes radians.
            list.Add(new DrawCommand
            {
                Texture = sprite.Texture,
                Source = sprite.Source,
                Position = camera.WorldToCanvas(new Vector3(p.Position, 0)),
                Size = new Vector2(p.Size * ppu),
                Origin = new Vector2(0.5f),
                Rotation = -p.Angle * MathF.PI / 180f,
                Tint = p.Color with { A = p.Color.A * fade },
            });
        }
    }
}

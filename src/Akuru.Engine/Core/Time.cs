namespace Akuru.Engine;

/// <summary>
/// Game time and real time side by side. A time scale of 0 stops game time (physics, fixed steps,
/// game-time waits); real time always runs.
/// </summary>
public sealed class Time
{
    public const float FixedStep = 0.02f;

    /// <summary>One frame never advances more than this, so a stall does not teleport balloons.</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

    private float scale = 1f;
    public float timeScale
    {
        get => scale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            scale = value;
        }
    }

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float fixedDeltaTime => FixedStep;
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public long frameCount { get; private set; }

    internal float FixedAccumulator;

    internal void Advance(double realSeconds)
    {
        var real = (float)Math.Clamp(realSeconds, 0, MaxFrameDelta);
        unscaledDeltaTime = real;
        deltaTime = real * scale;
        unscaledTime += real;
        time += deltaTime;
        FixedAccumulator += deltaTime;
        frameCount++;
    }
}

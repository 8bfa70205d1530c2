namespace Akuru.Engine;

/// <summary>Uniform random numbers with a seed that tests and the command line can fix.</summary>
public sealed class Rand
{
    private Random random;

    public Rand(int? seed = null) => random = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A uniform float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is [0,1): stretch by a hair so max itself can come up.
        var t = random.NextDouble() * (1.0 + 1.0 / (1L << 52));
        if (t > 1) t = 1;
        return (float)(min + (max - min) * t);
    }

    /// <summary>An integer in [min, max).</summary>
    public int RangeInt(int min, int max) => random.Next(min, max);

    public float Value => Range(0f, 1f);
}

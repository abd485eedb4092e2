namespace Engine;

/// <summary>
/// The engine's random numbers. <see cref="Value"/> is in [0, 1] with both ends possible; float
/// ranges include both ends; int ranges exclude the upper end.
/// </summary>
public sealed class RandomGenerator
{
    // 24 random bits spread over [0, 1] inclusive: every float step, and both ends, can come out.
    private const int Bits = 24;
    private const uint Steps = 1u << Bits;

    private Func<uint, uint> next;

    public RandomGenerator(int? seed = null) { next = Source(seed); }

    /// <summary>A generator on another source of draws: given n, it returns a draw in [0, n).</summary>
    public RandomGenerator(Func<uint, uint> source) { next = source; }

    /// <summary>The draws of a seeded (or, without a seed, unseeded) generator: given n, a draw in [0, n).</summary>
    public static Func<uint, uint> Source(int? seed)
    {
        var random = seed is { } s ? new System.Random(s) : new System.Random();
        return max => (uint)random.NextInt64(max);
    }

    public void InitState(int seed) => next = Source(seed);


    public float Value => next(Steps + 1) / (float)Steps;

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        var t = Value;
        if (t >= 1f) return max;
        // (max - min) may round up, which would carry a draw just past max.
        var v = min + (max - min) * t;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>An int in [min, max), or min when max is not above it.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return (int)(min + (long)next((uint)Math.Min((long)max - min, uint.MaxValue)));
    }

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public System.Numerics.Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

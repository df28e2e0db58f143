namespace Tallyvale.Engine;

/// <summary>Seedable uniform pseudo-random source (xorshift128+): the same seed gives the same sequence everywhere.</summary>
public sealed class Rng
{
    private ulong s0, s1;

    /// <summary>A source seeded by the current context (see <see cref="EngineOptions.UnseededSeed"/>), or afresh
    /// outside any context.</summary>
    public Rng() : this(EngineContext.HasCurrent ? EngineContext.Current.Seeds.Next() : UnseededSeeds.Fresh()) { }

    public Rng(long seed)
    {
        ulong z = (ulong)seed;
        s0 = SplitMix(ref z);
        s1 = SplitMix(ref z);
        if (s0 == 0 && s1 == 0) s1 = 1;
    }

    private static ulong SplitMix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    private ulong NextBits()
    {
        ulong x = s0, y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    /// <summary>Uniform double in [0, 1).</summary>
    public double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform float in [0, 1).</summary>
    public float Value() => (float)((NextBits() >> 40) * (1.0 / (1UL << 24)));

    /// <summary>Uniform integer in [0, n); 0 when n &lt;= 0.</summary>
    public int Next(int n) => n <= 0 ? 0 : (int)(NextDouble() * n);

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextDouble() * ((long)max - min));

    /// <summary>Uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();
}

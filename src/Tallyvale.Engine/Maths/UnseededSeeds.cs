namespace Tallyvale.Engine;

/// <summary>The seeds a context hands to random sources built without one: from a fixed sequence when the context
/// was started with a seed, so a whole run repeats, else fresh each time.</summary>
internal sealed class UnseededSeeds
{
    private readonly long? start;
    private long count;

    public UnseededSeeds(long? start) => this.start = start;

    public long Next() => start is long s ? s * 7919 + Interlocked.Increment(ref count) : Fresh();

    public static long Fresh() => Environment.TickCount64 ^ Random.Shared.NextInt64();
}

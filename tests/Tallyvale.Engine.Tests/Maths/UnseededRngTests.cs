namespace Tallyvale.Engine.Tests.Maths;

/// <summary>
/// A context started with a seed hands its random sources built without one the same seeds every run, and another
/// context drawing at the same time takes none of them.
/// </summary>
public sealed class UnseededRngTests
{
    private static EngineOptions Seeded(long? seed) => new() { DataFolder = null, EchoLogToStderr = false, UnseededSeed = seed };

    private static List<double> Draw(EngineContext context, int sources)
    {
        context.MakeCurrent();
        var values = new List<double>();
        for (int i = 0; i < sources; i++) values.Add(new Rng().NextDouble());
        return values;
    }

    [Fact]
    public void Each_context_keeps_its_own_sequence_of_unseeded_sources()
    {
        using var first = new HeadlessHost(Seeded(5));
        using var second = new HeadlessHost(Seeded(5));
        var early = Draw(first.Context, 3);
        var interleaved = Draw(second.Context, 5);
        var late = Draw(first.Context, 2);
        Assert.Equal(interleaved, early.Concat(late));
        Assert.Equal(5, interleaved.Distinct().Count());
    }

    [Theory]
    [InlineData(5L, 6L)]
    [InlineData(5L, null)]
    public void Another_seed_or_none_gives_other_sources(long seed, long? other)
    {
        using var a = new HeadlessHost(Seeded(seed));
        using var b = new HeadlessHost(Seeded(other));
        Assert.NotEqual(Draw(a.Context, 4), Draw(b.Context, 4));
    }
}

/*
 * Checks the decimal text of NumberText.Of on both sides of its Cached limit, and that small
 * values asked for again come back as the same string.
 */
namespace Tallyvale.Engine.Tests.Core;

public class NumberTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(477, "477")]
    [InlineData(NumberText.Cached - 1, "99999")]
    [InlineData(NumberText.Cached, "100000")]
    [InlineData(-12, "-12")]
    public void Writes_invariant_decimal_text(int value, string expected) => Assert.Equal(expected, NumberText.Of(value));

    [Fact]
    public void A_count_shown_again_allocates_nothing()
    {
        // This pass fills the cache, so the second one, over the same 600 values, must not
        // allocate a byte.
        for (int i = 0; i < 600; i++) NumberText.Of(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 599; i >= 0; i--) NumberText.Of(i);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Same(NumberText.Of(42), NumberText.Of(42));
    }
}

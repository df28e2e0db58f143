/*
 * Pins the coins for a right answer and the crowd a run continues with.
 */
using Tallyvale.Rules.Run;

namespace Tallyvale.Rules.Tests;

public sealed class RunScoringTests
{
    [Theory]
    [InlineData(1, 1)] [InlineData(4, 1)] [InlineData(5, 2)] [InlineData(6, 2)] [InlineData(40, 2)]
    public void The_fifth_right_answer_in_a_row_earns_two_coins(int streak, int coins) =>
        Assert.Equal(coins, RunScoring.CoinsForCorrect(streak));

    /// <summary>
    /// The default crowd is 8 plus 2 a tier, so tier 10 gives 28.
    /// </summary>
    [Theory]
    [InlineData(0, 8)] [InlineData(1, 10)] [InlineData(10, 28)]
    public void A_continue_restarts_with_more_runners_at_higher_tiers(int tier, int crowd) =>
        Assert.Equal(crowd, RunScoring.ReviveCrowd(tier, new RunTuning()));

    /// <summary>
    /// The start crowd is a floor applied after the tier's runners are added: 1 + 2 × 3 = 7 stands
    /// above 5, while −20 + 2 is lifted to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0, 5)]
    [InlineData(1, 5, 3, 7)]
    [InlineData(-20, 0, 1, 0)]
    public void A_continue_never_restarts_below_the_start_crowd(int revive, int start, int tier, int crowd) =>
        Assert.Equal(crowd, RunScoring.ReviveCrowd(tier, new RunTuning { reviveCrowd = revive, startCrowd = start }));
}

using Tallyvale.Rules.Run;

namespace Tallyvale.Rules.Tests;

/// <summary>
/// The fastest run: from 4 m/s it reaches 8 m/s after 1.6 s and 9.8 m, the first row at 42 m after 5.625 s, the
/// second 49.6 m later after 11.825 s. Durations are stretched by 1 % and a second before they are looked up.
/// </summary>
public sealed class RunBoundsTests
{
    [Theory]
    [InlineData(4.0, 0)]
    [InlineData(4.56, 0)] // stretched to 5.606 s, just before the first row
    [InlineData(4.6, 1)]  // stretched to 5.646 s, just after it
    [InlineData(10.0, 1)]
    [InlineData(11.0, 2)]
    public void Rows_of_the_fastest_run(double seconds, int rows) => Assert.Equal(rows, RunBounds.MaxRows(seconds));

    [Fact]
    public void Road_of_the_fastest_run_with_its_allowance()
    {
        // 12 s of road: 9.8 m, then 8 m/s for 10.4 s; stretched by 6 % and 10 m.
        Assert.Equal(93.0 * 1.06 + 10, RunBounds.MaxDistance(10.0), 3);
    }

    [Theory]
    [InlineData(3, 0)] [InlineData(5, 0)] [InlineData(6, 1)] [InlineData(9, 2)] [InlineData(12, 3)]
    public void A_battle_follows_every_third_row_from_the_second_tier(int rows, int battles) =>
        Assert.Equal(battles, RunBounds.MaxBattles(rows));

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 0, 4)]
    [InlineData(10, 2, 22)]
    public void Coins_one_per_answer_two_from_the_fifth_three_per_battle(int correct, int battles, long coins) =>
        Assert.Equal(coins, RunBounds.MaxCoins(correct, battles));

    // Six right rows at tiers 0, 0, 0, 1, 1, 1 in one streak: 50 + 100 + 150 + 400 + 500 + 500 gate points. From the
    // sixth row a battle is in reach, worth 10 a runner of the crowd grown from 5 (to 51), or after a continue from
    // 5 + 28 (to 119); five rows reach no battle.
    [Theory]
    [InlineData(5, 0, 1200)]
    [InlineData(6, 0, 2210)]
    [InlineData(6, 1, 2890)]
    public void Bonus_of_gate_points_and_the_crowd_battles_can_consume(int rows, int continues, long bonus) =>
        Assert.Equal(bonus, RunBounds.MaxBonus(rows, rows, rows, continues));
}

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

    [Fact]
    public void The_highest_score_of_ten_seconds_is_its_road_and_one_first_row()
    {
        // 108.58 m of road and one row at tier 0 (50 points); no battle is in reach.
        Assert.Equal(158, RunBounds.MaxScore(10.0));
        Assert.Equal(1, RunBounds.MaxCoins(10.0));
    }

    [Fact]
    public void Lengths_past_the_longest_run_read_the_end_of_the_tables()
    {
        int rows = RunBounds.MaxRows(RunBounds.MaxDurationSec);
        Assert.Equal(RunBounds.MaxBattles(rows), RunBounds.MaxBattles(int.MaxValue));
        Assert.Equal(0, RunBounds.MaxBattles(-5));
        Assert.Equal(RunBounds.MaxDistance(RunBounds.MaxDurationSec * 2), RunBounds.MaxDistance(1e12));
    }

    [Theory]
    // seconds, correct, battles, coins, possible
    [InlineData(10.0, 1, 0, 1, true)]
    [InlineData(10.0, 2, 0, 2, false)]   // only one row in reach
    [InlineData(10.0, 1, 0, 2, false)]   // one answer pays one coin
    [InlineData(10.0, 1, 1, 4, false)]   // no battle in reach
    [InlineData(120.0, 10, 2, 22, true)]
    [InlineData(120.0, 10, 2, 23, false)]
    public void A_run_report_must_fit_its_length(double seconds, int correct, int battles, int coins, bool possible) =>
        Assert.Equal(possible, RunBounds.RunPossible(seconds, correct, battles, coins));

    [Theory]
    // seconds, score, distance, correct, max streak, possible
    [InlineData(10.0, 158, 108, 1, 1, true)]
    [InlineData(10.0, 159, 108, 1, 1, false)]  // past the road plus one row's points
    [InlineData(10.0, 159, 109, 1, 1, false)]  // more road than ten seconds give
    [InlineData(10.0, 100, 50, 2, 2, false)]   // two answers, one row
    [InlineData(10.0, 50, 0, 1, 1, true)]
    public void A_score_must_fit_its_length(double seconds, int score, int distance, int correct, int maxStreak, bool possible) =>
        Assert.Equal(possible, RunBounds.ScorePossible(seconds, score, distance, correct, maxStreak, 0));
}

/*
 * Pins the numbers that Difficulty derives from a tier, a crowd and a RunTuning: speed, gaps,
 * rewards, penalties, points and squads. TierForGate turns a row's index into a tier, and GapAfter
 * builds on that to get the road behind a row. Expectations read through Cfg depend on the default
 * tuning, so changing a default there breaks rows here. The squad's draw is passed in as a number,
 * which keeps the results repeatable.
 */
using Tallyvale.Rules.Run;

namespace Tallyvale.Rules.Tests;

public sealed class DifficultyTests
{
    private static readonly RunTuning Cfg = new();

    /// <summary>
    /// Speed climbs fastest at the low tiers: the rows fit 8 + 9 × (1 − (1 − tier/10)³), so tier 1
    /// gives 8 + 9 × 0.271 = 10.439. The gap loses 0.18 s a tier.
    /// </summary>
    [Theory]
    // tier, speed, gap s, gap distance, panels, reward cap, reward bonus, points at streak 1
    [InlineData(0, 8.000f, 6.20f, 49.60f, 2, 10, 2, 50)]
    [InlineData(1, 10.439f, 6.02f, 62.84f, 2, 15, 2, 100)]
    [InlineData(2, 12.392f, 5.84f, 72.37f, 2, 20, 3, 150)]
    [InlineData(3, 13.913f, 5.66f, 78.75f, 3, 25, 3, 200)]
    [InlineData(5, 15.875f, 5.30f, 84.14f, 3, 35, 4, 300)]
    [InlineData(10, 17.000f, 4.40f, 74.80f, 3, 60, 7, 550)]
    public void Default_curve_table(int tier, float speed, float gap, float gapDistance, int panels, int cap, int bonus, int points)
    {
        Assert.Equal(speed, Difficulty.Speed(tier, Cfg), 0.001f);
        Assert.Equal(gap, Difficulty.GapSeconds(tier, Cfg), 0.005f);
        // Distance is speed times seconds, 10.439 × 6.02 = 62.84 at tier 1. It is shorter at tier
        // 10 than at tier 5, because the gap shrinks more than the speed grows.
        Assert.Equal(gapDistance, Difficulty.GapDistance(tier, Cfg), 0.01f);
        Assert.Equal(panels, Difficulty.GateCount(tier));
        Assert.Equal(points, Difficulty.GatePoints(tier, 1));
        // A huge crowd hits the cap, so the reward is the cap plus the bonus.
        Assert.Equal(cap + bonus, Difficulty.Reward(tier, 100_000, Cfg));
    }

    // A crowd of 33 stays under every reward cap, so the factors show: reward ceil(k × 33) + bonus, penalty
    // ceil(k × 33), and with a draw of 0.5 (a factor of exactly 1) the squad is k × 33 rounded, plus the tier.
    [Theory]
    [InlineData(0, 11, 10, 12)]
    [InlineData(1, 11, 11, 14)]
    [InlineData(2, 13, 12, 16)]
    [InlineData(3, 13, 13, 19)]
    [InlineData(5, 15, 15, 23)]
    [InlineData(10, 21, 19, 35)]
    public void Reward_penalty_and_squad_grow_with_the_tier(int tier, int reward, int penalty, int squad)
    {
        Assert.Equal(reward, Difficulty.Reward(tier, 33, Cfg));
        Assert.Equal(penalty, Difficulty.Penalty(tier, 33, Cfg));
        Assert.Equal(squad, Difficulty.EnemyCount(tier, 33, Cfg, 0.5f));
    }

    /// <summary>
    /// The factor applies before rounding: at tier 0 the undrawn squad rounds to 12, and 12 × 1.15
    /// would round to 14, not 13.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.999f, 13)]
    public void The_draw_spreads_the_squad_from_85_to_115_percent(float draw, int squad) =>
        Assert.Equal(squad, Difficulty.EnemyCount(0, 33, Cfg, draw));

    /// <summary>
    /// Rows count from 0 and three share a tier, so 29 / 3 gives 9; the tier stops at 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0)] [InlineData(2, 0)] [InlineData(3, 1)] [InlineData(5, 1)] [InlineData(6, 2)]
    [InlineData(29, 9)] [InlineData(30, 10)] [InlineData(300, 10)]
    public void Tier_for_gate(int gate, int tier) => Assert.Equal(tier, Difficulty.TierForGate(gate, Cfg));

    /// <summary>
    /// The divisor is held to at least 1, so zero cannot divide and −3 cannot give negative tiers.
    /// Gate 15 still stops at the top tier, 10.
    /// </summary>
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(-3)]
    public void Gates_per_tier_below_two_makes_every_gate_a_step(int per)
    {
        var cfg = new RunTuning { gatesPerTier = per };
        Assert.Equal(0, Difficulty.TierForGate(0, cfg));
        Assert.Equal(4, Difficulty.TierForGate(4, cfg));
        Assert.Equal(10, Difficulty.TierForGate(15, cfg));
    }

    /// <summary>
    /// With no tiers to climb, progress is 1 even at tier 0, so the penalty for 100 runners is the
    /// top tier's 55.
    /// </summary>
    [Theory]
    [InlineData(0)] [InlineData(-1)]
    public void Max_tier_zero_or_less_reads_the_top_of_every_curve(int maxTier)
    {
        var cfg = new RunTuning { maxTier = maxTier };
        Assert.Equal(1f, Difficulty.Progress(0, cfg));
        Assert.Equal(17f, Difficulty.Speed(0, cfg));
        Assert.Equal(4.4f, Difficulty.GapSeconds(0, cfg), 0.0001f);
        Assert.Equal(0, Difficulty.TierForGate(7, cfg));
        Assert.Equal(55, Difficulty.Penalty(0, 100, cfg));
    }

    /// <summary>
    /// Five runners give a share rounded up to 2, plus the bonus of 2. An empty crowd still earns
    /// the bonus, and 40 + 7 at tier 10 stays under the cap of 60.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 4)]
    [InlineData(0, 100, 12)]
    [InlineData(0, 0, 2)]
    [InlineData(10, 100, 47)]
    public void Reward_cases(int tier, int crowd, int expected) => Assert.Equal(expected, Difficulty.Reward(tier, crowd, Cfg));

    /// <summary>
    /// Shares round up, and the penalty is at least 1 even for an empty crowd.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(10, 100, 55)]
    [InlineData(1, 10, 4)]
    public void Penalty_cases(int tier, int crowd, int expected) => Assert.Equal(expected, Difficulty.Penalty(tier, crowd, Cfg));

    /// <summary>
    /// Points are 50 × (tier + 1) × streak, with the streak held to 1 to 5: tier 10 at streak 7
    /// gives 550 × 5 = 2750.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50)] [InlineData(0, 1, 50)] [InlineData(2, 2, 300)] [InlineData(2, 3, 450)]
    [InlineData(2, 5, 750)] [InlineData(2, 9, 750)] [InlineData(10, 7, 2750)]
    public void Gate_points(int tier, int streak, int expected) => Assert.Equal(expected, Difficulty.GatePoints(tier, streak));

    /// <summary>
    /// Indexes 2, 5 and 8 close a group of three rows; a squad follows them only from tier 1 on.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)] [InlineData(5, 1, true)] [InlineData(2, 1, true)] [InlineData(3, 1, false)] [InlineData(8, 10, true)]
    public void Enemy_after_gate(int gate, int tier, bool expected) => Assert.Equal(expected, Difficulty.EnemyAfterGate(gate, tier));

    /// <summary>
    /// The tier is added after rounding: 2.5 goes to 2, plus 3 makes 5. The minimum of two lifts
    /// 0.2.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5f, 2)]
    [InlineData(0, 3.5f, 4)]
    [InlineData(0, 0.2f, 2)]
    [InlineData(3, 2.5f, 5)]
    [InlineData(1, 7.49f, 8)]
    public void Enemy_size_rounds_halves_to_even(int tier, float x, int expected) =>
        Assert.Equal(expected, Difficulty.EnemyCountFor(tier, x));

    /// <summary>
    /// One runner's share rounds to 0 and tier 1 adds 1, so the minimum must apply to the sum.
    /// </summary>
    [Theory]
    [InlineData(0f)] [InlineData(0.5f)] [InlineData(0.999f)]
    public void A_squad_has_at_least_two(float draw) => Assert.Equal(2, Difficulty.EnemyCount(1, 1, Cfg, draw));

    // Tier 0: 49.6 m a row. Tier 1 (rows 3 to 5): 62.84 m, and a quarter more after row 5, which has a squad.
    [Theory]
    [InlineData(0, 49.6f)] [InlineData(2, 49.6f)] [InlineData(3, 62.84f)] [InlineData(5, 78.55f)] [InlineData(8, 90.46f)]
    public void The_gap_after_a_row_is_longer_behind_a_squad(int gate, float gap) =>
        Assert.Equal(gap, Difficulty.GapAfter(gate, Cfg), 0.01f);

    [Theory]
    [InlineData(2, 5, 2)] [InlineData(2, 4, 2)] [InlineData(4, 7, 1)]
    public void Gates_per_tier_of_two_or_more_group_the_rows(int per, int gate, int tier) =>
        Assert.Equal(tier, Difficulty.TierForGate(gate, new RunTuning { gatesPerTier = per }));
}

/*
 * Computes the pace, gate effects, enemy sizes and points of a run from a tier number. TierForGate
 * turns a gate's index into that tier, and Progress scales the tier to 0..1 for the speed, gap,
 * reward, penalty and enemy curves. Nothing is stored between calls; only the random source handed
 * to EnemyCount advances, by one draw.
 */
using Tallyvale.Engine;

namespace Tallyvale.Core;

/// <summary>Pure curves of everything that grows harder during a run. Single-precision on purpose: callers compare exact values.</summary>
public static class Difficulty
{
    public static int TierForGate(int gateIndex, GameConfig cfg)
    {
        // Values below 2 count as 1, which also keeps a zero out of the division.
        int per = cfg.gatesPerTier < 2 ? 1 : cfg.gatesPerTier;
        return Math.Clamp(gateIndex / per, 0, Math.Max(0, cfg.maxTier));
    }

    public static float Progress(int tier, GameConfig cfg) =>
        cfg.maxTier <= 0 ? 1f : Math.Clamp((float)tier / cfg.maxTier, 0f, 1f);

    public static float Speed(int tier, GameConfig cfg)
    {
        float p = Progress(tier, cfg);
        float inv = 1f - p;
        // Cubic ease-out: half progress gives 1 - 0.125 = 0.875, so the early tiers bring most of
        // the speed gain.
        float e = Math.Clamp(1f - inv * inv * inv, 0f, 1f);
        return cfg.startSpeed + (cfg.maxSpeed - cfg.startSpeed) * e;
    }

    public static float GapSeconds(int tier, GameConfig cfg) =>
        cfg.startGapSeconds + (cfg.minGapSeconds - cfg.startGapSeconds) * Progress(tier, cfg);

    public static float GapDistance(int tier, GameConfig cfg) => Speed(tier, cfg) * GapSeconds(tier, cfg);

    public static int GateCount(int tier) => tier <= 2 ? 2 : 3;

    public static int Reward(int tier, int crowd, GameConfig cfg)
    {
        float k = 0.25f + 0.15f * Progress(tier, cfg);
        int n = (int)MathF.Ceiling(k * crowd);
        // The cap holds back large crowds: at zero progress in tier 0, 100 runners give min(25,
        // 10) + 0 + 2 = 12.
        return Math.Min(n, 5 * tier + 10) + tier / 2 + 2;
    }

    public static int Penalty(int tier, int crowd, GameConfig cfg)
    {
        float k = 0.3f + 0.25f * Progress(tier, cfg);
        int n = (int)MathF.Ceiling(k * crowd);
        return Math.Max(1, n);
    }

    public static bool EnemyAfterGate(int gateIndex, int tier) => tier > 0 && gateIndex % 3 == 2;

    public static int EnemyCount(int tier, int crowd, GameConfig cfg, Rng rng)
    {
        float k = 0.35f + 0.4f * Progress(tier, cfg);
        float r = (float)rng.NextDouble();
        float x = k * crowd * (0.85f + 0.3f * r);
        return EnemyCountFor(tier, x);
    }

    /// <summary>The squad size for a drawn raw size x; halves go to the even neighbour.</summary>
    internal static int EnemyCountFor(int tier, float x) =>
        Math.Max(2, tier + (int)MathF.Round(x, MidpointRounding.ToEven));

    public static int GatePoints(int tier, int streak)
    {
        // Streaks of 0 and 1 both pay once, and 5 or more pay five times.
        int m = Math.Min(streak, 5);
        if (m < 2) m = 1;
        return m * (50 * tier + 50);
    }
}

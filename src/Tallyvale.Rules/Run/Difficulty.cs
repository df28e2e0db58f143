namespace Tallyvale.Rules.Run;

/// <summary>Pure curves of everything that grows harder during a run. Single-precision on purpose: callers compare exact values.</summary>
public static class Difficulty
{
    /// <summary>The gap after a row with an enemy squad behind it is this much longer.</summary>
    public const float EnemyGapFactor = 1.25f;

    /// <summary>A squad stands this share of the gap behind its row.</summary>
    public const float EnemyPlacement = 0.45f;

    public static int TierForGate(int gateIndex, RunTuning t)
    {
        int per = t.gatesPerTier < 2 ? 1 : t.gatesPerTier;
        return Math.Clamp(gateIndex / per, 0, Math.Max(0, t.maxTier));
    }

    public static float Progress(int tier, RunTuning t) =>
        t.maxTier <= 0 ? 1f : Math.Clamp((float)tier / t.maxTier, 0f, 1f);

    public static float Speed(int tier, RunTuning t)
    {
        float p = Progress(tier, t);
        float inv = 1f - p;
        float e = Math.Clamp(1f - inv * inv * inv, 0f, 1f);
        return t.startSpeed + (t.maxSpeed - t.startSpeed) * e;
    }

    public static float GapSeconds(int tier, RunTuning t) =>
        t.startGapSeconds + (t.minGapSeconds - t.startGapSeconds) * Progress(tier, t);

    public static float GapDistance(int tier, RunTuning t) => Speed(tier, t) * GapSeconds(tier, t);

    /// <summary>Distance from this row to the next one as the road spawns them, longer after a squad.</summary>
    public static float GapAfter(int gateIndex, RunTuning t)
    {
        int tier = TierForGate(gateIndex, t);
        float gap = GapDistance(tier, t);
        return EnemyAfterGate(gateIndex, tier) ? gap * EnemyGapFactor : gap;
    }

    public static int GateCount(int tier) => tier <= 2 ? 2 : 3;

    public static int Reward(int tier, int crowd, RunTuning t)
    {
        float k = 0.25f + 0.15f * Progress(tier, t);
        int n = (int)MathF.Ceiling(k * crowd);
        return Math.Min(n, 5 * tier + 10) + tier / 2 + 2;
    }

    public static int Penalty(int tier, int crowd, RunTuning t)
    {
        float k = 0.3f + 0.25f * Progress(tier, t);
        int n = (int)MathF.Ceiling(k * crowd);
        return Math.Max(1, n);
    }

    public static bool EnemyAfterGate(int gateIndex, int tier) => tier > 0 && gateIndex % 3 == 2;

    /// <summary>The squad behind a row, from one uniform draw in [0, 1).</summary>
    public static int EnemyCount(int tier, int crowd, RunTuning t, float draw)
    {
        float k = 0.35f + 0.4f * Progress(tier, t);
        float x = k * crowd * (0.85f + 0.3f * draw);
        return EnemyCountFor(tier, x);
    }

    /// <summary>The squad size for a drawn raw size x; halves go to the even neighbour.</summary>
    public static int EnemyCountFor(int tier, float x) =>
        Math.Max(2, tier + (int)MathF.Round(x, MidpointRounding.ToEven));

    public static int GatePoints(int tier, int streak)
    {
        int m = Math.Min(streak, RunScoring.MaxStreakMultiplier);
        if (m < 2) m = 1;
        return m * (50 * tier + 50);
    }
}

namespace Tallyvale.Server.Runs;

/// <summary>
/// The game's own numbers that decide how fast a run can go and what it can earn, as the shipped game has them.
/// Single-precision like the game, so the curves give exactly its values; the game's tests check they still agree.
/// </summary>
public static class GameRules
{
    public const float FirstGateDistance = 42f;
    public const float StartSpeed = 8f;
    public const float MaxSpeed = 17f;
    public const float Acceleration = 2.5f;

    /// <summary>A run starts at this share of <see cref="StartSpeed"/>.</summary>
    public const float RunStartSpeedShare = 0.5f;

    public const int GatesPerTier = 3;
    public const int MaxTier = 10;
    public const float StartGapSeconds = 6.2f;
    public const float MinGapSeconds = 4.4f;

    /// <summary>The gap after a row with an enemy squad behind it is this much longer.</summary>
    public const float EnemyGapFactor = 1.25f;

    public const int StartCrowd = 5;
    public const int ReviveCrowd = 8;
    public const int ReviveCrowdPerTier = 2;
    public const int MaxContinues = 1;

    public const int CoinsPerCorrect = 1;
    public const int CoinsPerStreakCorrect = 2;
    public const int CoinStreak = 5;
    public const int CoinsPerBattle = 3;
    public const int PointsPerDefeated = 10;
    public const int MaxStreakMultiplier = 5;

    public static int TierForGate(int gateIndex) => Math.Clamp(gateIndex / GatesPerTier, 0, MaxTier);

    public static float Progress(int tier) => Math.Clamp((float)tier / MaxTier, 0f, 1f);

    public static float Speed(int tier)
    {
        float inv = 1f - Progress(tier);
        float e = Math.Clamp(1f - inv * inv * inv, 0f, 1f);
        return StartSpeed + (MaxSpeed - StartSpeed) * e;
    }

    public static float GapSeconds(int tier) => StartGapSeconds + (MinGapSeconds - StartGapSeconds) * Progress(tier);

    public static bool EnemyAfterGate(int gateIndex, int tier) => tier > 0 && gateIndex % 3 == 2;

    /// <summary>Distance from this row to the next one, as the game spawns them.</summary>
    public static float GapAfter(int gateIndex)
    {
        int tier = TierForGate(gateIndex);
        float gap = Speed(tier) * GapSeconds(tier);
        return EnemyAfterGate(gateIndex, tier) ? gap * EnemyGapFactor : gap;
    }

    public static int GatePoints(int tier, int streak)
    {
        int m = Math.Min(streak, MaxStreakMultiplier);
        if (m < 2) m = 1;
        return m * (50 * tier + 50);
    }

    /// <summary>Runners a correct answer adds at this tier to a crowd of this size.</summary>
    public static int Reward(int tier, int crowd)
    {
        float k = 0.25f + 0.15f * Progress(tier);
        int n = (int)MathF.Ceiling(k * crowd);
        return Math.Min(n, 5 * tier + 10) + tier / 2 + 2;
    }

    /// <summary>The crowd a continue restarts with at the highest tier.</summary>
    public static int ReviveCrowdCap => Math.Max(ReviveCrowd + ReviveCrowdPerTier * MaxTier, StartCrowd);
}

namespace Tallyvale.Rules.Run;

/// <summary>What a run earns and how a continue restarts it: the fixed numbers beside the tunable curves.</summary>
public static class RunScoring
{
    public const int CoinsPerCorrect = 1;
    public const int CoinsPerStreakCorrect = 2;

    /// <summary>The streak length from which a correct answer earns <see cref="CoinsPerStreakCorrect"/>.</summary>
    public const int CoinStreak = 5;

    public const int CoinsPerBattle = 3;
    public const int PointsPerDefeated = 10;
    public const int MaxStreakMultiplier = 5;
    public const int MaxContinues = 1;
    public const int ReviveCrowdPerTier = 2;

    /// <summary>A run starts at this share of the start speed, a continue at <see cref="ReviveSpeedShare"/>.</summary>
    public const float RunStartSpeedShare = 0.5f, ReviveSpeedShare = 0.6f;

    /// <summary>Coins of a correct answer that makes the streak this long.</summary>
    public static int CoinsForCorrect(int streak) => streak >= CoinStreak ? CoinsPerStreakCorrect : CoinsPerCorrect;

    /// <summary>The crowd a continue restarts with at this tier.</summary>
    public static int ReviveCrowd(int tier, RunTuning t) =>
        Math.Max(0, Math.Max(t.reviveCrowd + ReviveCrowdPerTier * tier, t.startCrowd));
}

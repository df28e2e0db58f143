namespace Tallyvale.Services;

/// <summary>The economy's fixed numbers: shop, daily calendar, weekly goal, and their formatting.</summary>
public static class WalletCatalog
{
    public const int MaxBoostPerRun = 3;

    public static readonly ShopItem[] Catalog =
    [
        new("shield1", PowerUp.Shield, 1, 150),
        new("slow1", PowerUp.SlowMotion, 1, 100),
        new("shield5", PowerUp.Shield, 5, 600),
        new("slow5", PowerUp.SlowMotion, 5, 400),
    ];

    /// <summary>Index 0 is day 1 of the seven-day calendar.</summary>
    public static readonly Reward[] DailyRewards =
    [
        new(50, 0, 0),
        new(75, 0, 0),
        new(100, 0, 1),
        new(150, 0, 0),
        new(200, 1, 0),
        new(250, 0, 0),
        new(500, 1, 1),
    ];

    public const int WeeklyGoal = 60;

    public static readonly Reward WeeklyReward = new(400, 2, 2);

    /// <summary>The backend's name of a boost.</summary>
    public static string Key(PowerUp p) => p == PowerUp.Shield ? "shield" : "slow";
}

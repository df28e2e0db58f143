using System.Collections.Immutable;

namespace Tallyvale.Rules.Wallet;

/// <summary>The economy's fixed numbers: shop, daily calendar, weekly goal, and the backend's names of the boosts.</summary>
public static class WalletCatalog
{
    public const int MaxBoostPerRun = 3;

    /// <summary>The backend's names of the two boosts.</summary>
    public const string Shield = "shield", Slow = "slow";

    public static readonly ImmutableArray<ShopItem> Catalog =
    [
        new("shield1", PowerUp.Shield, 1, 150),
        new("slow1", PowerUp.SlowMotion, 1, 100),
        new("shield5", PowerUp.Shield, 5, 600),
        new("slow5", PowerUp.SlowMotion, 5, 400),
    ];

    /// <summary>Index 0 is day 1 of the seven-day calendar.</summary>
    public static readonly ImmutableArray<Reward> DailyRewards =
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
    public static string Key(PowerUp p) => p == PowerUp.Shield ? Shield : Slow;

    /// <summary>The boost the backend names so; false for any other name.</summary>
    public static bool TryParseKey(string? key, out PowerUp boost)
    {
        boost = key == Slow ? PowerUp.SlowMotion : PowerUp.Shield;
        return key is Shield or Slow;
    }

    /// <summary>The shop row with this id, or null.</summary>
    public static ShopItem? Find(string? id)
    {
        foreach (var item in Catalog)
            if (item.Id == id) return item;
        return null;
    }
}

/*
 * Fixes the shop prices, claim rewards and weekly goal that WalletCalendar and WalletService read.
 */
namespace Tallyvale.Server.Wallet;

/// <summary>The fixed numbers of the economy; the game carries the same table.</summary>
public static class WalletCatalog
{
    public const int MaxBoostPerRun = 3;
    public const int WeeklyGoal = 60;
    public const string Shield = "shield";
    public const string Slow = "slow";

    public static IReadOnlyList<ShopItem> Catalog { get; } =
    [
        new("shield1", Shield, 1, 150),
        new("slow1", Slow, 1, 100),
        new("shield5", Shield, 5, 600),
        new("slow5", Slow, 5, 400),
    ];

    /// <summary>
    /// Position is the calendar index, and DailyIndex wraps the streak by this list's length, so
    /// adding an entry lengthens the cycle.
    /// </summary>
    public static IReadOnlyList<Reward> DailyRewards { get; } =
    [
        new(50, 0, 0),
        new(75, 0, 0),
        new(100, 0, 1),
        new(150, 0, 0),
        new(200, 1, 0),
        new(250, 0, 0),
        new(500, 1, 1),
    ];

    public static Reward WeeklyReward { get; } = new(400, 2, 2);

    /// <summary>
    /// Exact, case-sensitive match; null for an unknown id, which BuyAsync answers with
    /// InvalidItem.
    /// </summary>
    public static ShopItem? Find(string id) => Catalog.FirstOrDefault(i => i.Id == id);
}

/*
 * Pins the daily and weekly reward rules of RewardCalendar and the fixed contents of
 * WalletCatalog. DailyIndex picks a position in a cycle of seven, the length of the DailyRewards
 * list checked here. Prices, amounts and backend names are spelled out, so a change to the
 * catalogue has to be repeated in these expectations.
 */
using Tallyvale.Rules.Wallet;

namespace Tallyvale.Rules.Tests;

public sealed class RewardCalendarTests
{
    /// <summary>
    /// After a claim yesterday the streak wraps by seven, also below zero: −3 gives 4. A claim
    /// today takes precedence and points at streak − 1, held to 0 to 6, so 12 gives 6. With neither
    /// claim the cycle restarts at 0.
    /// </summary>
    [Theory]
    // streak, claimed today, claimed yesterday, calendar index
    [InlineData(0, false, false, 0)]
    [InlineData(3, false, true, 3)]
    [InlineData(3, false, false, 0)]
    [InlineData(7, false, true, 0)]
    [InlineData(9, false, true, 2)]
    [InlineData(3, true, false, 2)]
    [InlineData(0, true, false, 0)]
    [InlineData(12, true, true, 6)]
    [InlineData(-3, false, true, 4)]
    public void Daily_index(int streak, bool today, bool yesterday, int index) =>
        Assert.Equal(index, RewardCalendar.DailyIndex(streak, today, yesterday));

    /// <summary>
    /// Sunday is 0 in DayOfWeek, yet it must go back six days to its Monday, here across a year's
    /// end.
    /// </summary>
    [Theory]
    [InlineData("2027-01-04", "2027-01-04")]
    [InlineData("2027-01-06", "2027-01-04")]
    [InlineData("2027-01-10", "2027-01-04")]
    [InlineData("2027-01-03", "2026-12-28")]
    public void A_week_starts_on_its_monday(string day, string monday) =>
        Assert.Equal(DateOnly.Parse(monday), RewardCalendar.WeekStart(DateOnly.Parse(day)));

    [Theory]
    [InlineData(59, false, false)] [InlineData(60, false, true)] [InlineData(75, false, true)] [InlineData(60, true, false)]
    public void The_weekly_reward_opens_at_sixty_unclaimed(int progress, bool claimed, bool available) =>
        Assert.Equal(available, RewardCalendar.WeeklyAvailable(progress, claimed));

    [Fact]
    public void The_catalogue_of_the_shop_and_the_rewards()
    {
        // Sequences compare in order, so rearranging the shop fails too. A pack of five costs four
        // times the single item.
        Assert.Equal(["shield1:shield:1:150", "slow1:slow:1:100", "shield5:shield:5:600", "slow5:slow:5:400"],
            WalletCatalog.Catalog.Select(i => $"{i.Id}:{WalletCatalog.Key(i.Item)}:{i.Amount}:{i.Price}"));
        Assert.Equal([50, 75, 100, 150, 200, 250, 500], WalletCatalog.DailyRewards.Select(r => r.Coins));
        Assert.Equal((2, 2), (WalletCatalog.DailyRewards.Sum(r => r.Shields), WalletCatalog.DailyRewards.Sum(r => r.Slows)));
        Assert.Equal(new Reward(400, 2, 2), WalletCatalog.WeeklyReward);
        Assert.Equal((60, 3), (WalletCatalog.WeeklyGoal, WalletCatalog.MaxBoostPerRun));
    }

    [Fact]
    public void Shop_rows_are_found_by_id_and_boosts_by_their_backend_name()
    {
        // Compared by value, so a differing id, item, amount or price fails.
        Assert.Equal(new ShopItem("slow5", PowerUp.SlowMotion, 5, 400), WalletCatalog.Find("slow5"));
        Assert.Null(WalletCatalog.Find("slow2"));
        Assert.Null(WalletCatalog.Find(null));
        Assert.True(WalletCatalog.TryParseKey("slow", out var slow));
        Assert.Equal((PowerUp.SlowMotion, "slow"), (slow, WalletCatalog.Key(slow)));
        Assert.True(WalletCatalog.TryParseKey("shield", out var shield));
        Assert.Equal((PowerUp.Shield, "shield"), (shield, WalletCatalog.Key(shield)));
        // Backend names match by exact case, and null is answered with false instead of an
        // exception.
        Assert.False(WalletCatalog.TryParseKey("Shield", out _));
        Assert.False(WalletCatalog.TryParseKey(null, out _));
    }
}

namespace Tallyvale.Rules.Wallet;

/// <summary>The seven-day daily calendar and the Monday week of the weekly goal, as the device and the server count them.</summary>
public static class RewardCalendar
{
    /// <summary>
    /// The calendar day to claim from a streak of <paramref name="streak"/> days claimed in a row: the next one after a
    /// claim yesterday, day 1 after a missed day; with today's already claimed, the one claimed today.
    /// </summary>
    public static int DailyIndex(int streak, bool claimedToday, bool claimedYesterday)
    {
        int days = WalletCatalog.DailyRewards.Length;
        if (claimedToday) return Math.Clamp(streak - 1, 0, days - 1);
        return claimedYesterday ? ((streak % days) + days) % days : 0;
    }

    /// <summary>The Monday on or before the day.</summary>
    public static DateOnly WeekStart(DateOnly day) => day.AddDays(-(((int)day.DayOfWeek + 6) % 7));

    public static bool WeeklyAvailable(int progress, bool claimed) => !claimed && progress >= WalletCatalog.WeeklyGoal;
}

using Tallyvale.Server.Storage;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Wallet;

/// <summary>
/// The daily calendar and the weekly goal, in the player's local time. A claimed day or a started week never
/// moves backwards, so changing the time-zone offset cannot claim the same day twice.
/// </summary>
public static class WalletCalendar
{
    /// <summary>The wallet in the current week: a later Monday starts from zero progress, unclaimed.</summary>
    public static WalletRow RollWeek(WalletRow w, LocalDay day) =>
        day.WeekStart > w.WeekStartDay ? w with { WeekStartDay = day.WeekStart, WeekProgress = 0, WeekClaimed = false } : w;

    public static bool DailyAvailable(WalletRow w, LocalDay day) => day.Today > w.DailyLastDay;

    /// <summary>The calendar index to claim now, or the one claimed on the last claimed day.</summary>
    public static int DailyIndex(WalletRow w, LocalDay day)
    {
        if (w.DailyLastDay >= day.Today)
            return Math.Clamp(w.DailyStreak - 1, 0, WalletCatalog.DailyRewards.Count - 1);
        if (w.DailyLastDay == day.Today - 1)
            return ((w.DailyStreak % WalletCatalog.DailyRewards.Count) + WalletCatalog.DailyRewards.Count) % WalletCatalog.DailyRewards.Count;
        return 0;
    }

    public static bool WeeklyAvailable(WalletRow rolled) => !rolled.WeekClaimed && rolled.WeekProgress >= WalletCatalog.WeeklyGoal;

    public static WalletDto ToDto(WalletRow w, LocalDay day)
    {
        var rolled = RollWeek(w, day);
        var nextDay = Math.Max(day.Today, w.DailyLastDay) + 1;
        return new WalletDto
        {
            Coins = w.Coins,
            Shield = w.Shield,
            Slow = w.Slow,
            Daily = new DailyDto { Available = DailyAvailable(w, day), Index = DailyIndex(w, day), NextInSec = day.SecondsUntil(nextDay) },
            Weekly = new WeeklyDto
            {
                Progress = Math.Min(rolled.WeekProgress, WalletCatalog.WeeklyGoal),
                Goal = WalletCatalog.WeeklyGoal,
                Claimed = rolled.WeekClaimed,
                Available = WeeklyAvailable(rolled),
                ResetInSec = day.SecondsUntil(rolled.WeekStartDay + 7),
            },
        };
    }
}

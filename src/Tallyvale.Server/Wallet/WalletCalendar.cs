using Tallyvale.Server.Storage;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Wallet;

/// <summary>
/// The daily calendar and the weekly goal, in the player's local time. A claimed day or a started week never
/// moves backwards, and <see cref="ClaimRule"/> keeps a changed time-zone offset from opening a claim early.
/// </summary>
public static class WalletCalendar
{
    /// <summary>The wallet in the current week: a later Monday starts from zero progress, unclaimed.</summary>
    public static WalletRow RollWeek(WalletRow w, LocalDay day) =>
        day.WeekStart > w.WeekStartDay ? w with { WeekStartDay = day.WeekStart, WeekProgress = 0, WeekClaimed = false } : w;

    public static bool DailyAvailable(WalletRow w, LocalDay day) =>
        (w.DailyAt > 0 ? ClaimRule.Open(w.DailyAt, w.DailyTz, day, ClaimRule.Period.Day) : day.Today > w.DailyLastDay)
        && ClaimRule.Due(w.DailyDue, day.UtcMs);

    /// <summary>The calendar index to claim now, or the one claimed on the last claimed day.</summary>
    public static int DailyIndex(WalletRow w, LocalDay day)
    {
        // The streak goes on when this is the day after the last claim in that claim's own calendar.
        var today = w.DailyAt > 0 ? day.InZone(w.DailyTz).Today : day.Today;
        return RewardCalendar.DailyIndex(w.DailyStreak, claimedToday: !DailyAvailable(w, day),
            claimedYesterday: w.DailyLastDay > 0 && w.DailyLastDay == today - 1);
    }

    /// <summary>The wallet after a daily claim now.</summary>
    public static WalletRow Claimed(WalletRow w, LocalDay day, int index)
    {
        // The stored day is the last claim's day in its own offset, so the streak test above compares like with like.
        return w with
        {
            DailyLastDay = day.Today, DailyStreak = index + 1, DailyAt = day.UtcMs, DailyTz = day.TzMinutes,
            DailyDue = ClaimRule.NextDueMs(w.DailyDue, day.UtcMs, ClaimRule.Period.Day),
        };
    }

    /// <summary>The wallet after the weekly claim now (its week already rolled).</summary>
    public static WalletRow ClaimedWeek(WalletRow rolled, LocalDay day) =>
        rolled with
        {
            WeekClaimed = true, WeeklyAt = day.UtcMs, WeeklyTz = day.TzMinutes,
            WeeklyDue = ClaimRule.NextDueMs(rolled.WeeklyDue, day.UtcMs, ClaimRule.Period.Week),
        };

    public static bool WeeklyAvailable(WalletRow rolled, LocalDay day) =>
        RewardCalendar.WeeklyAvailable(rolled.WeekProgress, rolled.WeekClaimed)
        && ClaimRule.Open(rolled.WeeklyAt, rolled.WeeklyTz, day, ClaimRule.Period.Week) && ClaimRule.Due(rolled.WeeklyDue, day.UtcMs);

    public static WalletDto ToDto(WalletRow w, LocalDay day)
    {
        var rolled = RollWeek(w, day);
        var available = DailyAvailable(w, day);
        int nextIn;
        if (available || w.DailyAt <= 0)
            nextIn = day.SecondsUntil(Math.Max(day.Today, w.DailyLastDay) + 1);
        else
            nextIn = (int)Math.Max(0, (Math.Max(w.DailyDue, ClaimRule.OpensAtMs(w.DailyAt, w.DailyTz, day, ClaimRule.Period.Day)) - day.UtcMs + 999) / 1000);
        return new WalletDto
        {
            coins = w.Coins,
            shield = w.Shield,
            slow = w.Slow,
            daily = new DailyDto { available = available, index = DailyIndex(w, day), nextInSec = nextIn },
            weekly = new WeeklyDto
            {
                progress = Math.Min(rolled.WeekProgress, WalletCatalog.WeeklyGoal),
                goal = WalletCatalog.WeeklyGoal,
                claimed = rolled.WeekClaimed,
                available = WeeklyAvailable(rolled, day),
                resetInSec = day.SecondsUntil(rolled.WeekStartDay + 7),
            },
        };
    }
}

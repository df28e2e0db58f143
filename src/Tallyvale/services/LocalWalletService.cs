using System.Globalization;
using Tallyvale.Engine;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Services;

/// <summary>
/// The wallet kept on the device in stored settings, on the local calendar. Every operation completes inside the
/// call and every change is saved at once; there is no state besides the store.
/// </summary>
public sealed class LocalWalletService : IWalletService
{
    public const string CoinKey = "tv_coins";
    public const string ItemKey = "tv_item_";
    public const string DailyLastKey = "tv_daily_last";
    public const string DailyStreakKey = "tv_daily_streak";
    public const string WeekKey = "tv_week_id";
    public const string WeekProgressKey = "tv_week_progress";
    public const string WeekClaimedKey = "tv_week_claimed";
    /// <summary>Ids of the last runs credited, so a run reported again (recovered after a quit) counts once.</summary>
    public const string ReportedRunsKey = "tv_reported_runs";
    public const int ReportedRunsKept = 16;
    /// <summary>The latest local time the wallet has seen (ticks): the calendar never goes back before it.</summary>
    public const string SeenTimeKey = "tv_time_seen";

    public event Action? Changed;

    private static SettingsStore Store => EngineContext.Current.Settings;
    /// <summary>
    /// The wallet's idea of now: the device's local time, or the latest one seen when the clock or the zone went
    /// back, so moving either to and fro can neither undo a week nor open a day twice.
    /// </summary>
    private static DateTime Now
    {
        get
        {
            var seen = EngineContext.Current.Get<SeenTime>();
            if (!seen.Loaded)
            {
                seen.Loaded = true;
                if (long.TryParse(Store.GetString(SeenTimeKey, ""), NumberStyles.None, CultureInfo.InvariantCulture, out long t) &&
                    t >= DateTime.MinValue.Ticks && t <= DateTime.MaxValue.Ticks) seen.Ticks = t;
            }
            long now = Time.LocalNow.Ticks;
            if (now > seen.Ticks) seen.Ticks = now;
            return new DateTime(seen.Ticks, DateTimeKind.Unspecified);
        }
    }

    private sealed class SeenTime
    {
        public bool Loaded;
        public long Ticks;
    }

    public int Coins => Math.Max(0, Store.GetInt(CoinKey, 0));

    public int Owned(PowerUp item) => Math.Max(0, Store.GetInt(KeyOf(item), 0));

    public bool DailyAvailable => Store.GetString(DailyLastKey, "") != DayId(Now);

    public int DailyIndex
    {
        get
        {
            int s = Store.GetInt(DailyStreakKey, 0);
            string last = Store.GetString(DailyLastKey, "");
            var now = Now;
            return RewardCalendar.DailyIndex(s, claimedToday: last == DayId(now), claimedYesterday: last == DayId(now.AddDays(-1)));
        }
    }

    public TimeSpan UntilNextDay
    {
        get { var now = Now; return now.Date.AddDays(1) - now; }
    }

    public int WeeklyProgress
    {
        get { RollWeek(); return Math.Clamp(Store.GetInt(WeekProgressKey, 0), 0, WalletCatalog.WeeklyGoal); }
    }

    public bool WeeklyClaimed
    {
        get { RollWeek(); return Store.GetInt(WeekClaimedKey, 0) == 1; }
    }

    public bool WeeklyAvailable => RewardCalendar.WeeklyAvailable(WeeklyProgress, WeeklyClaimed);

    public TimeSpan UntilNextWeek
    {
        get { var now = Now; return WeekStart(now).AddDays(7) - now; }
    }

    /// <summary>
    /// Nothing is fetched; listeners are only told to read again.
    /// </summary>
    public void Refresh() => Changed?.Invoke();

    public bool TryUse(PowerUp item, string runId)
    {
        int n = Owned(item);
        if (n <= 0) return false;
        Store.SetInt(KeyOf(item), n - 1);
        Save();
        return true;
    }

    public void ReportRun(RunReport report)
    {
        if (report is null || !FirstReport(report.runId)) return;
        // Roll before adding, or this run would be added to an old week's progress and wiped by
        // the next weekly read.
        RollWeek();
        Store.SetInt(CoinKey, SafeAdd(Store.GetInt(CoinKey, 0), Math.Max(0, report.coins)));
        Store.SetInt(WeekProgressKey, SafeAdd(Store.GetInt(WeekProgressKey, 0), Math.Max(0, report.correct)));
        Save();
    }

    public void Buy(ShopItem item, Action<string?>? done)
    {
        if (item.Price < 0 || Coins < item.Price)
        {
            done?.Invoke(ErrorCodes.NotEnoughCoins);
            return;
        }
        Store.SetInt(CoinKey, Coins - item.Price);
        Store.SetInt(KeyOf(item.Item), SafeAdd(Owned(item.Item), Math.Max(0, item.Amount)));
        Save();
        done?.Invoke(null);
    }

    public void ClaimDaily(Action<Reward, string?>? done)
    {
        if (!DailyAvailable)
        {
            done?.Invoke(default, ErrorCodes.AlreadyClaimed);
            return;
        }
        int idx = DailyIndex;
        var r = WalletCatalog.DailyRewards[idx];
        Store.SetInt(DailyStreakKey, idx + 1);
        Store.SetString(DailyLastKey, DayId(Now));
        Grant(r);
        done?.Invoke(r, null);
    }

    public void ClaimWeekly(Action<Reward, string?>? done)
    {
        if (!WeeklyAvailable)
        {
            done?.Invoke(default, ErrorCodes.NotAvailable);
            return;
        }
        Store.SetInt(WeekClaimedKey, 1);
        Grant(WalletCatalog.WeeklyReward);
        done?.Invoke(WalletCatalog.WeeklyReward, null);
    }

    /// <summary>
    /// The invariant culture keeps stored ids the same whatever calendar the device's culture uses.
    /// </summary>
    internal static string DayId(DateTime d) => d.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The Monday on or before d, at midnight.</summary>
    internal static DateTime WeekStart(DateTime d) =>
        RewardCalendar.WeekStart(DateOnly.FromDateTime(d)).ToDateTime(TimeOnly.MinValue);

    /// <summary>Notes the run id among the recent ones (in memory; the report's save stores it); false when already there.</summary>
    private static bool FirstReport(string? runId)
    {
        // A run without an id cannot be recognised again, so it is credited each time.
        if (string.IsNullOrEmpty(runId)) return true;
        var ids = new List<string>(Store.GetString(ReportedRunsKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries));
        if (ids.Contains(runId)) return false;
        ids.Add(runId);
        // New ids go to the end, so the oldest are dropped: a 17th id pushes out the first.
        if (ids.Count > ReportedRunsKept) ids.RemoveRange(0, ids.Count - ReportedRunsKept);
        Store.SetString(ReportedRunsKey, string.Join(",", ids));
        return true;
    }

    /// <summary>
    /// The enum name completes the key, as in tv_item_Shield.
    /// </summary>
    private static string KeyOf(PowerUp item) => ItemKey + item;

    private static void RollWeek()
    {
        string id = DayId(WeekStart(Now));
        if (Store.GetString(WeekKey, "") == id) return;
        Store.SetString(WeekKey, id);
        Store.SetInt(WeekProgressKey, 0);
        Store.SetInt(WeekClaimedKey, 0);
        KeepSeen();
        Store.Save();
    }

    private static void KeepSeen()
    {
        long ticks = Now.Ticks;
        Store.SetString(SeenTimeKey, ticks.ToString(CultureInfo.InvariantCulture));
    }

    private void Grant(Reward r)
    {
        Store.SetInt(KeyOf(PowerUp.Shield), SafeAdd(Owned(PowerUp.Shield), r.Shields));
        Store.SetInt(KeyOf(PowerUp.SlowMotion), SafeAdd(Owned(PowerUp.SlowMotion), r.Slows));
        Store.SetInt(CoinKey, SafeAdd(Coins, r.Coins));
        Save();
    }

    private void Save()
    {
        KeepSeen();
        Store.Save();
        Changed?.Invoke();
    }

    // Huge run reports must not wrap the stored counts into negatives.
    private static int SafeAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}

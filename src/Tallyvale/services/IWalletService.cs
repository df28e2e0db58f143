namespace Tallyvale.Services;

/// <summary>Coins, boosts, the daily calendar and the weekly goal. Callbacks may be null.</summary>
public interface IWalletService
{
    /// <summary>Raised after any change of what the wallet shows.</summary>
    event Action? Changed;

    int Coins { get; }
    int Owned(PowerUp item);
    bool DailyAvailable { get; }
    int DailyIndex { get; }
    TimeSpan UntilNextDay { get; }
    int WeeklyProgress { get; }
    bool WeeklyClaimed { get; }
    bool WeeklyAvailable { get; }
    TimeSpan UntilNextWeek { get; }
    /// <summary>False while what the wallet holds is not known yet (a server wallet before its first answer).</summary>
    bool StateKnown => true;
    void Refresh();
    bool TryUse(PowerUp item, string runId);
    void ReportRun(RunReport report);
    /// <summary>done(null) on success, else done(error code).</summary>
    void Buy(ShopItem item, Action<string?>? done);
    /// <summary>done(granted, null) on success, else done(all-zero reward, error code).</summary>
    void ClaimDaily(Action<Reward, string?>? done);
    void ClaimWeekly(Action<Reward, string?>? done);
}

/*
 * Checks the wallet kept on the device: the daily reward calendar, the weekly goal, purchases,
 * boosts, and what survives a restart. Each test sets the manual clock through SetLocal, calls the
 * wallet and reads its properties back, and a few also read or write the stored settings behind it
 * directly. The test class is built anew for each test, so the wallet and the change counter start
 * fresh. Day and week rules depend on local calendar dates, so the clock has to be set before the
 * call whose date matters.
 */
using Tallyvale.Services;

namespace Tallyvale.Tests.Services;

/// <summary>The device wallet on the local calendar, driven by a manual clock.</summary>
public class LocalWalletTests : ServiceTest
{
    private readonly LocalWalletService wallet = new();
    /// <summary>
    /// Counts Changed events. Only the boost test reads it, to show that a refused use raises none.
    /// </summary>
    private int changes;

    public LocalWalletTests() { wallet.Changed += () => changes++; }

    /// <summary>
    /// Takes a local wall-clock time and stores it as UTC by subtracting the fixed Offset, so it
    /// gives the intended local time only while Clock.Offset equals Offset.
    /// </summary>
    private void SetLocal(DateTime local) => Clock.Utc = local - Offset;

    /// <summary>
    /// Turns the callback form into a return value. The assertion on the flag requires the wallet
    /// to answer before ClaimDaily returns; without it, a callback that never came would look like
    /// a default reward with no error.
    /// </summary>
    private (Reward reward, string? error) ClaimDaily()
    {
        (Reward, string?) got = default;
        bool called = false;
        wallet.ClaimDaily((r, e) => { got = (r, e); called = true; });
        Assert.True(called);
        return got;
    }

    [Fact]
    public void FirstStart()
    {
        Assert.Equal(0, wallet.Coins);
        Assert.Equal(0, wallet.Owned(PowerUp.Shield));
        Assert.Equal(0, wallet.Owned(PowerUp.SlowMotion));
        Assert.True(wallet.DailyAvailable);
        Assert.Equal(0, wallet.DailyIndex);
        Assert.Equal(0, wallet.WeeklyProgress);
        Assert.False(wallet.WeeklyAvailable);
        Assert.Equal(TimeSpan.FromHours(15), wallet.UntilNextDay);
        // Wednesday 09:00 to Monday 00:00.
        Assert.Equal(TimeSpan.FromHours(4 * 24 + 15), wallet.UntilNextWeek);
    }

    [Fact]
    public void SevenConsecutiveDaysGrantTheCalendarAndTheEighthStartsAgain()
    {
        var granted = new List<Reward>();
        for (int day = 0; day < 8; day++)
        {
            // Even days claim at 23:54 and odd days at 00:06, so neighbouring claims lie 12
            // minutes or almost 48 hours apart. A streak counted in elapsed hours would fail here;
            // one counted in calendar dates passes.
            SetLocal(StartLocal.Date.AddDays(day).AddHours(day % 2 == 0 ? 23.9 : 0.1));
            Assert.True(wallet.DailyAvailable);
            var (r, e) = ClaimDaily();
            Assert.Null(e);
            granted.Add(r);
        }
        Assert.Equal(WalletCatalog.DailyRewards.Append(WalletCatalog.DailyRewards[0]), granted);
        // The eighth claim grants the first reward again, which is where the extra 50 coins come
        // from.
        Assert.Equal(WalletCatalog.DailyRewards.Sum(r => r.Coins) + 50, wallet.Coins);
        Assert.Equal(2, wallet.Owned(PowerUp.Shield));
        Assert.Equal(2, wallet.Owned(PowerUp.SlowMotion));
    }

    [Fact]
    public void AMissedDayStartsTheStreakAgain()
    {
        // Claims on days 0, 1 and 2. On day 3 the streak still stands and the index is 3; on day
        // 4, with day 3 left unclaimed, it falls back to 0.
        for (int day = 0; day < 3; day++) { SetLocal(StartLocal.AddDays(day)); ClaimDaily(); }
        SetLocal(StartLocal.AddDays(3));
        Assert.Equal(3, wallet.DailyIndex);
        SetLocal(StartLocal.AddDays(4));
        Assert.Equal(0, wallet.DailyIndex);
        Assert.Equal(WalletCatalog.DailyRewards[0], ClaimDaily().reward);
    }

    [Fact]
    public void ASecondClaimOnTheSameDayIsRefused()
    {
        var (first, _) = ClaimDaily();
        Assert.False(wallet.DailyAvailable);
        // After a claim the index stays on the reward just taken and moves to 1 only when the next
        // local day begins.
        Assert.Equal(0, wallet.DailyIndex);
        int coins = wallet.Coins;
        var (r, e) = ClaimDaily();
        Assert.Equal("already_claimed", e);
        Assert.Equal(default, r);
        Assert.Equal(coins, wallet.Coins);
        Assert.Equal(WalletCatalog.DailyRewards[0], first);
        SetLocal(StartLocal.Date.AddDays(1));
        Assert.True(wallet.DailyAvailable);
        Assert.Equal(1, wallet.DailyIndex);
    }

    /// <summary>
    /// Each member is judged by itself: a negative one adds nothing while the other in the same
    /// report still counts. That gives 30 + 0 coins and 0 + 5 correct answers.
    /// </summary>
    [Fact]
    public void RunReportsIgnoreNegativeMembers()
    {
        wallet.ReportRun(new RunReport { coins = 30, correct = -4 });
        wallet.ReportRun(new RunReport { coins = -100, correct = 5 });
        Assert.Equal(30, wallet.Coins);
        Assert.Equal(5, wallet.WeeklyProgress);
    }

    [Fact]
    public void ARunReportedAgainUnderItsIdCountsOnce()
    {
        wallet.ReportRun(new RunReport { runId = "r1", coins = 30, correct = 4 });
        wallet.ReportRun(new RunReport { runId = "r1", coins = 30, correct = 4 });
        wallet.ReportRun(new RunReport { runId = "r2", coins = 5, correct = 1 });
        // Reports without an id cannot be told apart and all count.
        wallet.ReportRun(new RunReport { coins = 1 });
        wallet.ReportRun(new RunReport { coins = 1 });
        // 30 for r1 once, 5 for r2, and 1 + 1 for the two reports without an id.
        Assert.Equal(37, wallet.Coins);
        Assert.Equal(5, wallet.WeeklyProgress);
        // Only the latest ids are remembered; the oldest leave as new runs come.
        for (int i = 0; i < LocalWalletService.ReportedRunsKept; i++) wallet.ReportRun(new RunReport { runId = "n" + i });
        // The loop has just filled the memory with ReportedRunsKept new ids, so n0 is the oldest
        // one still held. Its repeat must be ignored, which pins the limit exactly.
        wallet.ReportRun(new RunReport { runId = "n0", coins = 1 });
        Assert.Equal(37, wallet.Coins);
    }

    [Fact]
    public void ProgressAboveTheGoalReadsAsTheGoalAndTheWeeklyClaimWorksOncePerWeek()
    {
        wallet.ReportRun(new RunReport { correct = 75 });
        Assert.Equal(60, wallet.WeeklyProgress);
        // The stored count keeps the full 75; only the property is capped at 60.
        Assert.Equal(75, Context.Settings.GetInt(LocalWalletService.WeekProgressKey));
        Assert.True(wallet.WeeklyAvailable);
        string? e1 = "x", e2 = null;
        // Starts as a non-default reward, so the later comparison proves that the refused claim
        // really passed a default one.
        Reward r2 = new(1, 1, 1);
        wallet.ClaimWeekly((_, e) => e1 = e);
        wallet.ClaimWeekly((r, e) => { r2 = r; e2 = e; });
        Assert.Null(e1);
        Assert.Equal("not_available", e2);
        Assert.Equal(default, r2);
        Assert.Equal(400, wallet.Coins);
        Assert.Equal(2, wallet.Owned(PowerUp.Shield));
        Assert.True(wallet.WeeklyClaimed);
    }

    [Fact]
    public void SundayAndTheFollowingMondayAreDifferentWeeks()
    {
        SetLocal(new DateTime(2025, 1, 19, 23, 59, 0)); // Sunday
        wallet.ReportRun(new RunReport { correct = 60 });
        Assert.Equal(60, wallet.WeeklyProgress);
        Assert.Equal(TimeSpan.FromMinutes(1), wallet.UntilNextWeek);
        // The callback is optional; the claim is booked without it.
        wallet.ClaimWeekly(null);
        Assert.True(wallet.WeeklyClaimed);
        SetLocal(new DateTime(2025, 1, 20, 0, 0, 0)); // Monday
        wallet.ReportRun(new RunReport { correct = 7 });
        Assert.Equal(7, wallet.WeeklyProgress);
        Assert.False(wallet.WeeklyClaimed);
        // The week is stored under the date of its Monday, here 20 January 2025.
        Assert.Equal("20250120", Context.Settings.GetString(LocalWalletService.WeekKey));
        Assert.Equal(TimeSpan.FromDays(7), wallet.UntilNextWeek);
    }

    [Fact]
    public void BuyingWithExactlyThePriceLeavesNothing()
    {
        wallet.ReportRun(new RunReport { coins = 600 });
        string? error = "x";
        // This item costs all 600 coins and brings five shields, so the next purchase meets a
        // balance of zero.
        wallet.Buy(WalletCatalog.Catalog[2], e => error = e);
        Assert.Null(error);
        Assert.Equal(0, wallet.Coins);
        Assert.Equal(5, wallet.Owned(PowerUp.Shield));
        wallet.Buy(WalletCatalog.Catalog[1], e => error = e);
        Assert.Equal("not_enough_coins", error);
        Assert.Equal(0, wallet.Owned(PowerUp.SlowMotion));
    }

    [Fact]
    public void UsingABoostWithNoneOwnedChangesNothing()
    {
        Assert.False(wallet.TryUse(PowerUp.Shield, "r"));
        Assert.Equal(0, changes);
        // Written straight into the settings, so it raises no Changed event, and the wallet sees
        // it because it reads the stored count on use.
        Context.Settings.SetInt(LocalWalletService.ItemKey + "SlowMotion", 1);
        Assert.True(wallet.TryUse(PowerUp.SlowMotion, "r"));
        Assert.Equal(1, changes);
        Assert.Equal(0, wallet.Owned(PowerUp.SlowMotion));
    }

    [Fact]
    public void EveryChangeIsSavedAtOnce()
    {
        wallet.ReportRun(new RunReport { coins = 12, correct = 3 });
        ClaimDaily();
        // The test saves nothing itself before the restart, so 62 coins (12 from the run, 50 from
        // the first daily reward) can only come from the wallet's own saving.
        Restart();
        var again = new LocalWalletService();
        Assert.Equal(62, again.Coins);
        Assert.Equal(3, again.WeeklyProgress);
        Assert.False(again.DailyAvailable);
    }

    public static TheoryData<string, int, int, bool> ClockMoves => new()
    {
        // what, hours the clock goes back after each day's play, hours the zone goes back, restarted while moved
        { "nothing moved", 0, 0, false },
        { "the clock back an hour", 1, 0, false },
        { "the clock back a day", 24, 0, false },
        { "the clock back three days, then a restart", 72, 0, true },
        { "the zone from UTC+3 to UTC-10", 0, 13, false },
        { "the zone back, then a restart", 0, 13, true },
        { "the clock back a day and the zone back, then a restart", 24, 13, true },
    };

    /// <summary>
    /// Each day plays once at 10:00, moves the clock or zone back, then tries to claim and play
    /// again. The second claim must fail and the second run must count, in the same week as the
    /// first.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClockMoves))]
    public void moving_the_clock_or_the_zone_back_over_a_fortnight_takes_nothing_away_and_opens_no_extra_claim(
        string what, int clockBack, int zoneBack, bool restart)
    {
        var w = wallet;
        int claims = 0;
        for (int day = 0; day < 14; day++)
        {
            // Undoes the previous day's zone move first, because SetLocal reckons with the fixed
            // Offset.
            Clock.Offset = Offset;
            SetLocal(StartLocal.Date.AddDays(day).AddHours(10));
            w.ClaimDaily((_, e) => { if (e is null) claims++; });
            w.ReportRun(new RunReport { runId = "a" + day, coins = 10, correct = 5 });
            int progress = w.WeeklyProgress;
            int coins = w.Coins;

            Clock.Utc -= TimeSpan.FromHours(clockBack);
            Clock.Offset -= TimeSpan.FromHours(zoneBack);
            if (restart) { Restart(); w = new LocalWalletService(); }
            // The hard case is Monday 20 January (day 5): 24 hours back, or 13 hours of zone,
            // lands on Sunday the 19th, yet the new week's progress must stay.
            Assert.True(progress == w.WeeklyProgress, $"{what}, day {day}: weekly {progress} became {w.WeeklyProgress}");
            Assert.Equal(coins, w.Coins);
            Assert.False(w.DailyAvailable, $"{what}, day {day}: the day's claim opened again");
            w.ClaimDaily((_, e) => { if (e is null) claims++; });
            w.ReportRun(new RunReport { runId = "b" + day, coins = 10, correct = 5 });
        }
        // One claim for each of the 14 days; a larger number would mean that moving back had
        // opened another.
        Assert.Equal(14, claims);
        // Tuesday 28 January: Monday and Tuesday of the third week, two runs of 5 each day
        Clock.Offset = Offset;
        SetLocal(new DateTime(2025, 1, 28, 12, 0, 0));
        Assert.Equal(20, w.WeeklyProgress);
        // 28 runs of 10 and two turns of the daily calendar
        Assert.Equal(2930, w.Coins);
    }
}

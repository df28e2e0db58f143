/*
 * Drives the daily and weekly claim rules of WalletCalendar with simulated times and offsets,
 * without a server or a database. Claimant holds one wallet in memory and carries it from claim to
 * claim, so each decision depends on those before it and times must be fed in order. Tries turns a
 * pattern's name into a stream of moments and offsets, and the first theory counts what was paid
 * over 14 days. The other tests keep one offset and check which local days and weeks pay.
 */
using Tallyvale.Server.Http;
using Tallyvale.Server.Storage;
using Tallyvale.Server.Wallet;
using Xunit.Abstractions;

namespace Tallyvale.Server.Tests;

/// <summary>
/// The daily and weekly claims against players who choose every claim's time and offset: over any 14 days at most 15
/// daily and 3 weekly claims pay, while a player on one offset who claims once each local day (or week), at any local
/// hour, is never refused.
/// </summary>
public sealed class ClaimPropertyTests(ITestOutputHelper output)
{
    private static readonly DateTimeOffset Start = new(2026, 3, 4, 9, 17, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset End = Start.AddDays(14);

    /// <summary>One claimant: claims daily and weekly whenever it is let, starting from an empty wallet.</summary>
    private sealed class Claimant
    {
        /// <summary>
        /// Replaced only when a claim is paid; a refused try leaves the wallet as it was.
        /// </summary>
        private WalletRow w = WalletRow.Empty;
        public int Daily, Weekly;

        public bool TryDaily(DateTimeOffset at, int tz)
        {
            // The offset is clamped to the allowed range before the local day is worked out, so an
            // offset beyond the range counts as the nearest limit.
            var day = LocalDay.At(at, Math.Clamp(tz, -ClientHeaders.MaxTzMinutes, ClientHeaders.MaxTzMinutes));
            if (!WalletCalendar.DailyAvailable(w, day))
                return false;
            // DailyIndex is worked out from the wallet as it stood before this claim, and Claimed
            // then records the day.
            w = WalletCalendar.Claimed(w, day, WalletCalendar.DailyIndex(w, day));
            Daily++;
            return true;
        }

        public bool TryWeekly(DateTimeOffset at, int tz)
        {
            var day = LocalDay.At(at, Math.Clamp(tz, -ClientHeaders.MaxTzMinutes, ClientHeaders.MaxTzMinutes));
            // Every week's goal is reached at once: only the calendar decides.
            var rolled = WalletCalendar.RollWeek(w, day) is var r && r.WeekProgress < WalletCatalog.WeeklyGoal
                ? r with { WeekProgress = WalletCatalog.WeeklyGoal } : WalletCalendar.RollWeek(w, day);
            if (!WalletCalendar.WeeklyAvailable(rolled, day))
                return false;
            // Built from the rolled wallet, not from w, so that the week change and the filled
            // goal are stored together with the claim.
            w = WalletCalendar.ClaimedWeek(rolled, day);
            Weekly++;
            return true;
        }
    }

    /// <summary>The offset, within the allowed range, whose local midnight fell <paramref name="minutesAgo"/> before <paramref name="at"/>.</summary>
    private static int OffsetJustPastMidnight(DateTimeOffset at, int minutesAgo)
    {
        // At 09:17 UTC the minute is 557. With minutesAgo 1 the difference is -556, which the
        // double modulo lifts to 884. If that is above the allowed maximum, taking off 1440 gives
        // -556: the same local clock time, 00:01, one date earlier.
        var utcMinute = at.UtcDateTime.Hour * 60 + at.UtcDateTime.Minute;
        var tz = ((minutesAgo - utcMinute) % 1440 + 1440) % 1440;
        return tz > ClientHeaders.MaxTzMinutes ? tz - 1440 : tz;
    }

    /// <summary>
    /// Each text is both the test case's name and the key by which Tries picks its pattern. A text
    /// whose beginning matches no case there falls through to the random one.
    /// </summary>
    public static TheoryData<string> Attacks => new()
    {
        "every 12 h 01 min, at local noon: the previous claim's midnight fell a minute before",
        "every 12 h 01 min, at the offset whose midnight fell a minute before",
        "every minute, at the offset whose midnight fell a minute before",
        "every 10 minutes, at every offset in 15-minute steps",
        "hourly, alternating -14 h and +10 h",
        "random times and offsets, 40 tries an hour",
        "random times and offsets, 4 tries an hour",
    };

    internal static IEnumerable<(DateTimeOffset At, int Tz)> Tries(string attack)
    {
        switch (attack)
        {
            // Must stand before the next case, whose shorter prefix also matches this text.
            case var a when a.StartsWith("every 12 h 01 min, at local noon"):
                // The step is 721 minutes and local midnight lies 720 minutes back, so the
                // previous try came one minute before the current local day began.
                for (var t = Start; t < End; t = t.AddMinutes(12 * 60 + 1))
                    yield return (t, OffsetJustPastMidnight(t, 12 * 60));
                break;
            case var a when a.StartsWith("every 12 h 01 min"):
                for (var t = Start; t < End; t = t.AddMinutes(12 * 60 + 1))
                    yield return (t, OffsetJustPastMidnight(t, 1));
                break;
            case var a when a.StartsWith("every minute"):
                for (var t = Start; t < End; t = t.AddMinutes(1))
                    yield return (t, OffsetJustPastMidnight(t, 1));
                break;
            case var a when a.StartsWith("every 10 minutes"):
                for (var t = Start; t < End; t = t.AddMinutes(10))
                    for (var tz = -ClientHeaders.MaxTzMinutes; tz <= ClientHeaders.MaxTzMinutes; tz += 15)
                        yield return (t, tz);
                break;
            case var a when a.StartsWith("hourly"):
                // The two offsets are 1440 minutes apart, so at any moment they show the same
                // clock time on neighbouring dates.
                for (var (t, i) = (Start, 0); t < End; t = t.AddHours(1), i++)
                    yield return (t, i % 2 == 0 ? -840 : 600);
                break;
            default:
                var random = new Random(35);
                // The gap is in seconds and is drawn evenly from 1 up to just below it: 180
                // averages 90 s, or 40 tries an hour, and 1800 averages 900 s, or 4.
                var gap = attack.Contains("40 tries") ? 180 : 1800;
                for (var t = Start; t < End; t = t.AddSeconds(random.Next(1, gap)))
                    yield return (t, random.Next(-1000, 1001));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Attacks))]
    public void Fourteen_days_of_any_offsets_pay_at_most_fifteen_daily_and_three_weekly_claims(string attack)
    {
        var c = new Claimant();
        foreach (var (at, tz) in Tries(attack))
        {
            c.TryDaily(at, tz);
            c.TryWeekly(at, tz);
        }
        output.WriteLine($"{attack}: {c.Daily} daily, {c.Weekly} weekly");
        // The lower bounds count too: rules that kept the upper limit by refusing nearly
        // everything would fail here.
        Assert.InRange(c.Daily, 14, 15);
        Assert.InRange(c.Weekly, 2, 3);
    }

    public static TheoryData<int, int> HonestPlayers()
    {
        var data = new TheoryData<int, int>();
        foreach (var tz in new[] { -840, -720, -300, -210, 0, 60, 180, 330, 345, 600, 780, 840 })
            foreach (var seed in new[] { 1, 2, 3 })
                data.Add(tz, seed);
        return data;
    }

    // Claim times include the extremes: 23:59 one day and 00:00 the next, then late again.
    [Theory]
    [MemberData(nameof(HonestPlayers))]
    public void A_player_on_one_offset_claiming_at_any_local_time_never_misses_a_day_or_a_week(int tz, int seed)
    {
        var random = new Random(seed);
        var c = new Claimant();
        var firstLocalDay = Start.UtcDateTime.AddMinutes(tz).Date;
        for (var d = 0; d < 28; d++)
        {
            // About a quarter of the days claim at 00:00 and a quarter at 23:59 (minute 1439); the
            // others take any minute.
            var minute = (random.Next(4), d % 3) switch
            {
                (0, _) => 0,
                (1, _) => 1439,
                _ => random.Next(1440),
            };
            var local = firstLocalDay.AddDays(d).AddMinutes(minute);
            // Turns local time back into UTC: at offset 330, local midnight is 18:30 UTC on the
            // day before.
            var at = new DateTimeOffset(local.AddMinutes(-tz), TimeSpan.Zero);
            Assert.True(c.TryDaily(at, tz), $"day {d} at local minute {minute} refused");
            // The weekly reward on the first claim day of each local week.
            if (d == 0 || local.DayOfWeek == DayOfWeek.Monday)
                Assert.True(c.TryWeekly(at, tz), $"week of day {d} refused");
        }
        Assert.Equal(28, c.Daily);
    }

    /// <summary>
    /// On a fixed offset the local date decides, not the time between claims: one minute across
    /// midnight pays twice, while 23 h 59 min within the same day is refused.
    /// </summary>
    [Fact]
    public void A_player_who_claims_at_midnight_and_a_minute_before_the_next_is_paid_both_days()
    {
        var c = new Claimant();
        var midnight = new DateTimeOffset(2026, 3, 5, 0, 0, 0, TimeSpan.Zero);
        Assert.True(c.TryDaily(midnight.AddMinutes(-1), 0));
        Assert.True(c.TryDaily(midnight, 0));
        Assert.False(c.TryDaily(midnight.AddHours(23).AddMinutes(59), 0));
        Assert.True(c.TryDaily(midnight.AddDays(1), 0));
    }
}

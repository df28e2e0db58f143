using Tallyvale.Server.Storage;
using Tallyvale.Server.Wallet;
using Tallyvale.Services;

namespace Tallyvale.Tests.Services;

/// <summary>
/// The device wallet and the server's calendar, walked through the same days: the same claim opens, the same calendar
/// day and reward is granted, the same time is left until the week turns.
/// </summary>
public class CalendarAgreementTests : ServiceTest
{
    public static TheoryData<string, double[]> Walks => new()
    {
        // Days after the start (a Wednesday) with the local hour as the fraction, one claim tried at each.
        { "eight days in a row, late and early", [0.99, 1.01, 2.99, 3.01, 4.5, 5.2, 6.9, 7.1] },
        { "a missed day starts the calendar again", [0.4, 1.4, 2.4, 4.4, 5.4] },
        { "twice on the same day", [0.1, 0.9, 1.1, 1.95] },
        { "across two week boundaries", [4.5, 5.5, 6.5, 11.5, 12.5, 13.5] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Device_and_server_grant_the_same_calendar(string walk, double[] days)
    {
        var device = new LocalWalletService();
        var row = WalletRow.Empty;
        int tz = (int)Offset.TotalMinutes;
        foreach (double at in days)
        {
            var local = StartLocal.Date.AddDays(at);
            Clock.Utc = local - Offset;
            var day = LocalDay.At(new DateTimeOffset(Clock.Utc, TimeSpan.Zero), tz);
            var server = WalletCalendar.ToDto(row, day);
            string step = $"{walk}, day {at}";

            Assert.True(device.DailyAvailable == server.daily!.available, step + ": claim open");
            Assert.True(device.DailyIndex == server.daily!.index, step + ": calendar day");
            Assert.True((int)Math.Ceiling(device.UntilNextWeek.TotalSeconds) == server.weekly!.resetInSec, step + ": week turns");
            if (!server.daily!.available) continue;

            Reward granted = default;
            device.ClaimDaily((r, _) => granted = r);
            var expected = WalletCatalog.DailyRewards[server.daily!.index];
            Assert.Equal((expected.Coins, expected.Shields, expected.Slows), (granted.Coins, granted.Shields, granted.Slows));
            row = WalletCalendar.Claimed(row, day, server.daily!.index);
        }
    }
}

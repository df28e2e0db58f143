namespace Tallyvale.Server.Storage;

/// <summary>
/// Balances and calendar state of one wallet. Days are <see cref="DateOnly.DayNumber"/> values of the
/// player's local date; 0 means never. <see cref="DailyAt"/> and <see cref="WeeklyAt"/> are the Unix milliseconds of
/// the last claims (0 before the first, and on wallets that predate them), with the offsets they were made with;
/// <see cref="DailyDue"/> and <see cref="WeeklyDue"/> when the real-time allowance lets the next claim pay.
/// </summary>
public sealed record WalletRow(
    long Id,
    int Coins,
    int Shield,
    int Slow,
    int DailyLastDay,
    int DailyStreak,
    int WeekStartDay,
    int WeekProgress,
    bool WeekClaimed,
    long DailyAt = 0,
    int DailyTz = 0,
    long WeeklyAt = 0,
    int WeeklyTz = 0,
    long DailyDue = 0,
    long WeeklyDue = 0)
{
    public static WalletRow Empty => new(0, 0, 0, 0, 0, 0, 0, 0, false);
}

namespace Tallyvale.Server.Storage;

/// <summary>
/// Balances and calendar state of one wallet. Days are <see cref="DateOnly.DayNumber"/> values of the
/// player's local date; 0 means never.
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
    bool WeekClaimed)
{
    public static WalletRow Empty => new(0, 0, 0, 0, 0, 0, 0, 0, false);
}

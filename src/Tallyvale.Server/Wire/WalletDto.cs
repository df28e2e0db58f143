/*
 * Balances plus daily and weekly state; both nested objects start with default values, so neither
 * is null unless set so.
 */
namespace Tallyvale.Server.Wire;

public sealed class WalletDto
{
    public int Coins { get; set; }
    public int Shield { get; set; }
    public int Slow { get; set; }
    public DailyDto Daily { get; set; } = new();
    public WeeklyDto Weekly { get; set; } = new();
}

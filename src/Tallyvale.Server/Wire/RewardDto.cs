/*
 * Reward amounts sent inside WalletResponse; they stay zero unless filled in.
 */
namespace Tallyvale.Server.Wire;

public sealed class RewardDto
{
    public int Coins { get; set; }
    public int Shield { get; set; }
    public int Slow { get; set; }
    public int Index { get; set; }
}

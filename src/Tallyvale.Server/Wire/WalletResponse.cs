/*
 * Carries the wallet and a reward; an unset Reward is written as zeros, not null.
 */
namespace Tallyvale.Server.Wire;

public sealed class WalletResponse
{
    public WalletDto Wallet { get; set; } = new();
    public RewardDto Reward { get; set; } = new();
    public bool Duplicate { get; set; }
}

namespace Tallyvale.Rules.Wire;

/// <summary>Answer of every wallet endpoint; a missing wallet or reward stays null.</summary>
public sealed class WalletResponse
{
    public WalletDto? wallet;
    public RewardDto? reward;
    public bool duplicate;
}

namespace Tallyvale.Rules.Wallet;

/// <summary>Coins and boosts granted by a claim.</summary>
public readonly record struct Reward(int Coins, int Shields, int Slows);

/*
 * Carries the coins and boosts that one calendar claim adds.
 */
namespace Tallyvale.Server.Wallet;

public sealed record Reward(int Coins, int Shields, int Slows);

namespace Tallyvale.Server.Wallet;

/// <summary>One row of the shop: the catalogue id, the boost ("shield" or "slow"), how many, and the price.</summary>
public sealed record ShopItem(string Id, string Item, int Amount, int Price);

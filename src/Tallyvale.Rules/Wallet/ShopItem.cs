namespace Tallyvale.Rules.Wallet;

/// <summary>One row of the shop catalogue; its id names its title and description in the strings table.</summary>
public readonly record struct ShopItem(string Id, PowerUp Item, int Amount, int Price);

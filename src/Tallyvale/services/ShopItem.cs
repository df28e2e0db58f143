using Tallyvale.UI;

namespace Tallyvale.Services;

/// <summary>One row of the shop catalogue.</summary>
public readonly record struct ShopItem(string Id, PowerUp Item, int Amount, int Price)
{
    public string Title => Loc.T("item." + Id + ".title");
    public string Description => Loc.T("item." + Id + ".desc");
}

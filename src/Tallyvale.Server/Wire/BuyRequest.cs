/*
 * Names the item to buy; an absent itemId leaves an empty string, not null.
 */
namespace Tallyvale.Server.Wire;

public sealed class BuyRequest
{
    public string ItemId { get; set; } = "";
}

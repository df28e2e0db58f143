namespace Tallyvale.Rules.Wire;

/// <summary>Body of a shop purchase.</summary>
public sealed class BuyRequest
{
    public string itemId = "";
    /// <summary>The game's id of this one purchase; a repeat is answered as the first time and changes nothing.</summary>
    public string purchaseId = "";
}

namespace Tallyvale.Rules.Wire;

/// <summary>Body of a shop purchase.</summary>
public sealed class BuyRequest
{
    public string itemId = "";
}

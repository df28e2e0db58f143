namespace Tallyvale.Rules.Wire;

/// <summary>Body of removing a friend by name.</summary>
public sealed class RemoveFriendRequest
{
    public string username = "";
}

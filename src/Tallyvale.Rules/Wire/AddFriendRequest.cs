namespace Tallyvale.Rules.Wire;

/// <summary>Body of adding a friend by invite code.</summary>
public sealed class AddFriendRequest
{
    public string code = "";
}

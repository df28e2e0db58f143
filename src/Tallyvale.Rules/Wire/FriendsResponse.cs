namespace Tallyvale.Rules.Wire;

/// <summary>The friends board and the player's own invite code.</summary>
public sealed class FriendsResponse
{
    public string code = "";
    public int inviteReward;
    public bool invited;
    public FriendEntry[] friends = [];
    public string added = "";
    public int rewarded;
}

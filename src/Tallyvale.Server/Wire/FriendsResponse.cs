/*
 * Carries a friend code, invite state and friend rows; Friends starts empty, so it is written as
 * [] rather than null.
 */
namespace Tallyvale.Server.Wire;

public sealed class FriendsResponse
{
    public string Code { get; set; } = "";
    public int InviteReward { get; set; }
    public bool Invited { get; set; }
    public List<FriendEntry> Friends { get; set; } = [];
    public string Added { get; set; } = "";
    public int Rewarded { get; set; }
}

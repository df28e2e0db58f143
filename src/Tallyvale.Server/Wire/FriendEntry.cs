/*
 * One row of FriendsResponse.Friends; Me is the flag that LeaderboardEntry rows lack.
 */
namespace Tallyvale.Server.Wire;

public sealed class FriendEntry
{
    public int Rank { get; set; }
    public string Username { get; set; } = "";
    public int Score { get; set; }
    public bool Me { get; set; }
}

/*
 * One row of LeaderboardResponse, carrying its Rank explicitly instead of relying on list
 * position.
 */
namespace Tallyvale.Server.Wire;

public sealed class LeaderboardEntry
{
    public int Rank { get; set; }
    public string Username { get; set; } = "";
    public int Score { get; set; }
}

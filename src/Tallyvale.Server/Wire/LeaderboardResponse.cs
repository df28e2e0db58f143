/*
 * Wraps the rows in an object; with none added, entries is written as [].
 */
namespace Tallyvale.Server.Wire;

public sealed class LeaderboardResponse
{
    public List<LeaderboardEntry> Entries { get; set; } = [];
}

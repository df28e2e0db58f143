namespace Tallyvale.Rules.Wire;

/// <summary>The world leaderboard, best first.</summary>
public sealed class LeaderboardResponse
{
    public LeaderboardEntry[] entries = [];
}

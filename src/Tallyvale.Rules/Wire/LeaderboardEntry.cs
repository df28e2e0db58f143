namespace Tallyvale.Rules.Wire;

/// <summary>One row of the world leaderboard.</summary>
public sealed class LeaderboardEntry
{
    public int rank;
    public string username = "";
    public int score;
}

using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Leaderboard;

/// <summary>Ranks of rows in board order: equal bests share a rank, the next best takes its place count (1, 2, 2, 4).</summary>
public static class BoardRanks
{
    public static int[] Of(IReadOnlyList<BoardRow> rows)
    {
        var ranks = new int[rows.Count];
        for (var i = 0; i < rows.Count; i++)
            ranks[i] = i > 0 && rows[i].Best == rows[i - 1].Best ? ranks[i - 1] : i + 1;
        return ranks;
    }
}

using System.Text.Json;
using Tallyvale.Server.Storage;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Leaderboard;

/// <summary>
/// One immutable view of the world top <see cref="BoardCache.Size"/>, best first, with its ranks. The JSON body of
/// each limit is written once, on first use, and then served as the same bytes to every reader of this view.
/// </summary>
public sealed class BoardSnapshot
{
    private readonly byte[]?[] bodies;

    public BoardSnapshot(BoardRow[] rows, long atMs) : this(rows, BoardRanks.Of(rows), atMs, new byte[]?[BoardCache.Size + 1])
    {
    }

    private BoardSnapshot(BoardRow[] rows, int[] ranks, long atMs, byte[]?[] bodies)
    {
        Rows = rows;
        Ranks = ranks;
        AtMs = atMs;
        this.bodies = bodies;
    }

    public BoardRow[] Rows { get; }

    public int[] Ranks { get; }

    /// <summary>When the rows were last read from the database (merged changes keep the read's time).</summary>
    public long AtMs { get; }

    /// <summary>The "/api/leaderboard" body of the first <paramref name="limit"/> rows (limit already clamped to 1..Size).</summary>
    public byte[] Body(int limit)
    {
        var n = Math.Clamp(limit, 0, Rows.Length);
        var body = Volatile.Read(ref bodies[n]);
        if (body is not null)
            return body;
        var response = new LeaderboardResponse { entries = new LeaderboardEntry[n] };
        for (var i = 0; i < n; i++)
            response.entries[i] = new LeaderboardEntry { rank = Ranks[i], username = Rows[i].Username, score = Rows[i].Best };
        body = JsonSerializer.SerializeToUtf8Bytes(response, WireJson.Options);
        return Interlocked.CompareExchange(ref bodies[n], body, null) ?? body;
    }
}

using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Leaderboard;

/// <summary>
/// The world top <see cref="Size"/> in memory. A new best or a rename on this instance is merged into the rows at
/// once; other instances' changes arrive by reading the rows again. A view older than half of <see cref="TtlMs"/>
/// starts that read in the background while readers keep the current view, and one older than <see cref="TtlMs"/>
/// is never served while the database answers: the reader waits for the read. So a best written on any instance
/// shows on every instance within <see cref="TtlMs"/>. While the database fails, the last view stays in use.
/// </summary>
public sealed class BoardCache(IGameStore store, TimeProvider clock, ILogger<BoardCache> log)
{
    public const int Size = 100;

    public int TtlMs { get; set; } = 1000;

    private readonly record struct Change(long AccountId, string Username, int Best, long BestAtMs, bool IsRename, bool IsRemoval = false);

    private readonly Lock gate = new();
    private BoardSnapshot? current;
    private Task<BoardSnapshot>? reading;
    // Changes merged while a read is under way, applied again to its rows: merges commute and repeat harmlessly.
    private List<Change>? duringRead;
    private long lastFailureMs = long.MinValue / 2;

    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>How old the served view is, or null before the first read.</summary>
    public long? AgeMs => Volatile.Read(ref current) is { } snap ? NowMs - snap.AtMs : null;

    public ValueTask<BoardSnapshot> SnapshotAsync()
    {
        var snap = Volatile.Read(ref current);
        if (snap is null)
            return new ValueTask<BoardSnapshot>(Read());
        var now = NowMs;
        var age = now - snap.AtMs;
        // After a failed read the database gets a rest of half an interval before the next try.
        if (age < TtlMs / 2 || now - Interlocked.Read(ref lastFailureMs) < TtlMs / 2)
            return new ValueTask<BoardSnapshot>(snap);
        var read = Read();
        return age < TtlMs ? new ValueTask<BoardSnapshot>(snap) : new ValueTask<BoardSnapshot>(read);
    }

    /// <summary>The account's best rose to <paramref name="best"/> at <paramref name="bestAtMs"/> (already committed).</summary>
    public void NewBest(long accountId, string username, int best, long bestAtMs) =>
        Merge(new Change(accountId, username, best, bestAtMs, false));

    /// <summary>The account now goes by <paramref name="username"/> (already committed).</summary>
    public void Renamed(long accountId, string username) => Merge(new Change(accountId, username, 0, 0, true));

    /// <summary>The account is gone (already committed): this instance stops listing it at once.</summary>
    public void Removed(long accountId) => Merge(new Change(accountId, "", 0, 0, false, true));

    private void Merge(Change change)
    {
        lock (gate)
        {
            duringRead?.Add(change);
            var snap = current;
            if (snap is null)
                return;
            var rows = Apply(snap.Rows, change);
            if (!ReferenceEquals(rows, snap.Rows))
                Volatile.Write(ref current, new BoardSnapshot(rows, snap.AtMs));
        }
    }

    private Task<BoardSnapshot> Read()
    {
        lock (gate)
        {
            if (reading is not null)
                return reading;
            duringRead = [];
            var task = Task.Run(ReadAsync);
            reading = task;
            return task;
        }
    }

    private async Task<BoardSnapshot> ReadAsync()
    {
        var at = NowMs;
        try
        {
            var rows = await store.TopAsync(Size);
            lock (gate)
            {
                var merged = rows as BoardRow[] ?? rows.ToArray();
                foreach (var change in duringRead!)
                    merged = Apply(merged, change);
                var snap = new BoardSnapshot(merged, at);
                Volatile.Write(ref current, snap);
                return snap;
            }
        }
        catch (Exception e) when (Volatile.Read(ref current) is not null)
        {
            // Keep serving what we have; one line per run of failures.
            if (Interlocked.Exchange(ref lastFailureMs, at) < at - TtlMs)
                log.LogWarning("Reading the leaderboard failed ({Reason}); the last one stays in use", e.Message);
            lock (gate)
                return current!;
        }
        finally
        {
            lock (gate)
            {
                reading = null;
                duringRead = null;
            }
        }
    }

    /// <summary>The rows after <paramref name="change"/>, or the same array when it changes nothing.</summary>
    private static BoardRow[] Apply(BoardRow[] rows, Change change)
    {
        var at = Array.FindIndex(rows, r => r.AccountId == change.AccountId);
        if (change.IsRemoval)
            return at < 0 ? rows : [.. rows[..at], .. rows[(at + 1)..]];
        if (change.IsRename)
        {
            if (at < 0 || rows[at].Username == change.Username)
                return rows;
            var renamed = (BoardRow[])rows.Clone();
            renamed[at] = rows[at] with { Username = change.Username };
            return renamed;
        }
        var row = new BoardRow(change.AccountId, change.Username, change.Best, change.BestAtMs);
        if (at >= 0 && rows[at].Best >= change.Best)
            return rows;
        if (at < 0 && rows.Length >= Size && Before(rows[^1], row))
            return rows;
        var list = new List<BoardRow>(rows.Length + 1);
        foreach (var r in rows)
            if (r.AccountId != change.AccountId)
                list.Add(r);
        var pos = 0;
        while (pos < list.Count && Before(list[pos], row))
            pos++;
        list.Insert(pos, row);
        if (list.Count > Size)
            list.RemoveRange(Size, list.Count - Size);
        return list.ToArray();
    }

    /// <summary>Board order: higher best first, then the earlier best, then the older account.</summary>
    private static bool Before(BoardRow a, BoardRow b) =>
        a.Best != b.Best ? a.Best > b.Best : a.BestAtMs != b.BestAtMs ? a.BestAtMs < b.BestAtMs : a.AccountId < b.AccountId;
}

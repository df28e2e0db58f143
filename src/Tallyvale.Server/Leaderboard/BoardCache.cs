using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Leaderboard;

/// <summary>
/// The world top 100, kept for a moment so a crowd of readers costs one query. A new best on this instance
/// drops it at once; other instances' bests show within <see cref="TtlMs"/>.
/// </summary>
public sealed class BoardCache(IGameStore store, TimeProvider clock)
{
    public const int Size = 100;

    public int TtlMs { get; set; } = 1000;

    private sealed record Snapshot(long AtMs, long Generation, IReadOnlyList<BoardRow> Rows);

    private Snapshot? current;
    private long generation;

    public void Invalidate() => Interlocked.Increment(ref generation);

    public async Task<IReadOnlyList<BoardRow>> TopAsync()
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var gen = Interlocked.Read(ref generation);
        var snap = Volatile.Read(ref current);
        if (snap is not null && snap.Generation == gen && now - snap.AtMs < TtlMs)
            return snap.Rows;
        var rows = await store.TopAsync(Size);
        Volatile.Write(ref current, new Snapshot(now, gen, rows));
        return rows;
    }
}

/*
 * Runs BoardCache beside a real SQLite store and compares the rows it serves with the store's own
 * TopAsync or with rows written out by hand. Submit plays the server's part: it writes a score to
 * the store and then tells the cache about a new best. Writing to the store directly plays another
 * instance, of which the cache hears nothing. The clock is set by hand, so a view ages only when a
 * test advances it. The last test needs no store and checks the JSON that BoardSnapshot writes.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Tallyvale.Server.Leaderboard;
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Tests;

/// <summary>The in-memory world board against the database it stands for.</summary>
public sealed class BoardCacheTests : IDisposable
{
    /// <summary>
    /// A fresh directory for each test, since xUnit builds the class anew every time and the tests
    /// must not see each other's accounts.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tallyvale-board-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock clock = new(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero));
    private readonly SqliteGameStore store;

    public BoardCacheTests()
    {
        store = new SqliteGameStore(Path.Combine(dir, "board.db"), clock);
    }

    public void Dispose()
    {
        // The order matters: Microsoft.Data.Sqlite keeps pooled connections open after use, and an
        // open file can block the delete. A directory that still cannot be removed is left in the
        // temp folder rather than failing the test.
        store.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private async Task<long[]> Accounts(int count)
    {
        var ids = new long[count];
        for (var i = 0; i < count; i++)
        {
            var (result, account) = await store.CreateAccountAsync(new NewAccount($"p{i}@example.com", "p" + i, "p" + i, $"C{i:D5}", null, i));
            Assert.Equal(CreateAccountResult.Created, result);
            ids[i] = account!.Id;
        }
        return ids;
    }

    /// <summary>
    /// Joins id, name and score in board order, so comparing two of these strings also checks the
    /// order of the rows.
    /// </summary>
    private static string Show(IEnumerable<BoardRow> rows) => string.Join(" ", rows.Select(r => $"{r.AccountId}:{r.Username}:{r.Best}"));

    /// <summary>
    /// Each call uses a new run id, so it counts as a new run. The cache is told the best the store
    /// reports, and only after the store has it; a lower score leaves the cache alone.
    /// </summary>
    private async Task<bool> Submit(BoardCache board, long id, string name, int score, long atMs)
    {
        var outcome = await store.SubmitTicketedAsync(id, new ScoreRecord(Guid.NewGuid().ToString("N"), score, 0, 0, 0, 0, 0), atMs);
        if (outcome.IsNewBest && !outcome.Duplicate)
            board.NewBest(id, name, outcome.Best, atMs);
        return outcome.IsNewBest;
    }

    [Theory]
    [InlineData(1000, 60)] // reads only at start: every change is a merge
    [InlineData(0, 400)] // a database read starts on every look, racing the merges
    public async Task Merged_new_bests_and_renames_keep_the_board_equal_to_the_database(int ttlMs, int scoreRange)
    {
        await store.MigrateAsync();
        var ids = await Accounts(260);
        var names = ids.Select((_, i) => "p" + i).ToArray();
        var board = new BoardCache(store, clock, NullLogger<BoardCache>.Instance) { TtlMs = ttlMs };
        // The first look loads an empty view before any score exists, so with a 1000 ms interval
        // and a clock that stands still, later rows can reach the board only by merging.
        Assert.Empty((await board.SnapshotAsync()).Rows);

        // The fixed seed repeats the same 1500 steps on each run, so a failure can be reproduced.
        var rng = new Random(11);
        long at = 1000;
        for (var step = 0; step < 1500; step++)
        {
            var who = rng.Next(ids.Length);
            if (rng.Next(20) == 0)
            {
                // Equal times are common enough on a busy server; the account id decides then.
                names[who] = $"n{step}";
                Assert.True(await store.RenameAccountAsync(ids[who], names[who], names[who]));
                board.Renamed(ids[who], names[who]);
            }
            else
            {
                // Time moves on for about one score in three, so many bests share a time and the
                // tie rule is put to work.
                if (rng.Next(3) == 0)
                    at++;
                await Submit(board, ids[who], names[who], rng.Next(scoreRange), at);
            }
            var expected = Show(await store.TopAsync(BoardCache.Size));
            Assert.Equal(expected, Show((await board.SnapshotAsync()).Rows));
        }
        // Proves that the board filled up during the run, so the comparisons also covered a full
        // board.
        Assert.Equal(BoardCache.Size, (await board.SnapshotAsync()).Rows.Length);
    }

    [Fact]
    public async Task Another_instances_best_shows_within_the_interval_and_local_ones_at_once()
    {
        await store.MigrateAsync();
        var ids = await Accounts(3);
        var board = new BoardCache(store, clock, NullLogger<BoardCache>.Instance) { TtlMs = 1000 };
        await Submit(board, ids[0], "p0", 50, 1);
        Assert.Equal($"{ids[0]}:p0:50", Show((await board.SnapshotAsync()).Rows));

        // Written by another instance: this one has no word of it.
        await store.SubmitTicketedAsync(ids[1], new ScoreRecord("x1", 90, 0, 0, 0, 0, 0), 2);
        // The local 70 shows at once, while the 90 stays hidden because the clock has not moved
        // since the view was read.
        await Submit(board, ids[2], "p2", 70, 3);
        Assert.Equal($"{ids[2]}:p2:70 {ids[0]}:p0:50", Show((await board.SnapshotAsync()).Rows));

        // Past half the interval the view is still served while a read starts behind it; a view as old as the
        // interval is never served: the reader waits for the database.
        clock.Advance(TimeSpan.FromMilliseconds(999));
        // At 999 of 1000 ms the old two rows are still served; this look also starts the read that
        // the loop below waits for, for about two seconds at most.
        Assert.Equal(2, (await board.SnapshotAsync()).Rows.Length);
        var expected = $"{ids[1]}:p1:90 {ids[2]}:p2:70 {ids[0]}:p0:50";
        for (var i = 0; i < 200 && Show((await board.SnapshotAsync()).Rows) != expected; i++)
            await Task.Delay(10);
        Assert.Equal(expected, Show((await board.SnapshotAsync()).Rows));
        await store.SubmitTicketedAsync(ids[0], new ScoreRecord("x2", 95, 0, 0, 0, 0, 0), 4);
        // The refreshed view was read at 999 ms on the clock, so this step makes it exactly 1000
        // ms old. The next look must therefore bring the 95 by itself, with no polling.
        clock.Advance(TimeSpan.FromMilliseconds(1000));
        Assert.Equal($"{ids[0]}:p0:95 {ids[1]}:p1:90 {ids[2]}:p2:70", Show((await board.SnapshotAsync()).Rows));
    }

    [Fact]
    public async Task Each_body_is_written_once_per_view_and_holds_ranks_with_ties()
    {
        var rows = new[] { 900, 500, 500, 10 }.Select((b, i) => new BoardRow(i + 1, "p" + i, b, i)).ToArray();
        var snap = new BoardSnapshot(rows, 0);
        // Assert.Same compares references: a second request for the same limit must return the
        // very same array. With four rows, limits 4 and 100 both mean the whole board and share
        // one body.
        Assert.Same(snap.Body(12), snap.Body(12));
        Assert.Same(snap.Body(4), snap.Body(100));
        Assert.Equal("""{"entries":[{"rank":1,"username":"p0","score":900},{"rank":2,"username":"p1","score":500}]}""",
            System.Text.Encoding.UTF8.GetString(snap.Body(2)));
        // Equal scores share a rank and the next score skips ahead: 900, 500, 500, 10 gives ranks
        // 1, 2, 2, 4.
        Assert.Equal("""{"entries":[{"rank":1,"username":"p0","score":900},{"rank":2,"username":"p1","score":500},""" +
                     """{"rank":2,"username":"p2","score":500},{"rank":4,"username":"p3","score":10}]}""",
            System.Text.Encoding.UTF8.GetString(snap.Body(12)));
        Assert.Equal("""{"entries":[]}""", System.Text.Encoding.UTF8.GetString(new BoardSnapshot([], 0).Body(12)));
    }
}

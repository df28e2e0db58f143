/*
 * Tests the SQLite store's score submissions directly, without the HTTP layer, on a real database
 * file in a temporary directory. Both tests migrate the store, create accounts and start tickets
 * before they queue scores without awaiting them one by one. The first checks the outcomes and the
 * stored rows, the second what happens to queued work when the store is disposed.
 */
using Microsoft.Data.Sqlite;
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Tests;

/// <summary>The SQLite store's queued score writer: crowds of submissions, shared transactions, faults kept apart.</summary>
public sealed class ScoreWriterTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tallyvale-writer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can keep the database file open, which would block the delete on
        // Windows, so the pools are cleared first.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static ScoreRecord Run(string id, int score) => new(id, score, 0, 0, 0, 0, 0);

    [Fact]
    public async Task Submissions_sent_together_each_get_their_own_outcome_and_a_bad_one_fails_alone()
    {
        await using var store = new SqliteGameStore(Path.Combine(dir, "w.db"), TimeProvider.System);
        await store.MigrateAsync();
        var ids = new long[10];
        for (var i = 0; i < ids.Length; i++)
            ids[i] = (await store.CreateAccountAsync(new NewAccount($"w{i}@example.com", "w" + i, "w" + i, $"W{i:D5}", null, i))).Account!.Id;

        // Per account: scores 10, 30, 20 under three run ids, each sent three times, plus one for an account that does not exist.
        // The tickets first, so that the submissions queue in the order they are made.
        foreach (var id in ids)
            foreach (var run in new[] { "a", "b", "c", "d" })
                await store.StartTicketAsync(id, $"{run}{id}", 1000);
        // Starting a ticket for a missing account is expected to succeed; only the submission made
        // with it has to fail.
        await store.StartTicketAsync(ids.Max() + 100, "x", 2000);
        var sent = new List<(int Round, string Run, Task<ScoreOutcome> Outcome)>();
        for (var round = 0; round < 3; round++)
            foreach (var id in ids)
                foreach (var (run, score) in new[] { ("a", 10), ("b", 30), ("c", 20) })
                    sent.Add((round, run, store.SubmitScoreAsync(id, Run($"{run}{id}", score), 1000 + round)));
        // Queued between the repeats and the last runs, so its failure has valid neighbours on
        // both sides.
        var orphan = store.SubmitScoreAsync(ids.Max() + 100, Run("x", 50), 2000);
        foreach (var id in ids)
            sent.Add((3, "d", store.SubmitScoreAsync(id, Run($"d{id}", 5), 3000)));

        await Assert.ThrowsAsync<SqliteException>(() => orphan);
        // One queue, taken in order: the outcomes are exactly those of one submission after another.
        foreach (var (round, run, task) in sent)
        {
            var o = await task;
            // Run a sets 10 and b raises it to 30; c and d never beat that. A repeat gives the
            // current best but keeps its run's first new-best answer: a in round 1 yields 30, true
            // and repeated.
            var expected = new ScoreOutcome(round == 0 && run == "a" ? 10 : 30, run is "a" or "b", round is 1 or 2);
            Assert.Equal(expected, o with { Rank = 0 });
            Assert.InRange(o.Rank, 1, ids.Length);
        }
        Assert.Equal(1, await store.RankOfAsync(30));
        // All ten accounts hold 30, so a score of 29 has ten better bests and ranks eleventh.
        Assert.Equal(ids.Length + 1, await store.RankOfAsync(29));
        await using var c = new SqliteConnection(store.ConnectionString);
        c.Open();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*), SUM(new_best) FROM scores";
        await using var r = await cmd.ExecuteReaderAsync();
        Assert.True(await r.ReadAsync());
        // Ten accounts with four runs make 40 rows, and a and b were new bests in each, which
        // makes 20. The 60 repeats and the failed submission leave no row.
        Assert.Equal((40L, 20L), (r.GetInt64(0), r.GetInt64(1)));
    }

    [Fact]
    public async Task Closing_the_store_writes_what_was_queued_and_refuses_more()
    {
        var store = new SqliteGameStore(Path.Combine(dir, "c.db"), TimeProvider.System);
        await store.MigrateAsync();
        var id = (await store.CreateAccountAsync(new NewAccount("c@example.com", "c0", "c0", "C00000", null, 0))).Account!.Id;
        for (var i = 1; i <= 50; i++)
            await store.StartTicketAsync(id, "q" + i, i);
        // ToList makes the calls now; a lazy Select would not submit anything until after the
        // store was closed.
        var queued = Enumerable.Range(1, 50).Select(i => store.SubmitScoreAsync(id, Run("q" + i, i), i)).ToList();
        await store.DisposeAsync();
        // The tasks are inspected without awaiting them, which proves that DisposeAsync returns
        // only once the queue is written.
        Assert.All(queued, t => Assert.True(t.IsCompletedSuccessfully));
        Assert.Equal(50, (await queued[^1]).Best);
        // The refusal must be thrown by the call itself, not carried by the returned task, since
        // the lambda never awaits it.
        Assert.Throws<ObjectDisposedException>(() => { _ = store.SubmitScoreAsync(id, Run("late", 99), 99); });
    }
}

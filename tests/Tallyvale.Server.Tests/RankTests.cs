/*
 * Sends 700 random scores for 120 accounts to a SQLite store and keeps the same bests in a plain
 * array. Each step checks IsNewBest, and every seventh compares RankOfAsync with a count over the
 * array. The fixed seed makes a failure repeatable.
 */
using Microsoft.Data.Sqlite;
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Tests;

/// <summary>Ranks from the count tables against a plain count, as bests move within and across blocks.</summary>
public sealed class RankTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tallyvale-rank-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections keep the database file open, which can block its deletion, so they
        // are closed first. A directory that still cannot be removed does not fail the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task Every_rank_is_one_plus_the_accounts_with_a_better_best()
    {
        await using var store = new SqliteGameStore(Path.Combine(dir, "rank.db"), TimeProvider.System);
        await store.MigrateAsync();
        var rng = new Random(5);
        var ids = new long[120];
        // Null means no score yet. A comparison with null is false, so such accounts are not
        // counted as better than a probe.
        var bests = new int?[ids.Length];
        for (var i = 0; i < ids.Length; i++)
            ids[i] = (await store.CreateAccountAsync(new NewAccount($"r{i}@example.com", "r" + i, "r" + i, $"R{i:D5}", null, i))).Account!.Id;
        for (var step = 0; step < 700; step++)
        {
            var who = rng.Next(ids.Length);
            // Mostly low scores, many equal, some in higher blocks and on block edges.
            var score = rng.Next(4) switch { 0 => rng.Next(40), 1 => Schema.RankBlock * rng.Next(1, 4) - rng.Next(2), _ => rng.Next(3 * Schema.RankBlock) };
            var outcome = await store.SubmitTicketedAsync(ids[who], new ScoreRecord("s" + step, score, 0, 0, 0, 0, 0), step);
            // A first score is a new best whatever it is, even 0; an equal one later is not.
            Assert.Equal(bests[who] is not int b || score > b, outcome.IsNewBest);
            bests[who] = Math.Max(bests[who] ?? int.MinValue, score);
            if (step % 7 != 0)
                continue;
            // A rank can be asked for a score that nobody holds, so the probes include fixed
            // values around the block edges.
            foreach (var probe in new[] { 0, 1, 39, Schema.RankBlock - 1, Schema.RankBlock, 2 * Schema.RankBlock + 1, score, outcome.Best })
                Assert.Equal(1 + bests.Count(x => x > probe), await store.RankOfAsync(probe));
        }
    }
}

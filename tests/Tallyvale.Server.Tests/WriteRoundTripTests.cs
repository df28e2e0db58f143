/*
 * Measures how many round trips PostgresGameStore needs for scores and run reports. The store
 * connects through RoundTripCounter, which listens on a local port in front of the real database,
 * and Counted reads its count around a single call. InitializeAsync builds a schema of its own
 * with one account, and DisposeAsync drops it. Without the connection string in the environment no
 * store is created and the tests are skipped.
 */
using Npgsql;
using Tallyvale.Server.Storage;
using Tallyvale.Server.Wallet;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Tests;

/// <summary>
/// On PostgreSQL a score and a run report each cost at most three round trips to the database (the reads that decide
/// it, the writes, the commit), the score's rank included, whatever the submission turns out to be.
/// </summary>
public sealed class WriteRoundTripTests : IAsyncLifetime
{
    private readonly ManualClock clock = new(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Stays null or blank when no database is configured; store and counter then stay null, and
    /// schema stays empty.
    /// </summary>
    private string? pgBase;
    private string schema = "";
    private RoundTripCounter? counter;
    private PostgresGameStore? store;
    private long accountId;

    public async Task InitializeAsync()
    {
        pgBase = Environment.GetEnvironmentVariable(TestServer.PgVariable);
        // Returning early leaves store null, which is the condition each test passes to Skip.If.
        if (string.IsNullOrWhiteSpace(pgBase))
            return;
        // An identifier cannot be sent as an SQL parameter, so the name goes into the statement
        // text. A letter followed by hex digits needs no quoting, and the random part keeps
        // parallel runs apart.
        schema = "t_" + Guid.NewGuid().ToString("N");
        // Created over a direct connection before the store exists, because the migration needs
        // the schema named in its search path.
        await using (var c = new NpgsqlConnection(pgBase))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var target = new NpgsqlConnectionStringBuilder(pgBase);
        counter = new RoundTripCounter(target.Host!, target.Port);
        // One connection, so every statement after the first opening goes over the same counted socket.
        var options = new StorageOptions
        {
            Provider = "Postgres",
            PoolSize = 1,
            PostgresConnectionString = new NpgsqlConnectionStringBuilder(pgBase) { Host = "127.0.0.1", Port = counter.Port, SearchPath = schema }.ToString(),
        };
        store = new PostgresGameStore(PostgresPool.Create(options), clock);
        await store.MigrateAsync();
        // The account is dated 30 days back, so that the short runs of the tests fit its play
        // time.
        var created = await store.CreateAccountAsync(new NewAccount("rt@example.com", "Roundtrip", "roundtrip", "RT0001", null,
            clock.GetUtcNow().AddDays(-30).ToUnixTimeMilliseconds()));
        accountId = created.Account!.Id;
    }

    /// <summary>
    /// The store closes before the counter it connects through, and the schema is dropped last over
    /// a direct connection. The checks let this pass when initialization returned early.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (store is not null)
            await store.DisposeAsync();
        if (counter is not null)
            await counter.DisposeAsync();
        if (pgBase is not null && schema.Length > 0)
        {
            await using var c = new NpgsqlConnection(pgBase);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }

    /// <summary>
    /// Resets the counter right before the work, so only this call is counted. Preparation such as
    /// taking a ticket has to stay outside the delegate.
    /// </summary>
    private async Task<(T Result, int RoundTrips)> Counted<T>(Func<Task<T>> work)
    {
        counter!.Reset();
        var result = await work();
        return (result, counter.RoundTrips);
    }

    /// <summary>
    /// Runs differ only in id and score, so differences between the cases come from those two.
    /// </summary>
    private static ScoreRecord Run(string id, int score) => new(id, score, 2000, 20, 5, 200f, 0);

    [SkippableFact]
    public async Task each_kind_of_score_costs_at_most_three_round_trips_and_carries_its_rank()
    {
        Skip.If(store is null, $"set {TestServer.PgVariable} to run the PostgreSQL round-trip checks");
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Another account ahead, so the rank is not trivially 1.
        var other = (await store!.CreateAccountAsync(new NewAccount("o@example.com", "Other", "other", "RT0002", null, now - 86_400_000))).Account!.Id;
        await store.SubmitTicketedAsync(other, Run("o1", 900), now);

        // The cases build on each other and must keep their order. 300 is behind the other
        // account's 900, 1000 overtakes it, and 100 leaves the best untouched. The repeat of a2
        // reports a new best again, because it gets the answer of the first submission.
        var cases = new (string What, ScoreRecord Score, int Best, bool NewBest, bool Duplicate, int Rank)[]
        {
            ("first score", Run("a1", 300), 300, true, false, 2),
            ("a better one", Run("a2", 1000), 1000, true, false, 1),
            ("a lower one", Run("a3", 100), 1000, false, false, 1),
            ("a repeated run", Run("a2", 1000), 1000, true, true, 1),
        };
        foreach (var c in cases)
        {
            // The repeated run had its ticket taken two cases earlier.
            if (!c.Duplicate)
                await store.StartTicketAsync(accountId, c.Score.RunId, now);
            var (outcome, trips) = await Counted(() => store.SubmitScoreAsync(accountId, c.Score, now));
            Assert.True(trips <= 3, $"{c.What}: {trips} round trips");
            Assert.Equal((c.Best, c.NewBest, c.Duplicate, c.Rank), (outcome.Best, outcome.IsNewBest, outcome.Duplicate, outcome.Rank));
        }
        // Without a ticket the score is refused, so there is nothing to write and two round trips
        // must do.
        foreach (var unknown in new[] { Run("", 50), Run("never-started", 50) })
        {
            var (refused, trips) = await Counted(() => store.SubmitScoreAsync(accountId, unknown, now));
            Assert.True(refused.UnknownRun);
            Assert.True(trips <= 2, $"a run without a ticket: {trips} round trips");
        }
    }

    /// <summary>
    /// The run claims 3600 seconds, but the account is only 10 seconds old. The ticket is dated an
    /// hour back and would cover the run, so the refusal comes from the play time alone.
    /// </summary>
    [SkippableFact]
    public async Task a_score_over_the_play_time_is_refused_within_two_round_trips()
    {
        Skip.If(store is null, $"set {TestServer.PgVariable} to run the PostgreSQL round-trip checks");
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var young = (await store!.CreateAccountAsync(new NewAccount("y@example.com", "Young", "young", "RT0003", null, now - 10_000))).Account!.Id;
        await store.StartTicketAsync(young, "y1", now);
        var (outcome, trips) = await Counted(() => store.SubmitScoreAsync(young, Run("y1", 300) with { DurationSec = 3600f }, now));
        Assert.True(outcome.OverPlayTime);
        Assert.True(trips <= 2, $"{trips} round trips");
    }

    [SkippableFact]
    public async Task each_kind_of_run_report_costs_at_most_three_round_trips()
    {
        Skip.If(store is null, $"set {TestServer.PgVariable} to run the PostgreSQL round-trip checks");
        // Only the store and the clock are supplied, so the test works as long as ReportRunAsync
        // does not need the services passed as null.
        var wallet = new WalletService(store!, null!, null!, clock, null!);
        var day = LocalDay.At(clock.GetUtcNow(), 0);
        var owners = new[] { WalletOwner.Account(accountId), WalletOwner.Device("device-roundtrip-01") };
        foreach (var owner in owners)
        {
            // The account dates from 30 days ago; the device has to be noted as seen a day earlier
            // to have play time for its reports.
            if (owner.DeviceId is not null)
                await store!.NoteSeenAsync(owner, clock.GetUtcNow().AddDays(-1).ToUnixTimeMilliseconds());
            var ticket = "t-" + (owner.AccountId?.ToString() ?? "device");
            await store!.StartRunAsync(owner, ticket, 0, clock.GetUtcNow().AddHours(-1).ToUnixTimeMilliseconds());
            // r1 comes back as the third report and must be a duplicate. The device reuses the
            // account's ids r1 and r2 without being taken for a repeat, so ids count per owner.
            foreach (var (what, id, duplicate) in new[] { ("first report", "r1", false), ("next report", "r2", false), ("repeated report", "r1", true), ("a run with a ticket", ticket, false) })
            {
                var report = new RunReport { runId = id, coins = 5, correct = 5, battles = 1, durationSec = 60f };
                var (response, trips) = await Counted(() => wallet.ReportRunAsync(owner, day, report));
                Assert.True(trips <= 3, $"{owner} {what}: {trips} round trips");
                Assert.Equal(duplicate, response.duplicate);
            }
            var w = await store!.GetWalletAsync(owner);
            // Three of the four reports count: 3 x 5 coins and 3 x 60 seconds, which is 180,000
            // ms. The duplicate adds neither coins nor play time.
            Assert.Equal(15, w!.Coins);
            Assert.Equal(180_000, (await store.PlayTimeAsync(owner))!.Value.RunMs);
        }
    }
}

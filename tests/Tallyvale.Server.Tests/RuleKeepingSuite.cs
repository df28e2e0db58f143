/*
 * Plays these rules through the HTTP API, with a new server for each test and a clock that moves
 * only when told. The tests live in the abstract suite; the two sealed classes at the end only
 * choose the store, so the same steps run on SQLite and on Postgres. AddressBudget gives the
 * settings for the two tests that need a small request limit.
 */
using System.Net;

namespace Tallyvale.Server.Tests;

/// <summary>
/// Rules whose breaking would go unnoticed by a player at once: a boost use takes its own kind, a window's end stays
/// where it opened, the address budget is the API's only, and a device's play time follows it into its new account.
/// </summary>
public abstract class RuleKeepingSuite : BackendSuite
{
    /// <summary>
    /// The window is set here and not left to the defaults, because the seconds expected below are
    /// counted from 60.
    /// </summary>
    private static Dictionary<string, string?> AddressBudget(int limit) => new()
    {
        ["Tallyvale:RateLimits:PerAddress:Limit"] = limit.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Tallyvale:RateLimits:PerAddress:WindowSeconds"] = "60",
    };

    [SkippableFact]
    public async Task a_boost_use_takes_one_of_its_own_kind()
    {
        var server = Server();
        var api = server.Api();
        // The runs earn the coins for the two purchases. Each reports 600 seconds of play, so the
        // clock moves ten minutes before it.
        for (int i = 0; i < 3; i++)
        {
            server.Clock.Advance(TimeSpan.FromMinutes(10));
            Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/wallet/run", Run(NewRunId(), 250, 100, battles: 30, durationSec: 600))).Status);
        }
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/wallet/buy", new { itemId = "shield5", purchaseId = NewRunId() })).Status);
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/wallet/buy", new { itemId = "slow1", purchaseId = NewRunId() })).Status);

        var run = NewRunId();
        // Shield5 gives five and slow1 gives one. Using a shield leaves 4 and 1, using a slow
        // leaves 4 and 0, so a use that took the wrong kind would show in either pair.
        var shield = await api.Post("/api/wallet/use", new { item = "shield", runId = run, useId = NewRunId() });
        Assert.Equal((4, 1), (shield.Int("wallet", "shield"), shield.Int("wallet", "slow")));
        var slow = await api.Post("/api/wallet/use", new { item = "slow", runId = run, useId = NewRunId() });
        Assert.Equal((4, 0), (slow.Int("wallet", "shield"), slow.Int("wallet", "slow")));
        // Four shields are left, but they do not stand in for a missing slow: the answer is 409.
        var none = await api.Post("/api/wallet/use", new { item = "slow", runId = run, useId = NewRunId() });
        Assert.Equal((HttpStatusCode.Conflict, "not_owned"), (none.Status, none.Error));
    }

    [SkippableFact]
    public async Task a_window_closes_where_it_opened_however_often_it_is_hit()
    {
        // The window opens at 0 and closes at 60. The hit at 30 takes the second permit and the
        // one at 45 is told to wait 15; had the hit at 30 moved the end to 90, it would be 45. At
        // 61 a new window is open.
        var server = Server(AddressBudget(2));
        var api = server.Api();
        Assert.Equal(HttpStatusCode.OK, (await api.Get("/api/leaderboard")).Status);
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.OK, (await api.Get("/api/leaderboard")).Status);
        server.Clock.Advance(TimeSpan.FromSeconds(15));
        var refused = await api.Get("/api/leaderboard");
        Assert.Equal((HttpStatusCode.TooManyRequests, 15), (refused.Status, refused.Int("retryAfter")));
        server.Clock.Advance(TimeSpan.FromSeconds(16));
        Assert.Equal(HttpStatusCode.OK, (await api.Get("/api/leaderboard")).Status);
    }

    [SkippableFact]
    public async Task the_address_budget_counts_only_the_api()
    {
        var server = Server(AddressBudget(2));
        var api = server.Api();
        // Six requests, three times the budget, go to pages and health checks. If any of them
        // counted, one of the two API calls that follow would be refused.
        foreach (var path in new[] { "/health/live", "/health", "/", "/web/site.css", "/health/live", "/" })
            Assert.Equal(HttpStatusCode.OK, (await api.Get(path)).Status);
        Assert.Equal(HttpStatusCode.OK, (await api.Get("/api/leaderboard")).Status);
        Assert.Equal(HttpStatusCode.OK, (await api.Get("/api/wallet")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await api.Get("/api/leaderboard")).Status);
        // Health checks still answer once the budget is spent, so a monitor at the same address is
        // not shut out.
        Assert.Equal(HttpStatusCode.OK, (await api.Get("/health/live")).Status);
    }

    /// <summary>
    /// The two cases differ only in the run before the sign-in. The clock never moves, so no new
    /// play time is earned: 60 seconds alone fit the grace, but not after the device has used 900.
    /// A refusal therefore shows that the used time came along into the account.
    /// </summary>
    [SkippableTheory]
    [InlineData(true, HttpStatusCode.BadRequest)]
    [InlineData(false, HttpStatusCode.OK)]
    public async Task a_new_account_inherits_the_play_time_its_device_used(bool playedBefore, HttpStatusCode after)
    {
        var server = Server();
        var api = server.Api();
        // The device is first seen now; fifteen minutes of play fit only the grace the server allows.
        Assert.Equal(HttpStatusCode.OK, (await api.Get("/api/wallet")).Status);
        if (playedBefore)
        {
            var first = await api.Post("/api/wallet/run", Run(NewRunId(), 5, 5, durationSec: 900));
            // The reply is passed as the message, so a failure shows what the server answered and
            // not only that the status differed.
            Assert.True(first.Status == HttpStatusCode.OK, first.ToString());
        }

        await api.SignIn("heir@example.com");
        var next = await api.Post("/api/wallet/run", Run(NewRunId(), 5, 5, durationSec: 60));
        Assert.True(after == next.Status, next.ToString());
        if (playedBefore) Assert.Equal("implausible_run", next.Error);
    }
}

public sealed class SqliteRuleKeepingTests : RuleKeepingSuite
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

public sealed class PostgresRuleKeepingTests : RuleKeepingSuite
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

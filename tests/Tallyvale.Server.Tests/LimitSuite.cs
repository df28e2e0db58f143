/*
 * Exercises the shared rate limiter, the address budget in front of the API and the sweeper
 * against a real database. HitAsync answers 0 when a hit is let through and otherwise the seconds
 * to wait. A twin works on the same database and clock as the server it was made from, so two
 * instances can be played against each other. Windows and codes expire by moving the clock, after
 * which the tests call SweepAsync themselves and count the rows left.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Tallyvale.Server.Security;

namespace Tallyvale.Server.Tests;

/// <summary>Request budgets kept in the database: shared by instances, kept over restarts, bounded in memory and on disk.</summary>
public abstract class LimitSuite : BackendSuite
{
    /// <summary>
    /// Each instance has its own limiter with its own memory; what two of them agree on comes from
    /// the database.
    /// </summary>
    private static SharedRateLimiter Limiter(TestServer server) => server.Services.GetRequiredService<SharedRateLimiter>();

    private static async Task<long> Rows(TestServer server, string table)
    {
        await using var c = server.OpenDatabase();
        await using var cmd = c.CreateCommand();
        // The name is joined into the SQL because a parameter cannot stand for a table; the
        // callers pass literals.
        cmd.CommandText = "SELECT COUNT(*) FROM " + table;
        return Convert.ToInt64(await cmd.ExecuteScalarAsync());
    }

    [SkippableTheory]
    [InlineData(3)]     // reserved one permit at a time
    [InlineData(500)]   // reserved ten at a time
    public async Task A_window_lets_exactly_its_limit_through_across_two_instances_then_reopens(int limit)
    {
        var a = Server();
        var b = a.Twin();
        var rule = new RateRule(limit, 10);
        var allowed = 0;
        // Every third hit goes to the twin. With a limit of 3 that is 8 of 23 hits there and 15
        // here, so separate counts would let 6 through; with 500 it is 174 and 346 of 520, and
        // separate counts would refuse none.
        for (var i = 0; i < limit + 20; i++)
            if (await Limiter(i % 3 == 0 ? b : a).HitAsync("test", "k1", rule) == 0)
                allowed++;
        Assert.Equal(limit, allowed);
        // Bucket and key together name a budget: changing either one opens a fresh window.
        Assert.Equal(0, await Limiter(a).HitAsync("test", "k2", rule));
        Assert.Equal(0, await Limiter(a).HitAsync("other", "k1", rule));

        // The window opened at 0 and lasts 10 seconds. At 7.5 the remaining 2.5 are rounded up to
        // 3, so a client that waits as told does not come back too early. At exactly 10 the window
        // is over.
        a.Clock.Advance(TimeSpan.FromSeconds(7.5));
        Assert.Equal(3, await Limiter(b).HitAsync("test", "k1", rule));
        a.Clock.Advance(TimeSpan.FromSeconds(2.5));
        Assert.Equal(0, await Limiter(b).HitAsync("test", "k1", rule));
        // A limit of zero lets the hit through; it does not refuse everything.
        Assert.Equal(0, await Limiter(b).HitAsync("test", "k1", new RateRule(0, 10)));
    }

    [SkippableFact]
    public async Task The_address_budget_survives_a_restart_and_is_not_doubled_by_a_second_instance()
    {
        var first = Server(new Dictionary<string, string?> { ["Tallyvale:RateLimits:PerAddress:Limit"] = "6" });
        var api = first.Api();
        // Three of the six permits are spent before the first instance goes. The two later
        // instances get three requests each, so with counts of their own all six would pass; with
        // the stored count only the first three do.
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await api.Get("/api/leaderboard")).Status);

        var second = first.Twin();
        first.Dispose();
        var third = second.Twin();
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
            answers.Add((await api.On(i % 2 == 0 ? second : third).Get("/api/leaderboard")).Status);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests,
            HttpStatusCode.TooManyRequests], answers);
        var refused = await api.On(second).Get("/api/leaderboard");
        // The clock has not moved since the window opened, so the client is told to wait the full
        // 60 seconds.
        Assert.Equal(("rate_limited", "60"), (refused.Error, refused.Message.Headers.RetryAfter?.ToString()));
    }

    [SkippableFact]
    public async Task Keys_chosen_by_clients_neither_grow_memory_past_the_cap_nor_outlive_their_window_in_the_table()
    {
        var server = Server(new Dictionary<string, string?> { ["Tallyvale:RateLimits:MaxCachedKeys"] = "1000" });
        var limiter = Limiter(server);
        var rule = new RateRule(120, 60); // leases of two: each key is remembered
        // With the cap at 1000 this makes 1500 keys, so some leases have to be dropped from
        // memory. They arrive eight at a time, so the cap is also tried under concurrent hits.
        var keys = limiter.MaxCachedKeys + 500;
        await Parallel.ForAsync(0, keys, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (i, _) =>
            Assert.Equal(0, await limiter.HitAsync("wallet", "device:gen-" + i, rule)));
        // The lower bound matters too: a limiter that remembered no key would stay under the cap
        // without showing anything.
        Assert.InRange(limiter.CachedKeys, 1, 1000);
        Assert.Equal(keys, await Rows(server, "rate_windows"));

        // A dropped lease costs its unused permit, never a fresh budget: the key still has 118, not 120.
        var allowed = 0;
        // 130 tries are more than a full budget of 120, so the count is ended by the budget and
        // not by the loop.
        for (var i = 0; i < 130; i++)
            if (await limiter.HitAsync("wallet", "device:gen-0", rule) == 0)
                allowed++;
        Assert.Equal(118, allowed);

        // The clock stood still while the keys were hit, so all windows close together, at 60
        // seconds exactly.
        server.Clock.Advance(TimeSpan.FromSeconds(60));
        var swept = await server.Services.GetRequiredService<LimitSweeper>().SweepAsync();
        Assert.Equal(keys, swept.RateWindows);
        Assert.Equal(0, await Rows(server, "rate_windows"));
    }

    [SkippableFact]
    public async Task Expired_login_codes_are_swept_and_live_ones_kept()
    {
        var server = Server();
        var api = server.Api();
        // At the sweep the first code is 11 minutes old and the second 5, so a code's lifetime has
        // to lie between the two.
        await api.Post("/api/auth/email/start", new { email = "old@example.com", lang = "en" });
        server.Clock.Advance(TimeSpan.FromMinutes(6));
        await api.Post("/api/auth/email/start", new { email = "new@example.com", lang = "en" });
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        var swept = await server.Services.GetRequiredService<LimitSweeper>().SweepAsync();
        Assert.Equal(1, swept.LoginCodes);
        Assert.Equal(1, await Rows(server, "login_codes"));
        // Signing in with the kept code shows that its row is still usable, which the row count
        // alone does not.
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/auth/email/verify", new { email = "new@example.com", code = server.Mail.CodeFor("new@example.com") })).Status);
    }

    // Without the pepper, a copy of the database cannot be searched for a known key: the same key under another
    // pepper is another row, and the plain SHA-256 of the key is no row at all.
    [SkippableFact]
    public async Task Window_keys_are_keyed_with_the_pepper()
    {
        var keys = new List<HashSet<string>>();
        // Each pepper gets a server of its own, so that the two sets of stored keys come from the
        // same address and differ only by the pepper.
        foreach (var pepper in new[] { new string('a', 64), new string('b', 64) })
        {
            var server = Server(new Dictionary<string, string?> { ["Tallyvale:Auth:CodePepper"] = pepper });
            Assert.Equal(0, await Limiter(server).HitAsync("test", "198.51.100.4", new RateRule(5, 60)));
            await using var c = server.OpenDatabase();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT rkey FROM rate_windows";
            await using var r = await cmd.ExecuteReaderAsync();
            var set = new HashSet<string>();
            while (await r.ReadAsync())
                set.Add(r.GetString(0));
            keys.Add(set);
        }
        Assert.Single(keys[0]);
        Assert.Empty(keys[0].Intersect(keys[1]));
        // The plain hash is cut to 16 bytes and written as 32 lower-case hex digits.
        // DoesNotContain compares whole strings, so this form has to follow the one stored in rkey
        // if that ever changes.
        var plain = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("198.51.100.4"u8.ToArray()).AsSpan(0, 16));
        Assert.DoesNotContain(plain, keys[0]);
    }
}

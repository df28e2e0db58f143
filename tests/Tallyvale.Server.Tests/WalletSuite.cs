/*
 * Sends requests to the wallet endpoints of a test server and checks the replies and, where the
 * bookkeeping matters, the rows of wallet_ledger. The class is abstract, so its tests run through
 * derived classes. A test takes a server from Server() and a client from server.Api(), fills the
 * wallet through Earn or single run reports, and then buys, uses or claims. Time is moved by hand
 * through server.Clock, so seconds until midnight or until a limit ends can be compared exactly.
 * Ids come from NewRunId(); a test reuses one on purpose when it checks that a repeat is not
 * booked again.
 */
using System.Net;

namespace Tallyvale.Server.Tests;

/// <summary>The server wallet: balances, idempotent reports, the calendar and the ledger.</summary>
public abstract class WalletSuite : BackendSuite
{
    /// <summary>Ten-minute runs of 250 coins each, ten minutes apart, so they fit the wallet's play time.</summary>
    private static async Task Earn(TestServer server, Api api, int coins)
    {
        // The last report carries the remainder: 600 coins become reports of 250, 250 and 100, and
        // 5000 become 20 reports, a count the ledger test relies on.
        for (; coins > 0; coins -= 250)
        {
            // The clock moves before the report, not after it, so the 600 seconds the run claims
            // have already passed when the server judges it.
            server.Clock.Advance(TimeSpan.FromMinutes(10));
            var r = await api.Post("/api/wallet/run", Run(NewRunId(), Math.Min(250, coins), 100, battles: 30, durationSec: 600));
            Assert.True(r.Status == HttpStatusCode.OK, r.ToString());
        }
    }

    /// <summary>
    /// Reads the ledger straight from the database, past the API, so a test can compare what was
    /// booked with what the replies said. Ordering by id gives the rows in the order they were
    /// inserted.
    /// </summary>
    private static async Task<List<(string Kind, int DCoins, int DShield, int DSlow, int DWeek, int CoinsAfter)>> Ledger(TestServer server)
    {
        await using var c = server.OpenDatabase();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT kind, d_coins, d_shield, d_slow, d_week, coins_after FROM wallet_ledger ORDER BY id";
        await using var r = await cmd.ExecuteReaderAsync();
        var rows = new List<(string, int, int, int, int, int)>();
        // Convert.ToInt32 on the boxed value takes 32-bit and 64-bit integers alike, so the reader
        // does not depend on the width a database provider returns for these columns.
        while (await r.ReadAsync())
            rows.Add((r.GetString(0), Convert.ToInt32(r.GetValue(1)), Convert.ToInt32(r.GetValue(2)), Convert.ToInt32(r.GetValue(3)),
                Convert.ToInt32(r.GetValue(4)), Convert.ToInt32(r.GetValue(5))));
        return rows;
    }

    /// <summary>
    /// Starts 100 purchases at once against a wallet that can pay for 50 of them: 5000 coins at 100
    /// each. Balance check and charge must act as one step on the server, or two requests could
    /// both spend the same last coins.
    /// </summary>
    [SkippableFact]
    public async Task A_hundred_concurrent_purchases_never_overdraw_and_the_ledger_sums_to_the_balance()
    {
        var server = Server();
        var api = server.Api();
        await Earn(server, api, 5000);
        // Each request gets its own purchaseId, so these are a hundred different purchases and
        // none can be answered as a repeat of another.
        var replies = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => api.Post("/api/wallet/buy", new { itemId = "slow1", purchaseId = NewRunId() })));
        Assert.Equal(50, replies.Count(r => r.Status == HttpStatusCode.OK));
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => Assert.Equal((HttpStatusCode.Conflict, "not_enough_coins"), (r.Status, r.Error)));
        // Every accepted reply shows the balance after some purchase, so a negative number here
        // would reveal a brief overdraft that the final balance might hide.
        Assert.All(replies.Where(r => r.Status == HttpStatusCode.OK), r => Assert.True(r.Int("wallet", "coins") >= 0));

        var wallet = await api.Get("/api/wallet");
        Assert.Equal((0, 50), (wallet.Int("wallet", "coins"), wallet.Int("wallet", "slow")));
        var ledger = await Ledger(server);
        // 20 run reports from Earn and 50 purchases; the 50 refused purchases must leave no row.
        Assert.Equal(20 + 50, ledger.Count);
        // The changes add up to the final balance: +5000 earned and -5000 spent give 0, which is
        // what the wallet reported above.
        Assert.Equal(0, ledger.Sum(l => l.DCoins));
        Assert.Equal(50, ledger.Sum(l => l.DSlow));
        Assert.All(ledger, l => Assert.True(l.CoinsAfter >= 0));
    }

    /// <summary>
    /// Sends one run id fifty times at once. Whichever request comes first is booked, and the
    /// others still get 200 with the duplicate flag and the same balance, so a client that lost an
    /// answer can simply send the report again.
    /// </summary>
    [SkippableFact]
    public async Task Fifty_repeats_of_a_run_report_count_once()
    {
        var server = Server();
        var api = server.Api();
        var run = NewRunId();
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => api.Post("/api/wallet/run", Run(run, 38, 12, battles: 6))));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // Exactly one reply may claim to be the original; two would mean that concurrent requests
        // both passed the duplicate check.
        Assert.Equal(1, replies.Count(r => !r.Bool("duplicate")));
        Assert.All(replies, r => Assert.Equal(38, r.Int("wallet", "coins")));
        var wallet = await api.Get("/api/wallet");
        Assert.Equal((38, 12), (wallet.Int("wallet", "coins"), wallet.Int("wallet", "weekly", "progress")));
        // A single row remains: 38 coins added, 12 added to the weekly progress, and a balance of
        // 38 afterwards.
        Assert.Equal([("run", 38, 0, 0, 12, 38)], await Ledger(server));
    }

    /// <summary>
    /// Checks two limits on using boosts: the wallet must own one, and a run can consume no more
    /// than three of the same item. Going over the second limit is not an error but a reply marked
    /// as duplicate with nothing charged.
    /// </summary>
    [SkippableFact]
    public async Task A_boost_is_used_at_most_three_times_per_run_and_never_below_zero()
    {
        var server = Server();
        var api = server.Api();
        var none = await api.Post("/api/wallet/use", new { item = "shield", runId = NewRunId(), useId = NewRunId() });
        Assert.Equal((HttpStatusCode.Conflict, "not_owned"), (none.Status, none.Error));

        // Using a shield from an empty wallet was refused above, so the test now earns enough for
        // a pack of five.
        await Earn(server, api, 600);
        Assert.Equal(5, (await api.Post("/api/wallet/buy", new { itemId = "shield5", purchaseId = NewRunId() })).Int("wallet", "shield"));
        var run = NewRunId();
        // Three uses with different use ids in the same run take the shields from 5 to 4, 3 and 2.
        for (var left = 4; left >= 2; left--)
        {
            var r = await api.Post("/api/wallet/use", new { item = "shield", runId = run, useId = NewRunId() });
            Assert.Equal((left, false), (r.Int("wallet", "shield"), r.Bool("duplicate")));
        }
        // The use id is new, so it is the run's limit that stops this one: the count stays at 2
        // although shields are left.
        var fourth = await api.Post("/api/wallet/use", new { item = "shield", runId = run, useId = NewRunId() });
        Assert.Equal((2, true), (fourth.Int("wallet", "shield"), fourth.Bool("duplicate")));
        // The limit is counted per run, so a new run id can use a shield again and the count goes
        // from 2 to 1.
        Assert.Equal(1, (await api.Post("/api/wallet/use", new { item = "shield", runId = NewRunId(), useId = NewRunId() })).Int("wallet", "shield"));
    }

    /// <summary>
    /// The use id makes a use repeatable: the first request is charged, and later ones with the
    /// same id get its reply back, whether they arrive in turn or together.
    /// </summary>
    [SkippableFact]
    public async Task a_repeated_use_is_charged_once_and_every_repeat_gets_the_first_answer()
    {
        var server = Server();
        var api = server.Api();
        await Earn(server, api, 600);
        await api.Post("/api/wallet/buy", new { itemId = "shield5", purchaseId = NewRunId() });
        // One object serves for all the requests, which keeps runId and useId identical; building
        // it anew would create a new use each time.
        var use = new { item = "shield", runId = NewRunId(), useId = NewRunId() };
        var first = await api.Post("/api/wallet/use", use);
        Assert.Equal(4, first.Int("wallet", "shield"));
        // the same use sent again, as a game does after a lost answer, one after the other and all at once
        for (int i = 0; i < 3; i++) Assert.Equal(first.Text, (await api.Post("/api/wallet/use", use)).Text);
        var together = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => api.Post("/api/wallet/use", use)));
        // The whole body is compared, so the duplicate flag must also read as it did in the first
        // reply. A repeated run report differs here, since its reply is marked as a duplicate.
        Assert.All(together, r => Assert.Equal(first.Text, r.Text));
        Assert.Equal(4, (await api.Get("/api/wallet")).Int("wallet", "shield"));
        // The ledger also holds the run reports and the purchase, hence the filter. The 24
        // requests, 1 + 3 + 20, leave one row of this kind.
        Assert.Single(await Ledger(server), l => l.Kind == "use");
    }

    /// <summary>
    /// The same promise for purchases: 250 coins less 100 leave 150, and twenty concurrent repeats
    /// change neither the coins nor the number of boosts.
    /// </summary>
    [SkippableFact]
    public async Task a_repeated_purchase_is_paid_once_and_every_repeat_gets_the_first_answer()
    {
        var server = Server();
        var api = server.Api();
        await Earn(server, api, 250);
        var buy = new { itemId = "slow1", purchaseId = NewRunId() };
        var first = await api.Post("/api/wallet/buy", buy);
        Assert.Equal((150, 1), (first.Int("wallet", "coins"), first.Int("wallet", "slow")));
        var together = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => api.Post("/api/wallet/buy", buy)));
        Assert.All(together, r => Assert.Equal(first.Text, r.Text));
        // The replies could all match and the wallet still have been charged again, so the balance
        // is read separately.
        var wallet = await api.Get("/api/wallet");
        Assert.Equal((150, 1), (wallet.Int("wallet", "coins"), wallet.Int("wallet", "slow")));
        // another purchase is another id, and another wallet's id is its own
        Assert.Equal(50, (await api.Post("/api/wallet/buy", new { itemId = "slow1", purchaseId = NewRunId() })).Int("wallet", "coins"));
        // The new client starts with an empty wallet. If purchase ids were looked up across
        // wallets, it would get the first wallet's successful reply instead of a refusal for lack
        // of coins.
        var refused = await server.Api().Post("/api/wallet/buy", buy);
        Assert.Equal((HttpStatusCode.Conflict, "not_enough_coins"), (refused.Status, refused.Error));
    }

    /// <summary>
    /// Bodies that are sound except for the id, which is missing, empty, blank, contains characters
    /// that are not accepted, or is too long. The 65 letters in the last row would be fine one by
    /// one, so only the length can cause that refusal.
    /// </summary>
    public static TheoryData<string, string> WithoutAnId => new()
    {
        { "/api/wallet/use", """{"item":"shield","runId":"0123456789abcdef0123456789abcdef"}""" },
        { "/api/wallet/use", """{"item":"shield","runId":"0123456789abcdef0123456789abcdef","useId":""}""" },
        { "/api/wallet/use", """{"item":"shield","runId":"0123456789abcdef0123456789abcdef","useId":"   "}""" },
        { "/api/wallet/use", """{"item":"shield","runId":"0123456789abcdef0123456789abcdef","useId":"has spaces in it"}""" },
        { "/api/wallet/buy", """{"itemId":"slow1"}""" },
        { "/api/wallet/buy", """{"itemId":"slow1","purchaseId":""}""" },
        { "/api/wallet/buy", """{"itemId":"slow1","purchaseId":"x<script>"}""" },
        { "/api/wallet/buy", "{\"itemId\":\"slow1\",\"purchaseId\":\"" + new string('a', 65) + "\"}" },
    };

    [SkippableTheory]
    [MemberData(nameof(WithoutAnId))]
    public async Task a_use_or_purchase_without_its_id_is_refused(string path, string body)
    {
        var server = Server();
        var api = server.Api();
        // 250 coins would cover slow1, so a refused purchase cannot be blamed on the balance. No
        // shield is owned, yet the uses must fail with invalid_request and not with not_owned,
        // which shows that the id is checked first.
        await Earn(server, api, 250);
        // The text is sent as it stands, so a member can really be absent from the body.
        var r = await api.PostRaw(path, body);
        Assert.Equal((HttpStatusCode.BadRequest, "invalid_request"), (r.Status, r.Error));
        Assert.Equal(250, (await api.Get("/api/wallet")).Int("wallet", "coins"));
    }

    /// <summary>
    /// Goes through the refusals that depend on the content of a request, each with its own error
    /// code. All of them are 400, unlike the 409 given when a valid request does not fit the state
    /// of the wallet.
    /// </summary>
    [SkippableFact]
    public async Task Malformed_and_impossible_wallet_requests_are_refused()
    {
        var server = Server();
        var api = server.Api();
        async Task Refused(string path, object body, HttpStatusCode status, string error)
        {
            var r = await api.Post(path, body);
            Assert.Equal((status, error), (r.Status, r.Error));
        }
        await Refused("/api/wallet/buy", new { itemId = "shield99", purchaseId = NewRunId() }, HttpStatusCode.BadRequest, "invalid_item");
        await Refused("/api/wallet/use", new { item = "rocket", runId = NewRunId(), useId = NewRunId() }, HttpStatusCode.BadRequest, "invalid_item");
        await Refused("/api/wallet/run", Run("", 10, 5), HttpStatusCode.BadRequest, "invalid_run_id");
        await Refused("/api/wallet/run", Run(NewRunId(), -10, 5), HttpStatusCode.BadRequest, "invalid_run");
        // Both reports are well formed but out of proportion: 5000 coins for 10 correct in 60
        // seconds, then 100 correct within 20 seconds. Negative coins are a different error,
        // invalid_run.
        await Refused("/api/wallet/run", Run(NewRunId(), 5000, 10, 0, 60), HttpStatusCode.BadRequest, "implausible_run");
        await Refused("/api/wallet/run", Run(NewRunId(), 200, 100, 0, 20), HttpStatusCode.BadRequest, "implausible_run");

        // Changing the device id comes last because it spoils every later request of this client,
        // reads included.
        api.DeviceId = "short";
        await Refused("/api/wallet/buy", new { itemId = "slow1", purchaseId = NewRunId() }, HttpStatusCode.BadRequest, "invalid_device");
        Assert.Equal("invalid_device", (await api.Get("/api/wallet")).Error);
    }

    /// <summary>
    /// Follows one device from anonymous play to an account. Creating the account moves the
    /// device's wallet to it, and from then on the token decides which wallet a request reaches.
    /// </summary>
    [SkippableFact]
    public async Task Device_and_account_wallets_are_separate_and_a_new_account_takes_over_its_device_wallet()
    {
        var server = Server();
        var phone = server.Api();
        Assert.Equal(HttpStatusCode.OK, (await phone.Post("/api/wallet/run", Run(NewRunId(), 28, 10, battles: 4))).Status);
        var stranger = phone.Other();
        Assert.Equal(0, (await stranger.Get("/api/wallet")).Int("wallet", "coins"));

        var login = await phone.SignIn("ann@example.com");
        Assert.True(login.Bool("created"));
        Assert.Equal(28, (await phone.Get("/api/wallet")).Int("wallet", "coins"));
        Assert.Equal(HttpStatusCode.OK, (await phone.Post("/api/wallet/run", Run(NewRunId(), 5, 2, battles: 1))).Status);

        var token = phone.Token;
        // Without the token the same device id leads to the device wallet, now at 0: the 28 coins
        // were moved, not copied, and the 5 earned after signing in went to the account.
        phone.Token = null;
        Assert.Equal(0, (await phone.Get("/api/wallet")).Int("wallet", "coins"));
        phone.Token = token;
        Assert.Equal(33, (await phone.Get("/api/wallet")).Int("wallet", "coins"));

        // A token that is not accepted gives 401. It must not fall back to the device wallet, or
        // the player would seem to have lost the coins.
        phone.Token = "revoked";
        Assert.Equal(HttpStatusCode.Unauthorized, (await phone.Get("/api/wallet")).Status);
    }

    /// <summary>
    /// Claims on eight days in a row, then skips one. The index in the wallet tells the place in
    /// the seven-day calendar, counted from 0.
    /// </summary>
    [SkippableFact]
    public async Task The_daily_calendar_runs_seven_days_then_starts_again_and_a_missed_day_resets_it()
    {
        var server = Server();
        var api = server.Api();
        api.TzOffset = 180;
        server.Clock.Set(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero)); // 15:00 local
        var before = await api.Get("/api/wallet");
        // At 15:00 local time nine hours remain until midnight, which is 32,400 seconds.
        Assert.Equal((true, 0, 9 * 3600), (before.Bool("wallet", "daily", "available"), before.Int("wallet", "daily", "index"), before.Int("wallet", "daily", "nextInSec")));

        (int, int, int)[] expected = [(50, 0, 0), (75, 0, 0), (100, 0, 1), (150, 0, 0), (200, 1, 0), (250, 0, 0), (500, 1, 1), (50, 0, 0)];
        for (var day = 0; day < expected.Length; day++)
        {
            var r = await api.Post("/api/wallet/daily");
            Assert.Equal(HttpStatusCode.OK, r.Status);
            Assert.Equal(expected[day], (r.Int("reward", "coins"), r.Int("reward", "shield"), r.Int("reward", "slow")));
            // After a claim the index still names the day just claimed and moves on only with the
            // next local day. The eighth claim has day = 7, and 7 % 7 = 0, so it pays the first
            // reward again.
            Assert.Equal((false, day % 7), (r.Bool("wallet", "daily", "available"), r.Int("wallet", "daily", "index")));
            var twice = await api.Post("/api/wallet/daily");
            Assert.Equal((HttpStatusCode.Conflict, "already_claimed"), (twice.Status, twice.Error));
            // A whole day keeps the local time at 15:00, so each claim falls on the day right
            // after the last one.
            server.Clock.Advance(TimeSpan.FromDays(1));
        }
        var wallet = await api.Get("/api/wallet");
        // The eight rewards come to 1375 coins.
        Assert.Equal(expected.Sum(e => e.Item1), wallet.Int("wallet", "coins"));
        Assert.Equal((2, 2), (wallet.Int("wallet", "shield"), wallet.Int("wallet", "slow")));
        // The loop ended by advancing the clock, so this is the day after the eighth claim, which
        // had index 0, and index 1 is open.
        Assert.Equal(1, wallet.Int("wallet", "daily", "index"));

        // Letting that day pass unclaimed breaks the series, and the next claim pays the 50 coins
        // of the first day.
        server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, (await api.Get("/api/wallet")).Int("wallet", "daily", "index"));
        Assert.Equal(50, (await api.Post("/api/wallet/daily")).Int("reward", "coins"));
    }

    /// <summary>
    /// Plays a sequence of claim times and time zone offsets supplied by ClaimPropertyTests.Tries.
    /// The offset comes from the client and may change with each request, so it must not be able to
    /// produce additional paid days.
    /// </summary>
    [SkippableTheory]
    [InlineData("every 12 h 01 min, at local noon: the previous claim's midnight fell a minute before", 28)]
    [InlineData("random times and offsets, 4 tries an hour", 1363)]
    public async Task Offsets_chosen_claim_by_claim_pay_one_daily_reward_per_real_day(string attack, int tries)
    {
        var server = Server();
        var api = server.Api();
        var (paid, sent) = (0, 0);
        foreach (var (at, tz) in ClaimPropertyTests.Tries(attack))
        {
            server.Clock.Set(at);
            api.TzOffset = tz;
            var r = await api.Post("/api/wallet/daily");
            // Any other status, such as a rate limit, would make the number of paid claims
            // meaningless, so it fails the test at once.
            Assert.True(r.Status is HttpStatusCode.OK or HttpStatusCode.Conflict, r.ToString());
            paid += r.Status == HttpStatusCode.OK ? 1 : 0;
            sent++;
        }
        // Counting the tries as well guards against a sequence that is shorter than expected and
        // would pass without testing much.
        Assert.Equal((tries, 15), (sent, paid));
    }

    /// <summary>
    /// The claimed day is the local one, and a claim needs a day later than the last claimed.
    /// Shifting the offset back to an earlier date therefore opens nothing.
    /// </summary>
    [SkippableFact]
    public async Task The_day_is_the_players_local_day_and_moving_the_offset_back_claims_nothing_twice()
    {
        var server = Server();
        var api = server.Api();
        server.Clock.Set(new DateTimeOffset(2026, 3, 4, 22, 30, 0, TimeSpan.Zero));
        api.TzOffset = 180; // 01:30 on the 5th
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/wallet/daily")).Status);
        api.TzOffset = -300; // 17:30 on the 4th
        var back = await api.Post("/api/wallet/daily");
        Assert.Equal("already_claimed", back.Error);
        api.TzOffset = -100_000; // clamped to -14 h
        Assert.Equal("already_claimed", (await api.Post("/api/wallet/daily")).Error);

        api.TzOffset = 180;
        server.Clock.Advance(TimeSpan.FromHours(22)); // 23:30 on the 5th, local
        Assert.Equal(1800, (await api.Get("/api/wallet")).Int("wallet", "daily", "nextInSec"));
        // This lands exactly on local midnight, which already belongs to the 6th. The last claim
        // was on the 5th, so the series goes on with index 1 and 75 coins.
        server.Clock.Advance(TimeSpan.FromMinutes(30));
        var next = await api.Post("/api/wallet/daily");
        Assert.Equal((75, 1), (next.Int("reward", "coins"), next.Int("reward", "index")));
    }

    /// <summary>
    /// Makes one change of each kind and checks that the ledger names its cause. The order matters,
    /// since the weekly claim needs both runs and the later counts build on its reward.
    /// </summary>
    [SkippableFact]
    public async Task Every_change_is_booked_with_what_caused_it_and_a_slow_boost_is_used_like_a_shield()
    {
        var server = Server();
        var api = server.Api();
        string r1 = NewRunId(), r2 = NewRunId(), r3 = NewRunId();
        await api.Post("/api/wallet/run", Run(r1, 10, 40));
        await api.Post("/api/wallet/run", Run(r2, 10, 30));
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/wallet/daily")).Status);
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/wallet/weekly")).Status);
        var bought = await api.Post("/api/wallet/buy", new { itemId = "slow1", purchaseId = NewRunId() });
        // The weekly reward gave two of each boost and the purchase adds one slow; the first daily
        // reward holds coins only.
        Assert.Equal((2, 3), (bought.Int("wallet", "shield"), bought.Int("wallet", "slow")));
        var slow = await api.Post("/api/wallet/use", new { item = "slow", runId = r3, useId = NewRunId() });
        Assert.Equal((2, 2), (slow.Int("wallet", "shield"), slow.Int("wallet", "slow")));
        var shield = await api.Post("/api/wallet/use", new { item = "shield", runId = r3, useId = NewRunId() });
        Assert.Equal((1, 2), (shield.Int("wallet", "shield"), shield.Int("wallet", "slow")));

        await using var c = server.OpenDatabase();
        await using var cmd = c.CreateCommand();
        // Queried here because Ledger() does not read the ref column.
        cmd.CommandText = "SELECT kind, ref, d_shield, d_slow FROM wallet_ledger ORDER BY id";
        await using var r = await cmd.ExecuteReaderAsync();
        var rows = new List<(string, string, int, int)>();
        while (await r.ReadAsync())
            rows.Add((r.GetString(0), r.GetString(1), Convert.ToInt32(r.GetValue(2)), Convert.ToInt32(r.GetValue(3))));
        var week = new DateOnly(2026, 3, 2).DayNumber; // the Monday of the fixture's Wednesday
        // The ref depends on the kind: the run id, the calendar day counted from 1, the day number
        // of the week's Monday, the item bought, or the item and run for a use. The daily row is
        // day1 although its index is 0.
        Assert.Equal([("run", r1, 0, 0), ("run", r2, 0, 0), ("daily", "day1", 0, 0), ("weekly", "week" + week, 2, 2), ("buy", "slow1", 0, 1),
            ("use", "slow:" + r3, 0, -1), ("use", "shield:" + r3, -1, 0)], rows);
    }

    /// <summary>
    /// The third argument of Run feeds the weekly progress. It stops at the goal, can be claimed
    /// once the goal is reached, and starts from 0 with the new week.
    /// </summary>
    [SkippableFact]
    public async Task The_weekly_goal_of_sixty_pays_once_a_week_and_resets_on_monday()
    {
        var server = Server();
        var api = server.Api();
        server.Clock.Set(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero)); // Wednesday
        await api.Post("/api/wallet/run", Run(NewRunId(), 10, 40));
        var early = await api.Post("/api/wallet/weekly");
        Assert.Equal((HttpStatusCode.Conflict, "not_available"), (early.Status, early.Error));

        // 40 + 30 would be 70, but the progress is capped at 60.
        var full = await api.Post("/api/wallet/run", Run(NewRunId(), 10, 30));
        Assert.Equal((60, true, false), (full.Int("wallet", "weekly", "progress"), full.Bool("wallet", "weekly", "available"), full.Bool("wallet", "weekly", "claimed")));
        Assert.Equal(60, full.Int("wallet", "weekly", "goal"));
        // From Wednesday noon, 12 hours are left of that day, and Thursday to Sunday add four full
        // days before Monday begins.
        Assert.Equal(4 * 86400 + 12 * 3600, full.Int("wallet", "weekly", "resetInSec"));

        var claim = await api.Post("/api/wallet/weekly");
        Assert.Equal((400, 2, 2), (claim.Int("reward", "coins"), claim.Int("reward", "shield"), claim.Int("reward", "slow")));
        // Two runs of 10 coins and the reward of 400.
        Assert.Equal(420, claim.Int("wallet", "coins"));
        Assert.True(claim.Bool("wallet", "weekly", "claimed"));
        Assert.Equal("not_available", (await api.Post("/api/wallet/weekly")).Error);

        server.Clock.Set(new DateTimeOffset(2026, 3, 9, 0, 0, 1, TimeSpan.Zero)); // Monday
        var monday = await api.Get("/api/wallet");
        Assert.Equal((0, false), (monday.Int("wallet", "weekly", "progress"), monday.Bool("wallet", "weekly", "claimed")));
        // A run without coins still counts towards the new week.
        var r = await api.Post("/api/wallet/run", Run(NewRunId(), 0, 5));
        Assert.Equal(5, r.Int("wallet", "weekly", "progress"));
    }

    /// <summary>
    /// Lowers the limits through configuration so that a handful of requests reaches them, one
    /// counted per wallet owner and one per address.
    /// </summary>
    [SkippableFact]
    public async Task A_burst_beyond_the_limit_gets_429_with_the_seconds_to_wait()
    {
        var server = Server(new Dictionary<string, string?>
        {
            ["Tallyvale:RateLimits:WalletPerOwner:Limit"] = "5",
            ["Tallyvale:RateLimits:WalletPerOwner:WindowSeconds"] = "60",
            ["Tallyvale:RateLimits:PerAddress:Limit"] = "12",
            ["Tallyvale:RateLimits:PerAddress:WindowSeconds"] = "60",
        });
        var api = server.Api();
        var burst = new List<Reply>();
        for (var i = 0; i < 7; i++)
            burst.Add(await api.Get("/api/wallet"));
        Assert.All(burst.Take(5), r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.All(burst.Skip(5), r =>
        {
            // The clock stands still during the burst, so the wait is the whole window of 60
            // seconds, given both in the body and in the header.
            Assert.Equal((HttpStatusCode.TooManyRequests, "rate_limited", 60), (r.Status, r.Error, r.Int("retryAfter")));
            Assert.Equal("60", r.Message.Headers.GetValues("Retry-After").Single());
        });

        // Another device has its own wallet budget, but the address budget (12) is shared.
        var other = api.Other();
        var more = new List<Reply>();
        for (var i = 0; i < 6; i++)
            more.Add(await other.Get("/api/wallet"));
        // The sixth request goes over this device's own limit of 5, and with the first device's
        // seven it is also the thirteenth from the address.
        Assert.Equal(5, more.Count(r => r.Status == HttpStatusCode.OK));
        Assert.Equal(HttpStatusCode.TooManyRequests, more[^1].Status);

        // Once the window has passed, the first device is served again.
        server.Clock.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(HttpStatusCode.OK, (await api.Get("/api/wallet")).Status);
    }
}

/*
 * Exercises wallet, run, score and reward rules over HTTP, with a movable server clock standing
 * for real time. Most tests send reports or claims, check status and error code, then read the
 * wallet or leaderboard to see what was really stored. States that play cannot reach quickly are
 * written straight into the database, which needs a wallet row made by an earlier request. Several
 * tests finish by checking the log for unhandled faults, and the last one provokes such faults to
 * pin down how they are logged.
 */
using System.Net;
using Tallyvale.Server.Runs;
using Tallyvale.Server.Wallet;

namespace Tallyvale.Server.Tests;

/// <summary>
/// The economy against a client that lies: runs and scores bound by the game's rules and by real time, claims that a
/// moved time zone cannot repeat, balances at their ceilings, purchases one coin short, device wallets that move once.
/// </summary>
public abstract class EconomySuite : BackendSuite
{
    /// <summary>
    /// Overwrites one balance of a device's wallet, past the limits the API would apply. The wallet
    /// must already exist, so callers send a run report first.
    /// </summary>
    private static async Task SetWallet(TestServer server, string deviceId, string column, long value)
    {
        // A column name cannot be a SQL parameter and is put into the text below, so only these
        // four names are let through.
        Assert.Contains(column, new[] { "coins", "shield", "slow", "week_progress" });
        await using var c = server.OpenDatabase();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = $"UPDATE wallets SET {column} = @v WHERE device_id = @d";
        var v = cmd.CreateParameter();
        v.ParameterName = "@v";
        v.Value = value;
        var d = cmd.CreateParameter();
        d.ParameterName = "@d";
        // Wallet rows are stored under the keyed form of the device id; the raw id would match no
        // row.
        d.Value = server.DeviceKey(deviceId);
        cmd.Parameters.Add(v);
        cmd.Parameters.Add(d);
        // No updated row means the wallet was missing, and the test would go on with a balance it
        // did not set.
        Assert.Equal(1, await cmd.ExecuteNonQueryAsync());
    }

    /// <summary>
    /// Searches for the same words as the fault test at the end of this class, which expects to
    /// find them three times. If the log wording changes, that test fails, while this check alone
    /// would pass without proving anything.
    /// </summary>
    private static void NoFaultLogged(TestServer server) =>
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("Unhandled fault", StringComparison.Ordinal));

    /// <summary>
    /// A new device has only the quarter-hour grace as play time. Six hours cannot fit in it, even
    /// with coins inside the bounds for that length. One ten-minute run fits, but a second would
    /// need twenty minutes, so exactly one of the hundred is paid.
    /// </summary>
    public static TheoryData<string, int, int, int, int, float, int, int> MintAttempts => new()
    {
        // what, parallel reports, coins, correct, battles, seconds, accepted, coins after
        { "43212 coins for six hours, from a new device", 1, 43212, 14403, 4802, 21600f, 0, 0 },
        { "a hundred of those at once, fresh run ids", 100, 43212, 14403, 4802, 21600f, 0, 0 },
        { "the most a real six-hour run earns, from a new device", 1, (int)RunBounds.MaxCoins(21600), 4571, 1522, 21600f, 0, 0 },
        { "a hundred of the best ten-minute runs at once", 100, (int)RunBounds.MaxCoins(600), 121, 39, 600f, 1, (int)RunBounds.MaxCoins(600) },
    };

    [SkippableTheory]
    [MemberData(nameof(MintAttempts))]
    public async Task Minted_run_reports_are_refused(string what, int parallel, int coins, int correct, int battles, float seconds, int accepted, int coinsAfter)
    {
        var server = Server();
        var api = server.Api();
        // Each report has its own run id, so none can be answered as a repeat; the limit has to
        // hold while the reports race for the same play time.
        var replies = await Task.WhenAll(Enumerable.Range(0, parallel).Select(_ => api.Post("/api/wallet/run", Run(NewRunId(), coins, correct, battles, seconds))));
        Assert.True(accepted == replies.Count(r => r.Status == HttpStatusCode.OK), what);
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => Assert.Equal((HttpStatusCode.BadRequest, "implausible_run"), (r.Status, r.Error)));
        Assert.Equal(coinsAfter, (await api.Get("/api/wallet")).Int("wallet", "coins"));
        NoFaultLogged(server);
    }

    /// <summary>
    /// The refusal is null where the score must be accepted: ten minutes at the highest score still
    /// fit a new account's grace, six hours do not.
    /// </summary>
    public static TheoryData<string, int, int, int, int, float, string?> MintedScores => new()
    {
        // what, score, distance, correct, streak, seconds, refusal
        { "int.MaxValue for six hours", int.MaxValue, 0, 0, 0, 21600f, "implausible_score" },
        { "int.MaxValue with every row of six hours", int.MaxValue, 300_000, 4571, 4571, 21600f, "implausible_score" },
        { "the most six hours can score, right after sign-up", (int)RunBounds.MaxScore(21600), (int)RunBounds.MaxDistance(21600), 4571, 4571, 21600f, "implausible_score" },
        { "the most ten minutes can score, right after sign-up", (int)RunBounds.MaxScore(600), (int)RunBounds.MaxDistance(600), 121, 121, 600f, null },
    };

    [SkippableTheory]
    [MemberData(nameof(MintedScores))]
    public async Task Minted_scores_are_refused(string what, int score, int distance, int correct, int streak, float seconds, string? refusal)
    {
        var server = Server();
        var api = server.Api();
        await api.SignIn("mint@example.com");
        // A ticket as long as the run: what refuses it is the account's age.
        var r = await api.Post("/api/scores", Score(await api.Ticket(TimeSpan.FromSeconds(seconds + 60)), score, distance, correct, streak, seconds));
        Assert.True((refusal is null ? HttpStatusCode.OK : HttpStatusCode.BadRequest) == r.Status, what + ": " + r);
        if (refusal is not null)
            Assert.Equal(refusal, r.Error);
        // The board is read as well as the reply, so a refused score that was stored anyway would
        // show up as an entry.
        var board = (await api.Get("/api/leaderboard?limit=12")).Json.GetProperty("entries").GetArrayLength();
        Assert.Equal(refusal is null ? 1 : 0, board);
        NoFaultLogged(server);
    }

    [SkippableFact]
    public async Task Runs_played_offline_and_reported_in_a_burst_fit_the_time_they_took()
    {
        var server = Server();
        var api = server.Api();
        await api.Get("/api/wallet"); // the game's first refresh: the device is seen
        server.Clock.Advance(TimeSpan.FromHours(2));
        // Two hours of play plus the quarter-hour grace: thirteen ten-minute runs fit, the fourteenth does not yet.
        var replies = new List<Reply>();
        // The budget is 120 + 15 = 135 minutes. Thirteen runs use 130 and a fourteenth would need
        // 140; ten minutes later the budget is 145 and it fits.
        for (var i = 0; i < 14; i++)
            replies.Add(await api.Post("/api/wallet/run", Run(NewRunId(), 100, 40, 10, 600)));
        Assert.All(replies.Take(13), r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Equal((HttpStatusCode.BadRequest, "implausible_run"), (replies[13].Status, replies[13].Error));
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/wallet/run", Run(NewRunId(), 100, 40, 10, 600))).Status);
        // Fourteen accepted runs of 100 coins; the refused one must have added nothing.
        Assert.Equal(1400, (await api.Get("/api/wallet")).Int("wallet", "coins"));
    }

    [SkippableFact]
    public async Task Scores_fit_the_accounts_play_time_and_a_repeat_is_not_counted_again()
    {
        var server = Server();
        var api = server.Api();
        await api.SignIn("time@example.com");
        var run = await api.Ticket();
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/scores", Score(run, 5000, 8000, 100, 50, 600))).Status);
        // Same ticket, same run: counted again it would need twenty minutes against a grace of
        // fifteen, so success shows that the repeat used no play time.
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/scores", Score(run, 5000, 8000, 100, 50, 600))).Status);
        // A new ticket makes this a second run, and its twenty minutes in total are over the
        // fifteen available until the clock moves on.
        var second = await api.Post("/api/scores", Score(await api.Ticket(), 6000, 8000, 100, 50, 600));
        Assert.Equal((HttpStatusCode.BadRequest, "implausible_score"), (second.Status, second.Error));
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(6000, (await api.Post("/api/scores", Score(await api.Ticket(), 6000, 8000, 100, 50, 600))).Int("best"));
    }

    /// <summary>
    /// Each claim gives the minutes to advance first, the offset in minutes added to UTC, and
    /// whether it is paid. For the traveller, 12:00Z at +180 is 15:00 on the 4th. Ten hours later,
    /// -300 shows 17:00 on the 4th, which is refused; after seven more it is 00:00 on the 5th there
    /// and 08:00 at +180, so it is paid.
    /// </summary>
    public static TheoryData<string, string, (int Minutes, int Tz, bool Paid)[]> DailyClaims => new()
    {
        { "the two offsets 24 h apart, at once", "2026-03-04T12:00:00Z", [(0, -840, true), (0, 600, false), (0, 840, false)] },
        { "the other way round", "2026-03-04T03:00:00Z", [(0, 600, true), (0, -840, false), (1, -720, false)] },
        { "walking the offset a minute at a time past midnight", "2026-03-04T23:59:00Z",
            [(0, 0, true), (2, 0, true), (1, -2, false), (1, 2, false), (1, -840, false), (1, 840, false), (1, 600, false), (24 * 60 - 5, 0, true)] },
        { "one offset: a claim just before and just after midnight, then not again that day", "2026-03-04T20:59:00Z",
            [(0, 180, true), (2, 180, true), (60, 180, false), (23 * 60, 180, true)] },
        { "a traveller west: the new day counts once it began in both zones", "2026-03-04T12:00:00Z",
            [(0, 180, true), (10 * 60, -300, false), (7 * 60, -300, true)] },
    };

    [SkippableTheory]
    [MemberData(nameof(DailyClaims))]
    public async Task A_moved_time_zone_never_pays_a_daily_reward_sooner_than_a_fixed_one(string what, string start, (int Minutes, int Tz, bool Paid)[] claims)
    {
        var server = Server();
        var api = server.Api();
        server.Clock.Set(DateTimeOffset.Parse(start, System.Globalization.CultureInfo.InvariantCulture));
        var step = 0;
        foreach (var (minutes, tz, paid) in claims)
        {
            server.Clock.Advance(TimeSpan.FromMinutes(minutes));
            api.TzOffset = tz;
            // Fetched before the claim, because a paid claim would itself turn the availability
            // off. The wallet shown and the claim must agree.
            var shown = await api.Get("/api/wallet");
            var r = await api.Post("/api/wallet/daily");
            Assert.True(paid == (r.Status == HttpStatusCode.OK), $"{what}, claim {step}: {r}");
            Assert.Equal(paid, shown.Bool("wallet", "daily", "available"));
            if (!paid)
            {
                Assert.Equal("already_claimed", r.Error);
                Assert.True(shown.Int("wallet", "daily", "nextInSec") > 0);
            }
            step++;
        }
        NoFaultLogged(server);
    }

    [SkippableFact]
    public async Task A_moved_time_zone_never_opens_a_second_weekly_reward_in_the_same_week()
    {
        var server = Server();
        var api = server.Api();
        server.Clock.Set(new DateTimeOffset(2026, 3, 8, 10, 0, 0, TimeSpan.Zero)); // Saturday evening at -14 h, Monday at +14 h
        api.TzOffset = -840;
        await api.Post("/api/wallet/run", Run(NewRunId(), 0, 60, 0, 330));
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/wallet/weekly")).Status);

        // 10:06Z at +14 h is already 00:06 on Monday, so by the local calendar alone a new week
        // would have begun.
        api.TzOffset = 840;
        server.Clock.Advance(TimeSpan.FromMinutes(6));
        // These sixty correct answers are refused a reward now but count for the following week,
        // which is why the last claim below succeeds without another run.
        await api.Post("/api/wallet/run", Run(NewRunId(), 0, 60, 0, 330));
        var again = await api.Post("/api/wallet/weekly");
        Assert.Equal((HttpStatusCode.Conflict, "not_available"), (again.Status, again.Error));

        // Monday at -14 h: the fixed-offset player's next week, and the goal already met.
        server.Clock.Set(new DateTimeOffset(2026, 3, 9, 14, 0, 0, TimeSpan.Zero));
        api.TzOffset = -840;
        Assert.Equal(400, (await api.Post("/api/wallet/weekly")).Int("reward", "coins"));
    }

    /// <summary>
    /// Progress 13 is 1 from the set-up run plus 12 from the tested one. Five below the ceiling, a
    /// run's 38 coins fill only the gap, and a stored int.MaxValue is kept, not wrapped or cut
    /// down. A purchase that would pass the item ceiling is refused whole, leaving 998 coins,
    /// whereas the daily reward still pays its 50 and leaves the full shield count alone.
    /// </summary>
    public static TheoryData<string, long, string, int, int, int, int> Ceilings => new()
    {
        // column, stored value, request, then status, coins, shields, weekly progress shown
        { "coins", WalletLimits.MaxCoins - 5, "run", 200, WalletLimits.MaxCoins, 0, 13 },
        { "coins", int.MaxValue, "run", 200, int.MaxValue, 0, 13 },
        { "coins", int.MaxValue, "daily", 200, int.MaxValue, 0, 1 },
        { "coins", int.MaxValue, "buy", 200, int.MaxValue - 600, 5, 1 },
        { "shield", WalletLimits.MaxItems - 1, "buy", 409, 998, WalletLimits.MaxItems - 1, 1 },
        { "shield", int.MaxValue, "daily", 200, 1048, int.MaxValue, 1 },
        { "week_progress", int.MaxValue, "run", 200, 1036, 0, 60 },
    };

    [SkippableTheory]
    [MemberData(nameof(Ceilings))]
    public async Task Balances_at_their_ceiling_stay_there_and_nothing_overflows(string column, long stored, string request, int status, int coins, int shields, int progress)
    {
        var server = Server();
        var api = server.Api();
        server.Clock.Advance(TimeSpan.FromMinutes(30));
        // Creates the wallet row that SetWallet needs, and leaves the one correct answer seen as
        // progress 1 in the table.
        await api.Post("/api/wallet/run", Run(NewRunId(), 1, 1, 0, 10));
        // With 998 coins the 600-coin shield pack is affordable, so a 409 in the shield case comes
        // from the item ceiling and not from a lack of coins.
        if (column != "coins")
            await SetWallet(server, api.DeviceId, "coins", 998);
        await SetWallet(server, api.DeviceId, column, stored);
        var r = request switch
        {
            "run" => await api.Post("/api/wallet/run", Run(NewRunId(), 38, 12, 6, 300)),
            "daily" => await api.Post("/api/wallet/daily"),
            _ => await api.Post("/api/wallet/buy", new { itemId = "shield5", purchaseId = NewRunId() }),
        };
        Assert.True(status == (int)r.Status, r.ToString());
        var w = await api.Get("/api/wallet");
        Assert.Equal((coins, shields, progress), (w.Int("wallet", "coins"), w.Int("wallet", "shield"), w.Int("wallet", "weekly", "progress")));
        NoFaultLogged(server);
    }

    /// <summary>
    /// Prices are written out here and not read from the catalogue, so a changed price fails the
    /// test: one coin less must be refused and the exact price must be enough.
    /// </summary>
    [SkippableTheory]
    [InlineData("shield1", 150)]
    [InlineData("slow1", 100)]
    [InlineData("shield5", 600)]
    [InlineData("slow5", 400)]
    public async Task A_purchase_one_coin_short_takes_nothing(string itemId, int price)
    {
        var server = Server();
        var api = server.Api();
        await api.Post("/api/wallet/run", Run(NewRunId(), 1, 1, 0, 10));
        await SetWallet(server, api.DeviceId, "coins", price - 1);
        var shortBy1 = await api.Post("/api/wallet/buy", new { itemId, purchaseId = NewRunId() });
        Assert.Equal((HttpStatusCode.Conflict, "not_enough_coins"), (shortBy1.Status, shortBy1.Error));
        var w = await api.Get("/api/wallet");
        Assert.Equal((price - 1, 0, 0), (w.Int("wallet", "coins"), w.Int("wallet", "shield"), w.Int("wallet", "slow")));

        await SetWallet(server, api.DeviceId, "coins", price);
        // A fresh purchase id keeps this from being taken as a repeat of the refused purchase.
        // Paying the exact price leaves zero coins and the catalogue's amount of the item.
        var paid = await api.Post("/api/wallet/buy", new { itemId, purchaseId = NewRunId() });
        Assert.Equal((0, WalletCatalog.Find(itemId)!.Value.Amount), (paid.Int("wallet", "coins"), paid.Int("wallet", itemId.StartsWith("shield", StringComparison.Ordinal) ? "shield" : "slow")));
    }

    [SkippableFact]
    public async Task A_device_wallet_moves_into_an_account_only_on_the_devices_first_sign_in()
    {
        var server = Server();
        var phone = server.Api();
        await phone.Post("/api/wallet/run", Run(NewRunId(), 28, 10, 4, 300));
        await phone.SignIn("first@example.com");
        Assert.Equal(28, (await phone.Get("/api/wallet")).Int("wallet", "coins"));

        // Signed out, the same device earns again; a later sign-up from it leaves that wallet with the device.
        phone.Token = null;
        await phone.Post("/api/wallet/run", Run(NewRunId(), 5, 2, 1, 60));
        Assert.True((await phone.SignIn("second@example.com")).Bool("created"));
        // The new account starts at zero although the device holds 5 coins, because this device's
        // one move went to the first account; the check after signing out finds those 5 still
        // there.
        Assert.Equal(0, (await phone.Get("/api/wallet")).Int("wallet", "coins"));
        phone.Token = null;
        Assert.Equal(5, (await phone.Get("/api/wallet")).Int("wallet", "coins"));
    }

    [SkippableFact]
    public async Task A_fault_in_the_handler_logs_one_line_without_a_stack_trace()
    {
        var server = Server();
        var api = server.Api();
        // A good report first shows nothing by itself but gives the device its wallet, so the
        // later failures come from the dropped table.
        await api.Post("/api/wallet/run", Run(NewRunId(), 1, 1, 0, 10));
        await using (var c = server.OpenDatabase())
        {
            await using var cmd = c.CreateCommand();
            // A run report needs the ledger table, so dropping it makes the handler fail inside
            // the database call, past the checks on the input.
            cmd.CommandText = "DROP TABLE wallet_ledger";
            await cmd.ExecuteNonQueryAsync();
        }
        for (var i = 0; i < 3; i++)
        {
            var r = await api.Post("/api/wallet/run", Run(NewRunId(), 1, 1, 0, 10));
            Assert.Equal((HttpStatusCode.InternalServerError, "internal"), (r.Status, r.Error));
        }
        var faults = server.Log.Lines.Where(l => l.Contains("Unhandled fault", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, faults.Count);
        // A stack trace would bring line breaks into the entry, so an entry without one is a
        // single line.
        Assert.All(faults, l => Assert.DoesNotContain("\n", l));
    }
}

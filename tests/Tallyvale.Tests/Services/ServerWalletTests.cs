/*
 * Drives ServerWalletService through a real HttpBackendService against a local fake server, or
 * against a port that refuses connections. A test usually seeds the stored state, calls Make, acts
 * on the wallet and steps the host until the requests have run. The balance shown is the last
 * known server state plus the effects of operations still queued, and both parts live in the
 * settings, so Restart followed by Make continues from them. Seed must come before Make for the
 * new wallet to start from it, and anything set on the old wallet object is gone after a restart.
 */
using Tallyvale.Engine;
using Tallyvale.Services;
using static Tallyvale.Tests.Services.FakeHttpServer;

namespace Tallyvale.Tests.Services;

/// <summary>The server wallet against a local fake backend (or none): cache, queue, optimism and the loop.</summary>
public class ServerWalletTests : ServiceTest
{
    private readonly FakeHttpServer server = new();
    /// <summary>
    /// Holds its port for the whole test, so requests to it are refused at once and no other server
    /// can answer there.
    /// </summary>
    private readonly RefusingPort offline = new();
    /// <summary>
    /// Null until Make, or the account test, assigns it; after Restart it still points at the old
    /// service until Make runs again.
    /// </summary>
    private ServerWalletService wallet = null!;

    public override void Dispose()
    {
        server.Dispose();
        offline.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds the wallet JSON as the server sends it. The weekly "available" is false whatever the
    /// arguments, so a test that sees WeeklyAvailable as true proves that the client worked it out
    /// from progress and goal.
    /// </summary>
    private static string Wallet(int coins = 100, int shield = 1, int slow = 0, bool daily = true, int index = 2,
        int nextInSec = 3600, int progress = 5, bool claimed = false, int resetInSec = 86400) =>
        $"{{\"coins\":{coins},\"shield\":{shield},\"slow\":{slow},\"daily\":{{\"available\":{(daily ? "true" : "false")},\"index\":{index},\"nextInSec\":{nextInSec}}},"
        + $"\"weekly\":{{\"progress\":{progress},\"goal\":60,\"claimed\":{(claimed ? "true" : "false")},\"available\":false,\"resetInSec\":{resetInSec}}}}}";

    /// <summary>
    /// Leaves the reward member out altogether when none is given, which the test of a claim
    /// without a reward relies on.
    /// </summary>
    private static Reply Ok(string wallet, string? reward = null) =>
        new(200, "{\"wallet\":" + wallet + (reward is null ? "" : ",\"reward\":" + reward) + "}");

    /// <summary>
    /// Writes the cache as if it had arrived at the given time, or now; countdowns are reckoned
    /// from that moment. A null queue leaves the stored queue as it is, which lets the account test
    /// replace the cache and keep the waiting runs. Save makes it outlast a Restart.
    /// </summary>
    private void Seed(string cacheJson, DateTime? at = null, string? queue = null)
    {
        Context.Settings.SetString(ServerWalletService.CacheKey, cacheJson);
        Context.Settings.SetString(ServerWalletService.CacheTimeKey, (at ?? Clock.UtcNow).Ticks.ToString());
        if (queue is not null) Context.Settings.SetString(ServerWalletService.QueueKey, queue);
        Context.Settings.Save();
    }

    /// <summary>
    /// Builds the backend and the wallet on one new routine host. Without an address it talks to
    /// the fake server; pass offline.Url to have every request fail.
    /// </summary>
    private ServerWalletService Make(string? url = null)
    {
        var host = NewRoutineHost();
        wallet = new ServerWalletService(new HttpBackendService(url ?? server.Url, host), host);
        return wallet;
    }

    /// <summary>
    /// Compares the whole target, so "/api/wallet" counts only plain fetches and not runs,
    /// purchases or claims.
    /// </summary>
    private int Count(string target) => server.Requests.Count(r => r.Target == target);

    [Fact]
    public void offline_runs_show_at_once_and_survive_a_restart()
    {
        Seed(Wallet(coins: 100, progress: 5));
        Make(offline.Url);
        wallet.ReportRun(new RunReport { runId = "r1", coins = 40, correct = 12 });
        // The cached 100 plus the queued 40, and 5 + 12 for the week, before any server has
        // answered.
        Assert.Equal(140, wallet.Coins);
        Assert.Equal(17, wallet.WeeklyProgress);
        // Waits for the failed attempt to end; the run must still be in the queue afterwards.
        StepUntil(() => !wallet.IsSending);
        Assert.Equal(1, wallet.PendingCount);

        Restart();
        Make(offline.Url);
        Assert.Equal(140, wallet.Coins);
        Assert.Equal(17, wallet.WeeklyProgress);
        Assert.Equal(1, wallet.PendingCount);

        // Back online: the next loop tick sends the stored run.
        Restart();
        // The server's 140 already contains the run. When the answer arrives the queued 40 must go
        // with it, or the wallet would show 180.
        server.Answer(t => t == "/api/wallet/run" ? Ok(Wallet(coins: 140, progress: 17)) : null);
        Make();
        Host.StepSeconds(ServerWalletService.RetrySeconds);
        StepUntil(() => wallet.PendingCount == 0);
        var sent = server.Requests.Single(r => r.Target == "/api/wallet/run");
        Assert.Equal("{\"runId\":\"r1\",\"coins\":40,\"correct\":12,\"battles\":0,\"durationSec\":0}", sent.Body);
        Assert.Equal(140, wallet.Coins);
    }

    [Fact]
    public void the_last_shield_used_while_queued_shows_zero_and_cannot_be_used_again()
    {
        Seed(Wallet(shield: 1));
        Make(offline.Url);
        Assert.True(wallet.TryUse(PowerUp.Shield, "r1"));
        // The cached count is still 1; the queued use takes it to 0, and the next TryUse is judged
        // by that shown number. Slow motion is refused because none was seeded.
        Assert.Equal(0, wallet.Owned(PowerUp.Shield));
        Assert.False(wallet.TryUse(PowerUp.Shield, "r1"));
        Assert.False(wallet.TryUse(PowerUp.SlowMotion, "r1"));
        StepUntil(() => !wallet.IsSending);
        Assert.Equal(1, wallet.PendingCount);
        Assert.Matches("\"use\":\\{\"item\":\"shield\",\"runId\":\"r1\",\"useId\":\"[0-9a-f]{32}\"\\}", Context.Settings.GetString(ServerWalletService.QueueKey));
    }

    /// <summary>
    /// The second report carries the same run id, so it adds neither a queue entry nor coins: 140,
    /// not 180.
    /// </summary>
    [Fact]
    public void a_run_already_queued_is_not_queued_again()
    {
        Seed(Wallet(coins: 100, progress: 5));
        Make(offline.Url);
        wallet.ReportRun(new RunReport { runId = "r1", coins = 40, correct = 12 });
        wallet.ReportRun(new RunReport { runId = "r1", coins = 40, correct = 12 });
        Assert.Equal(1, wallet.PendingCount);
        Assert.Equal(140, wallet.Coins);
        Assert.Equal(17, wallet.WeeklyProgress);
    }

    /// <summary>
    /// Neither a run without coins and correct answers nor a null one is worth sending. The empty
    /// request list also shows that a new wallet fetches nothing merely by being built.
    /// </summary>
    [Fact]
    public void an_empty_run_queues_nothing()
    {
        Make();
        wallet.ReportRun(new RunReport { coins = 0, correct = 0 });
        wallet.ReportRun(null!);
        Assert.Equal(0, wallet.PendingCount);
        Settle(0.1);
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData(500, "internal")]
    [InlineData(503, "unavailable")] // the database or every instance behind the proxy is down for a moment
    public void a_transient_failure_stalls_the_queue_and_fails_a_waiting_purchase(int status, string error)
    {
        Seed(Wallet(coins: 500));
        bool broken = true;
        server.Answer(t => t switch
        {
            "/api/wallet/run" => broken ? new Reply(status, "{\"error\":\"" + error + "\"}") : Ok(Wallet(coins: 540)),
            "/api/wallet/buy" => Ok(Wallet(coins: 440)),
            _ => null,
        });
        Make();
        wallet.ReportRun(new RunReport { runId = "r", coins = 40, correct = 1 });
        // A purchase reports success as null, so the start value has to be something else to show
        // that the callback has run.
        string? bought = "none";
        wallet.Buy(WalletCatalog.Catalog[1], e => bought = e);
        StepUntil(() => bought != "none");
        // The purchase waits behind the run. When the run fails the purchase is given up without
        // being sent, and the player is told of a network error.
        Assert.Equal(Errors.Network, bought);
        Assert.Equal(1, wallet.PendingCount);
        Assert.Equal(540, wallet.Coins);
        Assert.Equal(0, Count("/api/wallet/buy"));

        broken = false;
        Host.StepSeconds(ServerWalletService.RetrySeconds);
        StepUntil(() => wallet.PendingCount == 0);
        Assert.Equal(2, Count("/api/wallet/run"));
        Assert.Equal(540, wallet.Coins);
        // The run was retried and went through, but the purchase stays dead: it was already
        // reported as failed, so it must not take coins later.
        Assert.Equal(0, Count("/api/wallet/buy"));
    }

    [Fact]
    public void a_final_rejection_drops_the_operation_and_refetches()
    {
        Seed(Wallet(coins: 100, shield: 2));
        server.Answer(t => t switch
        {
            "/api/wallet/use" => new Reply(400, "{\"error\":\"not_owned\"}"),
            "/api/wallet/run" => Ok(Wallet(coins: 110, shield: 2)),
            "/api/wallet" => Ok(Wallet(coins: 111, shield: 1)),
            _ => null,
        });
        Make();
        int changes = 0;
        wallet.Changed += () => changes++;
        wallet.TryUse(PowerUp.Shield, "r");
        wallet.ReportRun(new RunReport { coins = 10 });
        StepUntil(() => wallet.PendingCount == 0);
        Assert.Contains("[Tallyvale] Cüzdan işlemi reddedildi (use): not_owned", Warnings);
        // The run behind the rejected use brings a whole wallet with its answer, so no separate
        // fetch is needed.
        Assert.Equal(0, Count("/api/wallet"));
        Assert.Equal(110, wallet.Coins);
        // Back to 2, because the rejected use no longer lowers the shown count.
        Assert.Equal(2, wallet.Owned(PowerUp.Shield));

        // Alone in the queue, a rejected operation makes the wallet be fetched again at once.
        wallet.TryUse(PowerUp.Shield, "r2");
        // 111 occurs only in the answer to the plain fetch, so seeing it proves that the wallet
        // was fetched and not just recomputed.
        StepUntil(() => Count("/api/wallet") == 1 && wallet.Coins == 111);
        Assert.Equal(1, wallet.Owned(PowerUp.Shield));
        Assert.True(changes > 0);
    }

    // The server's refusals of a run it cannot credit are final: the run leaves the queue and the wallet is fetched again.
    [Theory]
    [InlineData("implausible_run")]
    [InlineData("invalid_run")]
    public void a_run_the_server_cannot_credit_is_dropped_not_retried(string code)
    {
        // While queued the run lifts the shown balance to 43312; once it is refused the wallet
        // must be back at 100 after a single attempt.
        Seed(Wallet(coins: 100));
        server.Answer(t => t switch
        {
            "/api/wallet/run" => new Reply(400, "{\"error\":\"" + code + "\"}"),
            "/api/wallet" => Ok(Wallet(coins: 100)),
            _ => null,
        });
        Make();
        wallet.ReportRun(new RunReport { runId = "r", coins = 43212, correct = 14403 });
        StepUntil(() => wallet.PendingCount == 0 && Count("/api/wallet") == 1);
        Assert.Contains("[Tallyvale] Cüzdan işlemi reddedildi (run): " + code, Warnings);
        Assert.Equal(1, Count("/api/wallet/run"));
        Assert.Equal(100, wallet.Coins);
    }

    [Fact]
    public void a_claim_without_a_reward_grants_nothing_and_no_error()
    {
        server.Answer(t => t == "/api/wallet/daily" ? Ok(Wallet(daily: false)) : null);
        Make();
        // Nullable, so that a callback passing a default reward can be told from no callback at
        // all.
        Reward? got = null;
        string? error = "x";
        wallet.ClaimDaily((r, e) => { got = r; error = e; });
        StepUntil(() => got is not null);
        Assert.Equal(default(Reward), got);
        Assert.Null(error);
        Assert.False(wallet.DailyAvailable);
        // A daily claim sends an empty body.
        Assert.Equal("", server.Requests[0].Body);
    }

    [Fact]
    public void a_claim_grants_the_answers_reward()
    {
        // The reward's "index" has no counterpart among the values compared; the three amounts are
        // what the claim must hand over.
        server.Answer(t => t == "/api/wallet/weekly" ? Ok(Wallet(claimed: true), "{\"coins\":400,\"shield\":2,\"slow\":2,\"index\":0}") : null);
        Make();
        Reward? got = null;
        wallet.ClaimWeekly((r, _) => got = r);
        StepUntil(() => got is not null);
        Assert.Equal(new Reward(400, 2, 2), got);
        Assert.True(wallet.WeeklyClaimed);
    }

    /// <summary>
    /// Nothing is seeded, so the wallet shows no coins, yet the purchase is still sent: it is the
    /// server that decides whether the balance is enough.
    /// </summary>
    [Fact]
    public void a_refused_purchase_reports_the_code_and_refetches()
    {
        server.Answer(t => t switch
        {
            "/api/wallet/buy" => new Reply(400, "{\"error\":\"not_enough_coins\"}"),
            "/api/wallet" => Ok(Wallet(coins: 3)),
            _ => null,
        });
        Make();
        string? code = null;
        wallet.Buy(WalletCatalog.Catalog[0], e => code = e);
        // Waits for both, since the error code and the fetched balance come from two separate
        // requests.
        StepUntil(() => code is not null && wallet.Coins == 3);
        Assert.Equal("not_enough_coins", code);
        Assert.Matches("^\\{\"itemId\":\"shield1\",\"purchaseId\":\"[0-9a-f]{32}\"\\}$", server.Requests[0].Body);
    }

    /// <summary>
    /// The index is held within 0 to 6, the seven days of the calendar, whatever the server sends.
    /// </summary>
    [Theory]
    [InlineData(9, 6)]
    [InlineData(-1, 0)]
    [InlineData(3, 3)]
    public void daily_index_is_clamped(int index, int shown)
    {
        Seed(Wallet(index: index));
        Make();
        Assert.Equal(shown, wallet.DailyIndex);
    }

    [Fact]
    public void countdowns_run_from_when_the_state_arrived_across_restarts()
    {
        server.Answer(t => t == "/api/wallet" ? Ok(Wallet(nextInSec: 3600, resetInSec: 7200)) : null);
        Make();
        wallet.Refresh();
        StepUntil(() => wallet.UntilNextWeek > TimeSpan.Zero);
        Clock.Advance(TimeSpan.FromMinutes(20));
        Restart();
        // Offline from here on, so no new answer can restart the countdowns. Of 60 and 120
        // minutes, 20 have passed, which leaves 40 and 100.
        Make(offline.Url);
        Assert.Equal(TimeSpan.FromMinutes(40), wallet.UntilNextDay);
        Assert.Equal(TimeSpan.FromMinutes(100), wallet.UntilNextWeek);
        Clock.Advance(TimeSpan.FromHours(3));
        // Long past its end, the countdown reads zero and not a negative time.
        Assert.Equal(TimeSpan.Zero, wallet.UntilNextDay);
    }

    [Fact]
    public void an_elapsed_daily_countdown_refreshes_on_the_next_tick_at_most_once_a_minute()
    {
        // The state is two hours old and its countdown was one hour, so it has already run out
        // when the wallet is built. The server keeps answering with 0 seconds, so every tick finds
        // it run out again and only the once-a-minute limit holds back requests.
        Seed(Wallet(daily: false, nextInSec: 3600), at: Clock.UtcNow.AddHours(-2));
        server.Answer(t => t == "/api/wallet" ? Ok(Wallet(daily: false, nextInSec: 0)) : null);
        Make();
        Assert.Equal(TimeSpan.Zero, wallet.UntilNextDay);
        Settle(0.05);
        Assert.Equal(0, Count("/api/wallet"));
        Host.StepSeconds(15);
        StepUntil(() => Count("/api/wallet") == 1);
        Host.StepSeconds(45);
        Settle(0.1);
        // 45 seconds after the first fetch the limit still holds; 30 more make it 75, and the
        // second one goes out.
        Assert.Equal(1, Count("/api/wallet"));
        Host.StepSeconds(30);
        StepUntil(() => Count("/api/wallet") == 2);
    }

    [Fact]
    public void the_loop_keeps_time_while_the_game_is_paused()
    {
        Seed(Wallet(daily: false, nextInSec: 0));
        Make();
        // With the time scale at zero, scaled game time stands still, so the loop must wait on
        // unscaled time to reach its tick.
        Time.TimeScale = 0;
        Host.StepSeconds(15);
        StepUntil(() => Count("/api/wallet") == 1);
    }

    [Fact]
    public void a_queued_run_can_complete_the_weekly_goal_but_the_claim_waits_for_it()
    {
        Seed(Wallet(progress: 58));
        server.Answer(t => t switch
        {
            "/api/wallet/run" => Ok(Wallet(progress: 60)),
            "/api/wallet/weekly" => Ok(Wallet(progress: 60, claimed: true), "{\"coins\":400,\"shield\":2,\"slow\":2}"),
            _ => null,
        });
        Make(offline.Url);
        wallet.ReportRun(new RunReport { correct = 5 });
        // 58 + 5 makes 63, shown as the goal of 60. The claim opens on this shown progress
        // although the run has not reached the server.
        Assert.Equal(60, wallet.WeeklyProgress);
        Assert.True(wallet.WeeklyAvailable);
        StepUntil(() => !wallet.IsSending);

        Restart();
        Make();
        Reward? got = null;
        wallet.ClaimWeekly((r, _) => got = r);
        StepUntil(() => got is not null);
        // The server knows only 58 until the run arrives, so the queued run has to go before the
        // claim.
        Assert.Equal(new[] { "/api/wallet/run", "/api/wallet/weekly" }, server.Requests.Select(r => r.Target));
        Assert.Equal(new Reward(400, 2, 2), got);
    }

    [Theory]
    [InlineData("{not json", null)]
    [InlineData("[1,2,3]", null)]
    [InlineData(null, "{\"ops\":\"nope\"}")]
    [InlineData(null, "garbage")]
    public void unreadable_stored_data_warns_and_falls_back_to_defaults(string? cache, string? queue)
    {
        if (cache is not null) Context.Settings.SetString(ServerWalletService.CacheKey, cache);
        if (queue is not null) Context.Settings.SetString(ServerWalletService.QueueKey, queue);
        // Too large for a 64-bit tick count, so the stored time cannot be read either and the
        // countdowns stay at zero.
        Context.Settings.SetString(ServerWalletService.CacheTimeKey, "99999999999999999999999");
        Make(offline.Url);
        Assert.Contains(Warnings, w => w.StartsWith("[Tallyvale] Cüzdan önbelleği okunamadı: ", StringComparison.Ordinal));
        Assert.Equal(0, wallet.Coins);
        Assert.Equal(0, wallet.PendingCount);
        Assert.Equal(0, wallet.DailyIndex);
        Assert.Equal(TimeSpan.Zero, wallet.UntilNextWeek);
        // The wallet stays usable after the fallback, and new runs count from zero.
        wallet.ReportRun(new RunReport { coins = 5 });
        Assert.Equal(5, wallet.Coins);
    }

    /// <summary>
    /// Cache and queue are read separately, so a broken cache costs only the base state. With a
    /// base of zero the queued run gives 7 coins and 2 progress, and the queued use would give -1
    /// shield but shows 0.
    /// </summary>
    [Fact]
    public void an_unreadable_cache_keeps_the_queued_operations()
    {
        Context.Settings.SetString(ServerWalletService.CacheKey, "{broken");
        Context.Settings.SetString(ServerWalletService.QueueKey,
            "{\"ops\":[{\"kind\":\"run\",\"run\":{\"runId\":\"a\",\"coins\":7,\"correct\":2},\"dCoins\":7,\"dWeek\":2},{\"kind\":\"use\",\"dShield\":-1}]}");
        Make(offline.Url);
        Assert.Single(Warnings, w => w.StartsWith("[Tallyvale] Cüzdan önbelleği okunamadı: ", StringComparison.Ordinal));
        Assert.Equal(2, wallet.PendingCount);
        Assert.Equal(7, wallet.Coins);
        Assert.Equal(2, wallet.WeeklyProgress);
        Assert.Equal(0, wallet.Owned(PowerUp.Shield));
    }

    [Fact]
    public void received_state_is_cached_with_its_time()
    {
        // The answer has no daily or weekly part, yet the cache written from it holds a daily
        // object.
        server.Answer(t => t == "/api/wallet" ? Ok("{\"coins\":9,\"shield\":1,\"slow\":2}") : null);
        Make();
        wallet.Refresh();
        StepUntil(() => wallet.Coins == 9);
        // The manual clock stands still unless moved, so the stored ticks can be compared exactly.
        Assert.Equal(Clock.UtcNow.Ticks.ToString(), Context.Settings.GetString(ServerWalletService.CacheTimeKey));
        Assert.Contains("\"daily\":{", Context.Settings.GetString(ServerWalletService.CacheKey));
        Assert.Equal(2, wallet.Owned(PowerUp.SlowMotion));
    }

    /// <summary>
    /// Answers that do not carry a usable wallet, several of them with status 200. None confirms
    /// that the run was booked, so none may take it off the queue.
    /// </summary>
    public static TheoryData<string, int, string> NotTheAnswer => new()
    {
        { "an empty object", 200, "{}" },
        { "unrelated JSON", 200, "{\"ok\":true,\"items\":[1,2]}" },
        { "a duplicate without the wallet", 200, "{\"duplicate\":true}" },
        { "a null wallet", 200, "{\"wallet\":null}" },
        { "coins that are not a number", 200, "{\"wallet\":{\"coins\":\"many\"}}" },
        { "null", 200, "null" },
        { "an empty body", 200, "" },
        { "a proxy's page", 200, "<html><body>Sign in to the Wi-Fi</body></html>" },
        { "a server error", 500, "{\"error\":\"internal\"}" },
        { "a busy server", 503, "{\"error\":\"unavailable\"}" },
    };

    [Theory]
    [MemberData(nameof(NotTheAnswer))]
    public void an_answer_without_the_wallet_keeps_the_run_queued_until_the_real_answer_comes(string what, int status, string body)
    {
        Seed(Wallet(coins: 100));
        bool good = false;
        server.Answer(t => t == "/api/wallet/run" ? (good ? Ok(Wallet(coins: 110)) : new Reply(status, body)) : t == "/api/wallet" ? Ok(Wallet(coins: 110)) : null);
        Make();
        wallet.ReportRun(new RunReport { runId = "r1", coins = 10, correct = 2 });
        StepUntil(() => Count("/api/wallet/run") == 1 && !wallet.IsSending);
        Assert.True(wallet.PendingCount == 1, what + ": the run left the queue");
        // 100 from the cache plus 10 still queued; after the real answer the same 110 comes from
        // the server alone.
        Assert.Equal(110, wallet.Coins);
        Restart();
        Make();
        Assert.Equal(1, wallet.PendingCount);
        good = true;
        Host.StepSeconds(ServerWalletService.RetrySeconds);
        StepUntil(() => wallet.PendingCount == 0);
        Assert.Equal(110, wallet.Coins);
        var bodies = server.Requests.Where(r => r.Target == "/api/wallet/run").Select(r => r.Body).Distinct();
        // Every attempt, before and after the restart, sends the same body and so the same run id.
        Assert.Single(bodies);
    }

    [Fact]
    public void a_use_is_sent_again_under_the_same_id_after_a_lost_answer_and_a_restart()
    {
        Seed(Wallet(shield: 3));
        int tries = 0;
        // The first two attempts get a 503 and the third succeeds, with a restart after the first,
        // so the id has to come from the stored queue.
        server.Answer(t => t == "/api/wallet/use" ? (++tries < 3 ? new Reply(503, "{\"error\":\"unavailable\"}") : Ok(Wallet(shield: 2))) : null);
        Make();
        Assert.True(wallet.TryUse(PowerUp.Shield, "r1"));
        StepUntil(() => Count("/api/wallet/use") == 1 && !wallet.IsSending);
        Restart();
        Make();
        Host.StepSeconds(ServerWalletService.RetrySeconds);
        StepUntil(() => Count("/api/wallet/use") == 2 && !wallet.IsSending);
        Host.StepSeconds(ServerWalletService.RetrySeconds);
        StepUntil(() => wallet.PendingCount == 0);
        var sent = server.Requests.Where(r => r.Target == "/api/wallet/use").Select(r => r.Body).ToList();
        Assert.Equal(3, sent.Count);
        Assert.Single(sent.Distinct());
        Assert.Matches("^\\{\"item\":\"shield\",\"runId\":\"r1\",\"useId\":\"[0-9a-f]{32}\"\\}$", sent[0]);
        Assert.Equal(2, wallet.Owned(PowerUp.Shield));
    }

    /// <summary>
    /// Both uses have the same item and run id, so the use id is all that tells a second use from a
    /// repeat of the first.
    /// </summary>
    [Fact]
    public void two_uses_have_two_ids()
    {
        Seed(Wallet(shield: 3));
        Make(offline.Url);
        wallet.TryUse(PowerUp.Shield, "r1");
        wallet.TryUse(PowerUp.Shield, "r1");
        var ids = System.Text.RegularExpressions.Regex.Matches(Context.Settings.GetString(ServerWalletService.QueueKey), "\"useId\":\"([0-9a-f]{32})\"");
        Assert.Equal(2, ids.Select(m => m.Groups[1].Value).Distinct().Count());
    }

    /// <summary>
    /// Unlike a purchase given up before it was sent, this one reached the server, which may have
    /// booked it. The caller hears of the bad response, but the wallet keeps the purchase and sends
    /// it again under the same purchase id until an answer settles it.
    /// </summary>
    [Fact]
    public void a_purchase_whose_answer_is_lost_goes_on_under_its_id_and_is_paid_once()
    {
        Seed(Wallet(coins: 500, shield: 0));
        int tries = 0;
        server.Answer(t => t switch
        {
            "/api/wallet/buy" => ++tries == 1 ? new Reply(200, "<html>gateway</html>") : Ok(Wallet(coins: 350, shield: 1)),
            _ => null,
        });
        Make();
        string? error = "none";
        wallet.Buy(WalletCatalog.Catalog[0], e => error = e);
        StepUntil(() => error != "none");
        Assert.Equal(Errors.BadResponse, error);
        StepUntil(() => wallet.PendingCount == 0 && Count("/api/wallet/buy") == 2);
        var sent = server.Requests.Where(r => r.Target == "/api/wallet/buy").Select(r => r.Body).ToList();
        Assert.Single(sent.Distinct());
        Assert.Contains("\"purchaseId\":\"", sent[0]);
        // One payment only: 500 - 150 leaves 350, with one shield.
        Assert.Equal((350, 1), (wallet.Coins, wallet.Owned(PowerUp.Shield)));
    }

    [Fact]
    public void runs_queued_under_an_account_wait_through_a_401_for_that_account_and_never_go_to_the_device()
    {
        Seed(Wallet(coins: 100));
        Context.Credentials.Set(HttpBackendService.TokenKey, "token-of-ada-0001");
        Context.Settings.SetString(HttpBackendService.UserKey, "ada");
        Context.Settings.SetString(HttpBackendService.UserIdKey, "7");
        bool sessionValid = false;
        // Uses the full handler because the answer depends on the Authorization header. Runs with
        // the account's token get a 401 until the session is valid; otherwise the account's wallet
        // holds 130 (100 + 10 + 20) and the device's holds 5.
        server.Handler = seen =>
        {
            bool ada = seen.Headers.GetValueOrDefault("Authorization") == "Bearer token-of-ada-0001";
            if (seen.Target == "/api/wallet/run" && ada && !sessionValid) return new Reply(401, "{\"error\":\"unauthorized\"}");
            return Ok(Wallet(coins: ada ? 130 : 5));
        };
        // Built by hand and not by Make, because the test needs the backend object to see when the
        // 401 signs the account out.
        var host = NewRoutineHost();
        var http = new HttpBackendService(server.Url, host);
        wallet = new ServerWalletService(http, host);
        wallet.ReportRun(new RunReport { runId = "r1", coins = 10, correct = 1 });
        wallet.ReportRun(new RunReport { runId = "r2", coins = 20, correct = 1 });
        StepUntil(() => !http.IsLoggedIn && !wallet.IsSending);
        // signed out by the 401: the device's wallet shows, the account's runs wait
        wallet.Refresh();
        Host.StepSeconds(ServerWalletService.RetrySeconds * 3);
        Assert.Equal(2, wallet.PendingCount);
        // PendingCount takes in the runs of the signed-out account, while PendingHereCount covers
        // only what belongs to whoever is active now.
        Assert.Equal(0, wallet.PendingHereCount);
        Assert.DoesNotContain(server.Requests, r => r.Target == "/api/wallet/run" && !r.Headers.ContainsKey("Authorization"));

        Restart();
        // Replaces only the cached wallet; the two queued runs stay in the settings.
        Seed(Wallet(coins: 5));
        // the account signs in again: its runs go with its token
        sessionValid = true;
        Context.Credentials.Set(HttpBackendService.TokenKey, "token-of-ada-0001");
        Context.Settings.SetString(HttpBackendService.UserKey, "ada");
        Context.Settings.SetString(HttpBackendService.UserIdKey, "7");
        Context.Settings.Save();
        Make();
        // The same account is back, so its waiting runs count as belonging here again and may be
        // sent.
        Assert.Equal(2, wallet.PendingHereCount);
        wallet.Refresh();
        StepUntil(() => wallet.PendingCount == 0);
        var runs = server.Requests.Where(r => r.Target == "/api/wallet/run").ToList();
        Assert.All(runs, r => Assert.Equal("Bearer token-of-ada-0001", r.Headers.GetValueOrDefault("Authorization")));
        Assert.Contains(runs, r => r.Body.Contains("\"r2\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Mixes a run with two uses and restarts in between, so the order has to survive in the stored
    /// queue. The item names are checked too, since both uses go to the same address.
    /// </summary>
    [Fact]
    public void queued_operations_go_oldest_first()
    {
        Seed(Wallet(coins: 100, shield: 2, slow: 1));
        Make(offline.Url);
        wallet.ReportRun(new RunReport { runId = "r1", coins = 10, correct = 1 });
        wallet.TryUse(PowerUp.Shield, "r2");
        wallet.TryUse(PowerUp.SlowMotion, "r2");
        StepUntil(() => !wallet.IsSending);
        Assert.Equal(3, wallet.PendingCount);

        Restart();
        server.Answer(t => t is "/api/wallet/run" or "/api/wallet/use" ? Ok(Wallet()) : null);
        Make();
        Host.StepSeconds(ServerWalletService.RetrySeconds);
        StepUntil(() => wallet.PendingCount == 0);
        Assert.Equal(["/api/wallet/run", "/api/wallet/use", "/api/wallet/use"], server.Requests.Select(r => r.Target));
        Assert.Equal(["shield", "slow"], server.Requests.Skip(1).Select(r => System.Text.Json.JsonDocument.Parse(r.Body).RootElement.GetProperty("item").GetString()));
    }

    [Fact]
    public void each_purchase_and_claim_goes_once_however_many_follow()
    {
        server.Answer(t => t switch
        {
            "/api/wallet/buy" or "/api/wallet/daily" or "/api/wallet/use" => Ok(Wallet(coins: 1000, shield: 5)),
            _ => null,
        });
        Make();
        int done = 0;
        wallet.Buy(WalletCatalog.Catalog[0], _ => done++);
        StepUntil(() => done == 1);
        wallet.Buy(WalletCatalog.Catalog[1], _ => done++);
        StepUntil(() => done == 2);
        wallet.ClaimDaily((_, _) => done++);
        StepUntil(() => done == 3);
        // Possible only now: nothing was seeded, and the five shields are known from the earlier
        // answers.
        wallet.TryUse(PowerUp.Shield, "r1");
        StepUntil(() => wallet.PendingCount == 0);
        wallet.Buy(WalletCatalog.Catalog[2], _ => done++);
        StepUntil(() => done == 4);
        // Leaves time for a stray repeat to show itself before the requests and callbacks are
        // counted.
        Settle();
        Assert.Equal((3, 1, 1), (Count("/api/wallet/buy"), Count("/api/wallet/daily"), Count("/api/wallet/use")));
        Assert.Equal(4, done);
    }

    /// <summary>
    /// A confirmed use has to leave the stored queue as well as the one in memory, or the next
    /// start would send it again.
    /// </summary>
    [Fact]
    public void a_confirmed_boost_use_is_not_sent_again_after_a_restart()
    {
        server.Answer(t => t == "/api/wallet/use" ? Ok(Wallet(shield: 0)) : Ok(Wallet(shield: 0)));
        Seed(Wallet(shield: 1));
        Make();
        Assert.True(wallet.TryUse(PowerUp.Shield, "r1"));
        StepUntil(() => wallet.PendingCount == 0);
        Assert.Equal(1, Count("/api/wallet/use"));

        Restart();
        Make();
        Assert.Equal(0, wallet.PendingCount);
        // Two retry periods give the loop the chance to send anything that was wrongly kept.
        Host.StepSeconds(ServerWalletService.RetrySeconds * 2);
        Settle();
        Assert.Equal(1, Count("/api/wallet/use"));
    }
}

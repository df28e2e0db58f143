/*
 * Starts a local cluster, seeds accounts straight into PostgreSQL and lets DrillPlayer tasks send
 * requests through the proxy while RunDrillAsync injects the two faults. Players and faults are
 * timed on one stopwatch, so each failed request can be matched to the fault it overlapped. When
 * the load has ended, what the players saw acknowledged is compared with the database rows, and
 * then the rename limit, the board's staleness and the metrics are probed on accounts kept out of
 * the load. The report is published before the assertions, so the figures survive a failure.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Npgsql;
using Tallyvale.Server.Accounts;
using Tallyvale.Server.Security;
using Xunit.Abstractions;

namespace Tallyvale.Server.Tests.Cluster;

/// <summary>
/// Three instances on one PostgreSQL behind nginx, under a mixed load of many players, while one instance is killed
/// and started again and the database is stopped for five seconds. Nothing acknowledged may be lost or applied twice,
/// the books must balance, and the only failures allowed are transient answers to requests caught by a fault.
/// </summary>
public sealed class ClusterDrillTests(ITestOutputHelper output)
{
    /// <summary>Where the drill's figures also go, so that ./test.sh prints them after the run.</summary>
    public const string ReportVariable = "TALLYVALE_DRILL_REPORT";

    /// <summary>
    /// The number of accounts that play; SeedAsync makes three more for the checks after the load.
    /// </summary>
    private const int Players = 48;
    /// <summary>
    /// Used twice: as the cache interval given to each instance and as the staleness limit the
    /// board is held to.
    /// </summary>
    private const int BoardBoundMs = 1000;
    // After PostgreSQL is back, each instance's pool finds its old connections broken once before it reconnects.
    private const int SettleMs = 3000;

    /// <summary>
    /// The one timeline of the drill. Attempts, fault times and the board check are in milliseconds
    /// on it, so it starts before the players and keeps running after them.
    /// </summary>
    private readonly Stopwatch clock = new();
    /// <summary>
    /// A concurrent queue, because all players add to it at the same time.
    /// </summary>
    private readonly ConcurrentQueue<DrillAttempt> attempts = new();

    [SkippableFact]
    public async Task Killing_an_instance_and_stopping_the_database_under_load_loses_and_doubles_nothing()
    {
        var root = RepoRoot();
        // Holds the reason the cluster cannot run here, or null when it can. With a reason the
        // test is reported as skipped, not failed.
        var why = LocalCluster.Unavailable(root);
        Skip.If(why is not null, $"Cluster drill skipped: {why}.");

        // Cancels the drill's delays and, through a linked token, the players, so a hung load
        // cannot hold the test run for ever.
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        // The settings lift three limits but leave the rename budget alone, since RateLimitAsync
        // has to run into it. The cluster is disposed on leaving the method, also when the drill
        // fails.
        await using var cluster = await LocalCluster.StartAsync(root, 3, new Dictionary<string, string>
        {
            // Every simulated player comes from the same address and plays far faster than a person.
            ["Tallyvale__RateLimits__PerAddress__Limit"] = "0",
            ["Tallyvale__RateLimits__ScoresPerAccount__Limit"] = "0",
            ["Tallyvale__RateLimits__WalletPerOwner__Limit"] = "0",
            ["Tallyvale__Leaderboard__CacheMs"] = BoardBoundMs.ToString(CultureInfo.InvariantCulture),
        });
        try
        {
            await RunDrillAsync(cluster, deadline.Token);
        }
        catch (Exception) when (Dump(cluster))
        {
            throw;
        }
    }

    /// <summary>
    /// Called as an exception filter, which runs before the stack unwinds, so the logs are written
    /// while the cluster still exists. Returning false means the catch is not entered and the
    /// exception travels on unchanged.
    /// </summary>
    private bool Dump(LocalCluster cluster)
    {
        output.WriteLine(cluster.Logs());
        return false;
    }

    private async Task RunDrillAsync(LocalCluster cluster, CancellationToken deadline)
    {
        // Read first, because the columns and tables found decide what SeedAsync writes and
        // whether the limits can be compared.
        var schema = await SchemaAsync(cluster.ConnectionString);
        // The first 48 accounts play. The last three stay idle for the later checks: two for the
        // rename budget and one for the board, so that the load cannot disturb those results.
        var accounts = await SeedAsync(cluster.ConnectionString, schema, "drill", Players + 3);
        using var proxy = DrillPlayer.Client(cluster.ProxyUrl);
        var players = accounts.Take(Players)
            .Select((a, i) => new DrillPlayer(i, a.Id, a.Token, proxy, clock, attempts)).ToArray();

        // Read by the player tasks and cleared here, hence the Volatile calls on both sides.
        var issuing = true;
        using var giveUp = CancellationTokenSource.CreateLinkedTokenSource(deadline);
        clock.Start();
        var load = players.Select(p => Task.Run(() => p.PlayAsync(() => Volatile.Read(ref issuing), giveUp.Token))).ToArray();

        await Task.Delay(6000, deadline);
        // The time is taken before and after the kill, because the instance goes down somewhere
        // between the two; the failure check below uses both ends.
        var killAt = clock.ElapsedMilliseconds;
        await cluster.KillAsync(2);
        var killedAt = clock.ElapsedMilliseconds;
        await Task.Delay(1500, deadline);
        await cluster.RestartAsync(2);
        var restartedAt = clock.ElapsedMilliseconds;

        await Task.Delay(6000, deadline);
        // Taken before the stop begins, and dbUpAt after the start has returned, so the outage
        // window covers the whole time the database could be away.
        var dbStopAt = clock.ElapsedMilliseconds;
        await cluster.StopDatabaseAsync();
        await Task.Delay(5000, deadline);
        await cluster.StartDatabaseAsync();
        var dbUpAt = clock.ElapsedMilliseconds;

        await Task.Delay(6000, deadline);
        // New work stops first, and the token is cancelled only 20 s later. That gives requests
        // under way time to get an answer, so that fewer outcomes stay unknown.
        Volatile.Write(ref issuing, false);
        giveUp.CancelAfter(TimeSpan.FromSeconds(20));
        await Task.WhenAll(load);
        var loadEnd = clock.ElapsedMilliseconds;

        // The books are read only after all players have ended, as writes still arriving would
        // make the counts disagree with the players' lists. The metrics come last because they
        // expect the two refusals that RateLimitAsync causes.
        var books = await BooksAsync(cluster.ConnectionString, players);
        var limits = await RateLimitAsync(cluster, accounts[Players], accounts[Players + 1]);
        var staleness = await BoardStalenessAsync(cluster, accounts[Players + 2]);
        var metrics = await MetricsAsync(cluster);

        // Which failures the faults explain: in flight while the instance died, or during the outage and its settling.
        var failures = attempts.Where(a => a.Status != 200).ToList();
        // An overlap test: the request began no later than 200 ms after the port closed and ended
        // no earlier than the kill began. With a kill from 6000 to 6100 ms, a request from 5900 to
        // 6050 counts, and one that began at 6400 does not.
        bool OnKilled(DrillAttempt a) => a.StartMs <= killedAt + 200 && a.EndMs >= killAt;
        // The same overlap test with 3000 ms of settling added: with the database up at 20000 ms,
        // a failure that began at 22500 is still put down to the outage.
        bool InOutage(DrillAttempt a) => a.StartMs <= dbUpAt + SettleMs && a.EndMs >= dbStopAt;
        var unexplained = failures.Where(a => !OnKilled(a) && !InOutage(a)).ToList();
        // Checked for each failure, explained or not: even during a fault the client must get a
        // 503 "unavailable" with Retry-After. A request that got no answer counts as wrong here.
        var notTransient = failures.Where(a => a.Status != 503 || a.Error != "unavailable" || !a.RetryAfter).ToList();

        var report = new StringBuilder();
        report.AppendLine(CultureInfo.InvariantCulture, $"Cluster drill: {Players} players through nginx over 3 instances for {loadEnd / 1000.0:F1} s, " +
                                                        $"{attempts.Count} requests; instance 2 killed at {killAt / 1000.0:F1} s (its port closed at {killedAt / 1000.0:F1} s) and ready again at {restartedAt / 1000.0:F1} s, " +
                                                        $"PostgreSQL stopped at {dbStopAt / 1000.0:F1} s and up at {dbUpAt / 1000.0:F1} s");
        report.AppendLine(CultureInfo.InvariantCulture, $"  acknowledged writes {books.Acknowledged} (scores {books.Scores}, run reports {books.Runs}, purchases {books.Buys}), " +
                                                        $"lost {books.Lost}, duplicated {books.Duplicated}; purchases with an unknown outcome {books.UnknownBuys} " +
                                                        $"(applied {books.UnknownApplied})");
        report.AppendLine(CultureInfo.InvariantCulture, $"  wallets {books.Wallets}: negative {books.Negative}, balance different from its ledger {books.Unbalanced}");
        report.AppendLine(CultureInfo.InvariantCulture, $"  failures by status: {Tally(failures)}; in flight on the killed instance {failures.Count(OnKilled)}, " +
                                                        $"during the outage {failures.Count(InOutage)}, other {unexplained.Count}; not a transient 503 \"unavailable\" with Retry-After {notTransient.Count}");
        var limitsNote = schema.SharedLimits ? "" : " (NOT CHECKED: this server counts its limits per instance; they are not in the database)";
        report.AppendLine(CultureInfo.InvariantCulture, $"  rename budget before 429: {limits.ThroughProxy} through nginx over 3 instances, {limits.OnOne} on one instance{limitsNote}");
        report.AppendLine(CultureInfo.InvariantCulture, $"  board: a best written on instance 1 showed on instance 3 after {staleness.FirstSeenMs} ms " +
                                                        $"(bound {BoardBoundMs} ms; reads started after the bound without it: {staleness.MissedAfterBound})");
        report.AppendLine(CultureInfo.InvariantCulture, $"  metrics: {metrics}");
        Publish(report.ToString());

        Assert.Empty(players.SelectMany(p => p.Unexpected).Take(10));
        // Without enough acknowledged writes, the zeros asserted below would prove nothing.
        Assert.True(books.Acknowledged > 1000, "The drill acknowledged too few writes to prove anything: " + books.Acknowledged);
        Assert.Equal(0, books.Lost);
        Assert.Equal(0, books.Duplicated);
        Assert.Equal(0, books.Negative);
        Assert.Equal(0, books.Unbalanced);
        // Ten examples are enough to see what went wrong; a full list could run to thousands.
        Assert.Empty(unexplained.Take(10));
        Assert.Empty(notTransient.Take(10));
        // Counted per instance, the budget through the proxy could be larger than on one instance,
        // so the two are compared only when the windows are kept in the database.
        if (schema.SharedLimits)
            Assert.Equal(limits.OnOne, limits.ThroughProxy);
        Assert.Equal(0, staleness.MissedAfterBound);
        Assert.True(staleness.FirstSeenMs >= 0, "The new best never showed on the other instance");
        Assert.Equal("", metrics.Missing);
    }

    /// <summary>
    /// Groups failures by status and error, giving text such as "503 unavailable ×12". Status 0
    /// reads "no answer", and an empty list gives "none".
    /// </summary>
    private static string Tally(IEnumerable<DrillAttempt> failures) =>
        string.Join(", ", failures.GroupBy(a => $"{(a.Status == 0 ? "no answer" : a.Status.ToString(CultureInfo.InvariantCulture))} {a.Error}".Trim())
            .OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key} ×{g.Count()}")) is { Length: > 0 } s ? s : "none";

    private void Publish(string text)
    {
        output.WriteLine(text);
        // Appends, so a file that already holds text keeps it. When the variable is unset or
        // empty, the report goes to the test output alone.
        if (Environment.GetEnvironmentVariable(ReportVariable) is { Length: > 0 } path)
            File.AppendAllText(path, text);
    }

    // ---- seeding ----

    /// <summary>What the server's schema holds: where a token's last use is kept, whether limits are counted in the database.</summary>
    private sealed record Schema(bool TokenLastUse, bool SharedLimits, bool RunTickets);

    private static async Task<Schema> SchemaAsync(string connectionString)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        // Returns one row of three booleans in the order of the Schema constructor; the reads
        // below go by position, so the two must change together.
        await using var cmd = new NpgsqlCommand(
            "SELECT EXISTS (SELECT 1 FROM information_schema.columns WHERE table_name = 'tokens' AND column_name = 'last_used'), " +
            "EXISTS (SELECT 1 FROM information_schema.tables WHERE table_name = 'rate_windows'), " +
            "EXISTS (SELECT 1 FROM information_schema.tables WHERE table_name = 'run_tickets')", c);
        await using var r = await cmd.ExecuteReaderAsync();
        await r.ReadAsync();
        return new Schema(r.GetBoolean(0), r.GetBoolean(1), r.GetBoolean(2));
    }

    private sealed record Seeded(long Id, string Name, string Token);

    /// <summary>
    /// Signed-in accounts written straight into the database, as the sign-in would leave them; made years ago, so that
    /// the play time the drill reports in seconds fits what their owners could have played.
    /// </summary>
    private static async Task<Seeded[]> SeedAsync(string connectionString, Schema schema, string prefix, int count)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Ten years of 365 days in milliseconds. The L makes the product a long, as
        // 315,360,000,000 does not fit an int.
        var created = now - 10L * 365 * 86_400_000;
        var seeded = new Seeded[count];
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        for (var i = 0; i < count; i++)
        {
            var name = $"{prefix}{i}";
            await using var insert = new NpgsqlCommand(
                "INSERT INTO accounts (email, username, username_key, invite_code, best, best_at, invited_by, created_at) " +
                "VALUES (@e, @u, @k, @i, 0, NULL, NULL, @t) RETURNING id", c);
            insert.Parameters.AddWithValue("e", name + "@drill.invalid");
            insert.Parameters.AddWithValue("u", name);
            // The key must come from the server's own function, so that the seeded names compare
            // equal to what the server works out for them.
            insert.Parameters.AddWithValue("k", Username.Key(name));
            insert.Parameters.AddWithValue("i", $"DR{i:D6}");
            insert.Parameters.AddWithValue("t", created);
            var id = (long)(await insert.ExecuteScalarAsync())!;
            // The database gets only the token's hash. The plain token stays in the Seeded record,
            // because the requests have to send it.
            var token = Secrets.NewToken();
            await using var tok = new NpgsqlCommand(schema.TokenLastUse
                ? "INSERT INTO tokens (token_hash, account_id, created_at, last_used) VALUES (@h, @a, @t, @t)"
                : "INSERT INTO tokens (token_hash, account_id, created_at) VALUES (@h, @a, @t)", c);
            tok.Parameters.AddWithValue("h", Secrets.TokenHash(token));
            tok.Parameters.AddWithValue("a", id);
            tok.Parameters.AddWithValue("t", now);
            await tok.ExecuteNonQueryAsync();
            seeded[i] = new Seeded(id, name, token);
            if (schema.RunTickets)
            {
                // The runs the drill will report, as tickets of an hour each taken when the account was made; the last
                // account's board write too.
                await using var tickets = new NpgsqlCommand(
                    "INSERT INTO run_tickets (run_id, owner, seed, started_at, ended_at) " +
                    "SELECT @p || '-' || @i || '-' || g, @o, 0, @t, @t + 3600000 FROM generate_series(1, 2000) g " +
                    "UNION ALL SELECT 'stale-1', @o, 0, @t, @t + 3600000 WHERE @last", c);
                tickets.Parameters.AddWithValue("p", prefix);
                tickets.Parameters.AddWithValue("i", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                tickets.Parameters.AddWithValue("o", "a:" + id);
                tickets.Parameters.AddWithValue("t", created);
                // The last seeded account is the one RunDrillAsync hands to BoardStalenessAsync,
                // so the order of the accounts matters.
                tickets.Parameters.AddWithValue("last", i == count - 1);
                await tickets.ExecuteNonQueryAsync();
            }
        }
        return seeded;
    }

    // ---- the books ----

    private sealed record Books(int Scores, int Runs, int Buys, int Lost, int Duplicated, int UnknownBuys, int UnknownApplied,
        int Wallets, int Negative, int Unbalanced)
    {
        public int Acknowledged => Scores + Runs + Buys;
    }

    /// <summary>
    /// Counts stored rows per account and run, then goes through each player's acknowledged writes:
    /// no row means lost, more than one means duplicated. A final query compares each wallet with
    /// the sum of its ledger.
    /// </summary>
    private static async Task<Books> BooksAsync(string connectionString, IReadOnlyList<DrillPlayer> players)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        var scores = await CountsAsync(c, "SELECT account_id, run_id, COUNT(*) FROM scores WHERE run_id IS NOT NULL GROUP BY account_id, run_id");
        var runs = await CountsAsync(c, "SELECT w.account_id, r.run_id, COUNT(*) FROM wallet_runs r JOIN wallets w ON w.id = r.wallet_id GROUP BY w.account_id, r.run_id");
        // A run report leaves two traces, a row in wallet_runs and a ledger entry whose ref is the
        // run id. Both are counted, so a report that was only half written shows up.
        var runBookings = await CountsAsync(c, "SELECT w.account_id, l.ref, COUNT(*) FROM wallet_ledger l JOIN wallets w ON w.id = l.wallet_id WHERE l.kind = 'run' GROUP BY w.account_id, l.ref");
        // Purchases are compared by number per account, not one by one. The empty text fills the
        // place of the run id, so that CountsAsync can read the result.
        var buys = await CountsAsync(c, "SELECT w.account_id, '', COUNT(*) FROM wallet_ledger l JOIN wallets w ON w.id = l.wallet_id WHERE l.kind = 'buy' GROUP BY w.account_id");

        int lost = 0, duplicated = 0, unknownApplied = 0;
        foreach (var p in players)
        {
            foreach (var run in p.AckedScores)
                Tell(scores.GetValueOrDefault((p.AccountId, run)));
            foreach (var run in p.AckedRuns)
            {
                // Both traces are checked, so one run that vanished entirely adds two to the lost
                // count.
                Tell(runs.GetValueOrDefault((p.AccountId, run)));
                Tell(runBookings.GetValueOrDefault((p.AccountId, run)));
            }
            // With 10 acknowledged and 2 unknown purchases, 9 booked means 1 lost; 11 means 1
            // unknown was applied, which is allowed; 13 means both unknown ones were applied and 1
            // was duplicated.
            var booked = (int)buys.GetValueOrDefault((p.AccountId, ""));
            lost += Math.Max(0, p.AckedBuys - booked);
            duplicated += Math.Max(0, booked - p.AckedBuys - p.UnknownBuys);
            unknownApplied += Math.Clamp(booked - p.AckedBuys, 0, p.UnknownBuys);
        }
        // Anything stored twice under one run id, acknowledged or not.
        duplicated += (int)scores.Values.Concat(runs.Values).Concat(runBookings.Values).Sum(n => Math.Max(0, n - 1));

        // The left join keeps wallets that have no ledger rows, and COALESCE then demands that
        // they hold zero. The balance must equal both the sum of the changes and the coins_after
        // of the newest entry, taken by highest id.
        await using var cmd = new NpgsqlCommand(
            "SELECT COUNT(*), COUNT(*) FILTER (WHERE w.coins < 0 OR w.shield < 0 OR w.slow < 0), " +
            "COUNT(*) FILTER (WHERE w.coins <> COALESCE(l.coins, 0) OR w.shield <> COALESCE(l.shield, 0) OR w.slow <> COALESCE(l.slow, 0) " +
            "OR w.coins <> COALESCE(l.last_after, 0)) " +
            "FROM wallets w LEFT JOIN (SELECT wallet_id, SUM(d_coins) AS coins, SUM(d_shield) AS shield, SUM(d_slow) AS slow, " +
            "(ARRAY_AGG(coins_after ORDER BY id DESC))[1] AS last_after FROM wallet_ledger GROUP BY wallet_id) l ON l.wallet_id = w.id", c);
        await using var r = await cmd.ExecuteReaderAsync();
        await r.ReadAsync();
        return new Books(players.Sum(p => p.AckedScores.Count), players.Sum(p => p.AckedRuns.Count), players.Sum(p => p.AckedBuys),
            lost, duplicated, players.Sum(p => p.UnknownBuys), unknownApplied, (int)r.GetInt64(0), (int)r.GetInt64(1), (int)r.GetInt64(2));

        // A key absent from the counts reads as 0 through GetValueOrDefault, which is how a
        // missing row is noticed.
        void Tell(long stored)
        {
            if (stored == 0)
                lost++;
        }
    }

    /// <summary>
    /// Expects three columns: a bigint account id, a text that is not null, and a bigint count. The
    /// query must group by the first two, as a repeated pair would overwrite the earlier count.
    /// </summary>
    private static async Task<Dictionary<(long, string), long>> CountsAsync(NpgsqlConnection c, string sql)
    {
        var counts = new Dictionary<(long, string), long>();
        await using var cmd = new NpgsqlCommand(sql, c);
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            counts[(r.GetInt64(0), r.GetString(1))] = r.GetInt64(2);
        return counts;
    }

    // ---- limits, board, metrics ----

    private sealed record Limits(int ThroughProxy, int OnOne);

    /// <summary>How many renames one account gets before its 429: spread over every instance, and on one alone.</summary>
    private static async Task<Limits> RateLimitAsync(LocalCluster cluster, Seeded spread, Seeded single)
    {
        using var proxy = DrillPlayer.Client(cluster.ProxyUrl);
        using var one = DrillPlayer.Client(cluster.InstanceUrl(1));
        // Two accounts are needed because each call uses up its account's budget; with one account
        // the second call would be refused early.
        return new Limits(await RenamesUntilRefusedAsync(proxy, spread), await RenamesUntilRefusedAsync(one, single));
    }

    /// <summary>
    /// The result is the number of renames accepted before the first 429: if the sixth request is
    /// refused, n is 5. Each try uses a new name, any other failure stops the test, and -1 means
    /// that 100 renames passed without a refusal.
    /// </summary>
    private static async Task<int> RenamesUntilRefusedAsync(HttpClient http, Seeded account)
    {
        for (var n = 0; n < 100; n++)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, "/api/me/username")
            {
                Content = new StringContent($$"""{"username":"{{account.Name}}x{{n}}"}""", Encoding.UTF8, "application/json"),
            };
            req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", account.Token);
            using var res = await http.SendAsync(req);
            if ((int)res.StatusCode == 429)
                return n;
            Assert.True(res.IsSuccessStatusCode, $"rename {n}: {(int)res.StatusCode} {await res.Content.ReadAsStringAsync()}");
        }
        return -1;
    }

    /// <summary>
    /// FirstSeenMs counts from the acknowledged write and is -1 when the best never showed.
    /// MissedAfterBound counts the reads that should have shown it and did not.
    /// </summary>
    private sealed record Staleness(long FirstSeenMs, int MissedAfterBound);

    /// <summary>A new best written on instance 1, and how soon instance 3's board shows it.</summary>
    private async Task<Staleness> BoardStalenessAsync(LocalCluster cluster, Seeded account)
    {
        using var writer = DrillPlayer.Client(cluster.InstanceUrl(1));
        // The read that follows makes instance 3 load its board before the new best is written, so
        // the check measures an ageing view and not a first load.
        using var reader = DrillPlayer.Client(cluster.InstanceUrl(3));
        (await reader.GetAsync("/api/leaderboard?limit=1")).EnsureSuccessStatusCode();
        using var req = new HttpRequestMessage(HttpMethod.Post, "/api/scores")
        {
            // Above every drill player's best, so it heads the board.
            Content = new StringContent("""{"score":700,"distance":300,"correct":8,"maxStreak":5,"durationSec":60,"continues":0,"runId":"stale-1"}""",
                Encoding.UTF8, "application/json"),
        };
        req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", account.Token);
        (await writer.SendAsync(req)).EnsureSuccessStatusCode();
        // Taken once the write has been answered, since the bound is measured from the
        // acknowledgement.
        var ackAt = clock.ElapsedMilliseconds;
        long firstSeen = -1;
        var missed = 0;
        // Polls for a second beyond the bound, so that reads are also made after the best must be
        // visible.
        while (clock.ElapsedMilliseconds - ackAt < BoardBoundMs + 1000)
        {
            var start = clock.ElapsedMilliseconds;
            var body = await reader.GetStringAsync("/api/leaderboard?limit=1");
            // The closing quote belongs to the search: a name such as "drill5" would otherwise be
            // found inside "drill50".
            var shows = body.Contains($"\"username\":\"{account.Name}\"", StringComparison.Ordinal);
            if (shows && firstSeen < 0)
                firstSeen = start - ackAt;
            // Judged by when the read began: one sent at 990 ms may still show the old board,
            // while one sent at 1000 ms or later may not.
            if (!shows && start - ackAt >= BoardBoundMs)
                missed++;
            await Task.Delay(20);
        }
        return new Staleness(firstSeen, missed);
    }

    private sealed record MetricsSeen(string Missing, long ScoresOnRestarted, double RefusalsCounted)
    {
        public override string ToString() =>
            $"instance 2 answered {ScoresOnRestarted} score writes after its restart; 429 refusals counted {RefusalsCounted}" +
            (Missing.Length > 0 ? $"; missing: {Missing}" : "; every expected series present");
    }

    /// <summary>Each instance's /metrics holds the series the operators watch; the proxy keeps them to itself.</summary>
    private static async Task<MetricsSeen> MetricsAsync(LocalCluster cluster)
    {
        // Gaps are gathered as text instead of asserted on the spot, so one run reports all of
        // them; the caller expects the joined text to be empty.
        var missing = new List<string>();
        long scoresOnRestarted = 0;
        double refusals = 0;
        for (var n = 1; n <= cluster.Instances; n++)
        {
            using var http = DrillPlayer.Client(cluster.InstanceUrl(n));
            var text = await http.GetStringAsync("/metrics");
            foreach (var series in new[]
                     {
                         "http_server_request_duration_seconds_bucket{", "http_route=\"/api/scores\"", "http_route=\"/api/leaderboard\"",
                         "db_client_connection_count{", "db_client_connection_state=\"used\"", "db_client_connection_max{",
                         "tallyvale_board_cache_age_seconds",
                     })
                if (!text.Contains(series, StringComparison.Ordinal))
                    missing.Add($"{series} on instance {n}");
            // In the metrics text the value stands after the last space of a line. One metric has
            // a line for each set of labels, so the matching lines are added up.
            foreach (var line in text.Split('\n'))
            {
                // The process keeps its counters in memory, so after the restart they begin at
                // zero. A count here shows that instance 2 took score requests again after it came
                // back.
                if (n == 2 && line.StartsWith("http_server_request_duration_seconds_count{", StringComparison.Ordinal) && line.Contains("/api/scores", StringComparison.Ordinal))
                    scoresOnRestarted += (long)double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
                if (line.StartsWith("tallyvale_rate_limit_refusals_total{", StringComparison.Ordinal))
                    refusals += double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
            }
        }
        // Asked through nginx, the same path must answer 404, as the metrics are meant for direct
        // access to an instance.
        using (var proxy = DrillPlayer.Client(cluster.ProxyUrl))
            if ((int)(await proxy.GetAsync("/metrics")).StatusCode != 404)
                missing.Add("the proxy must not serve /metrics");
        if (scoresOnRestarted == 0)
            missing.Add("score writes on the restarted instance");
        // RateLimitAsync ends each of its two runs on a 429, so the sum over the instances must
        // reach at least 2.
        if (refusals < 2)
            missing.Add("the two 429 refusals of the rename budget");
        return new MetricsSeen(string.Join(", ", missing), scoresOnRestarted, refusals);
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding Tallyvale.slnx, so
    /// the result does not depend on the working directory.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tallyvale.slnx")))
                return d.FullName;
        throw new InvalidOperationException("Tallyvale.slnx not found above " + AppContext.BaseDirectory);
    }
}

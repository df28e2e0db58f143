/*
 * Checks over HTTP what a token opens, when it stops working, and which usernames count as the
 * same. A test takes a server, acts through one or more clients of it and moves the server's clock
 * by hand instead of waiting. Creating the first client starts the host, so the two migration
 * tests first fill an old schema through a direct connection, and a later request meets the
 * migrated data. The class is abstract: a derived class picks the store.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;

namespace Tallyvale.Server.Tests;

/// <summary>Tokens as the server sees them: malformed, unknown, revoked and idle ones open nothing, anywhere.</summary>
public abstract class SessionSuite : BackendSuite
{
    /// <summary>
    /// Pairs 9 headers with 8 endpoints, 72 cases in all, so a route that skips the token check
    /// fails under its own name.
    /// </summary>
    public static TheoryData<string, string> BadTokens()
    {
        var data = new TheoryData<string, string>();
        // The words unknown, revoked and idle are not sent as headers; the test turns them into
        // tokens in those states. The rest go out as they stand.
        string[] headers = [" ", "Bearer not a token", "Basic dXNlcjpwYXNz", "Bearer", "Token abcdefghijklmnopqrstuvwxyz", "unknown", "revoked", "idle", "Bearer ;DROP TABLE tokens"];
        string[] endpoints = ["GET /api/wallet", "POST /api/wallet/buy", "POST /api/wallet/daily", "POST /api/wallet/weekly", "POST /api/wallet/run",
            "POST /api/wallet/use", "GET /api/leaderboard", "GET /api/me"];
        foreach (var h in headers)
            foreach (var e in endpoints)
                data.Add(h, e);
        return data;
    }

    /// <summary>
    /// Gives the three endpoints that need input a filled body with fresh ids, so that a refusal
    /// comes from the token and not from missing input. Other paths get null, which is sent as no
    /// body.
    /// </summary>
    private static object? BodyFor(string path) => path switch
    {
        "/api/wallet/buy" => new { itemId = "slow1", purchaseId = NewRunId() },
        "/api/wallet/run" => Run(NewRunId(), 10, 5),
        "/api/wallet/use" => new { item = "shield", runId = NewRunId(), useId = NewRunId() },
        _ => null,
    };

    [SkippableTheory]
    [MemberData(nameof(BadTokens))]
    public async Task A_bad_token_answers_unauthorized_and_never_falls_back_to_the_device_wallet(string header, string endpoint)
    {
        var server = Server();
        var api = server.Api();
        // The run is booked without signing in, so the 250 coins belong to the device's wallet,
        // the one a bad token must not fall back to.
        var earned = await api.Post("/api/wallet/run", Run(NewRunId(), 250, 100, battles: 30, durationSec: 600));
        Assert.True(earned.Status == HttpStatusCode.OK, earned.ToString());
        var signedIn = server.Api();
        await signedIn.SignIn("someone@example.com");
        switch (header)
        {
            case "unknown":
                api.Token = Security.Secrets.NewToken();
                break;
            case "revoked":
                Assert.Equal(HttpStatusCode.OK, (await signedIn.Post("/api/auth/logout")).Status);
                api.Token = signedIn.Token;
                break;
            case "idle":
                // One day past the 90 a token may lie unused.
                server.Clock.Advance(TimeSpan.FromDays(91));
                api.Token = signedIn.Token;
                break;
            default:
                api.RawAuthorization = header;
                break;
        }

        var (method, path) = (endpoint.Split(' ')[0], endpoint.Split(' ')[1]);
        var body = BodyFor(path);
        var r = await api.Send(new HttpMethod(method), path, body is null ? null : System.Text.Json.JsonSerializer.Serialize(body));
        Assert.Equal((HttpStatusCode.Unauthorized, "unauthorized"), (r.Status, r.Error));

        // With both cleared the request goes by its device again. Still 250 coins and no slow item
        // means the refused call neither booked its run nor bought slow1.
        api.Token = null;
        api.RawAuthorization = null;
        var wallet = await api.Get("/api/wallet");
        Assert.Equal((250, 0), (wallet.Int("wallet", "coins"), wallet.Int("wallet", "slow")));
    }

    [SkippableFact]
    public async Task Outside_the_api_a_bad_token_is_no_concern()
    {
        var server = Server();
        var api = server.Api();
        // The health check ignores this header while the leaderboard refuses it, so the two
        // requests differ in nothing but the path.
        api.RawAuthorization = "Bearer junk";
        Assert.Equal(HttpStatusCode.OK, (await api.Get("/health/live")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.Get("/api/leaderboard")).Status);
    }

    [SkippableFact]
    public async Task Signing_out_revokes_the_presented_token_only()
    {
        var server = Server();
        var phone = server.Api();
        await phone.SignIn("ann@example.com");
        // A second client signed in to the same account holds a token of its own, which must
        // outlive the phone's sign-out.
        var tablet = phone.Other();
        await tablet.SignIn("ann@example.com");

        var logout = await phone.Post("/api/auth/logout");
        Assert.Equal(HttpStatusCode.OK, logout.Status);
        Assert.True(logout.Bool("ok"));
        foreach (var reuse in new[] { await phone.Get("/api/me"), await phone.Post("/api/auth/logout"), await phone.Post("/api/scores", Score(NewRunId(), 10)) })
            Assert.Equal((HttpStatusCode.Unauthorized, "unauthorized"), (reuse.Status, reuse.Error));
        Assert.Equal(HttpStatusCode.OK, (await tablet.Get("/api/me")).Status);

        phone.Token = null;
        Assert.Equal((HttpStatusCode.Unauthorized, "unauthorized"), ((await phone.Post("/api/auth/logout")).Status, (await phone.Post("/api/auth/logout")).Error));
    }

    [SkippableFact]
    public async Task A_token_expires_after_ninety_days_without_use_and_use_keeps_it_alive()
    {
        var server = Server();
        var api = server.Api();
        await api.SignIn("ann@example.com");
        var idle = api.Other();
        await idle.SignIn("bob@example.com");
        // Three rounds of 89 days make 267, far past 90, so the token lives on only if using it
        // restarts its count. Bob's goes unused all that time and expires.
        for (var i = 0; i < 3; i++)
        {
            server.Clock.Advance(TimeSpan.FromDays(89));
            Assert.Equal(HttpStatusCode.OK, (await api.Get("/api/me")).Status);
        }
        Assert.Equal(HttpStatusCode.Unauthorized, (await idle.Get("/api/me")).Status);

        // Counted from the last use in the loop, this is one minute over the limit.
        server.Clock.Advance(TimeSpan.FromDays(90) + TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.Get("/api/me")).Status);
        // The sweep counts both lapsed tokens, Ann's and Bob's, so refusing them earlier did not
        // remove them.
        var swept = await server.Services.GetRequiredService<Security.LimitSweeper>().SweepAsync();
        Assert.Equal(2, swept.Tokens);
    }

    /// <summary>
    /// Names clash when they fold to one key: capital I, l and 1 count as i, 0 as o, rn equals m,
    /// and accents drop. Player12345 and PIayer12345 both give piayeri2345. The digit 5 and S, or
    /// Ivan and Evan, stay apart.
    /// </summary>
    [SkippableTheory]
    [InlineData("Player12345", "PIayer12345")]
    [InlineData("Player12345", "player1234S", false)]
    [InlineData("Bob_O", "BOB_0")]
    [InlineData("Işık", "isik")]
    [InlineData("Player_Ivan", "Pláyer_Ivan")]
    [InlineData("Player_Ivan", "Player_Iván")]
    [InlineData("Muñoz", "Munoz")]
    [InlineData("Gönül", "Gonul")]
    [InlineData("Playerm", "Playerrn")]
    [InlineData("Player_Ivan", "Player_Evan", false)]
    [InlineData("Ilık", "1lık")]
    [InlineData("Lola", "l0la")]
    public async Task Names_that_pass_for_one_another_are_taken_together(string first, string second, bool clash = true)
    {
        var server = Server();
        var ann = server.Api();
        await ann.SignIn("ann@example.com");
        Assert.Equal(HttpStatusCode.OK, (await ann.Post("/api/me/username", new { username = first })).Status);
        var bob = ann.Other();
        await bob.SignIn("bob@example.com");
        var r = await bob.Post("/api/me/username", new { username = second });
        Assert.Equal(clash ? (HttpStatusCode.Conflict, "username_taken") : (HttpStatusCode.OK, ""), (r.Status, clash ? r.Error : ""));
        // Ann may take the look-alike of her own name; a different name that Bob holds she may not.
        Assert.Equal(clash ? HttpStatusCode.OK : HttpStatusCode.Conflict, (await ann.Post("/api/me/username", new { username = second })).Status);
    }

    [SkippableFact]
    public async Task A_database_from_before_the_folding_is_keyed_again_and_the_younger_look_alike_renamed()
    {
        // No host runs yet: it starts with the first client, which leaves room to build the old
        // database by hand.
        var server = Server();
        var token = Security.Secrets.NewToken();
        var before = server.Clock.GetUtcNow().AddDays(-10).ToUnixTimeMilliseconds();
        // SQLite creates a missing file but not its directory.
        if (server.SqliteFile is string file)
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        await using (var c = server.OpenDatabase())
        {
            var steps = server.Kind == StoreKind.Sqlite ? Storage.Schema.Sqlite : Storage.Schema.Postgres;
            await Exec(c, "CREATE TABLE schema_version (version INT PRIMARY KEY, applied_at BIGINT NOT NULL)");
            // Applies the steps older than the sign-in schema and records their versions, so that
            // the server's start has just the later ones to run.
            foreach (var m in steps.Where(m => m.Version < Storage.SignInSchema.Version))
            {
                foreach (var sql in m.Statements)
                    await Exec(c, sql);
                await Exec(c, $"INSERT INTO schema_version (version, applied_at) VALUES ({m.Version}, 0)");
            }
            var i = 0;
            // The old keys are plain lower case, so player12345 and piayer12345 could stand side
            // by side. Ids follow this order, and as created_at is the same for all five, the
            // higher id counts as the younger.
            foreach (var name in new[] { "Player12345", "PIayer12345", "Bob_O", "bob_0", "Zed" })
            {
                i++;
                await Exec(c, "INSERT INTO accounts (email, username, username_key, invite_code, created_at) " +
                    $"VALUES ('u{i}@example.com', '{name}', '{name.ToLowerInvariant()}', 'INV00{i}', {before})");
            }
            // The token belongs to account 2, the look-alike due for a new name, so this session
            // must survive the renaming. At ten days old it is within the 90.
            await Exec(c, $"INSERT INTO tokens (token_hash, account_id, created_at) VALUES ('{Security.Secrets.TokenHash(token)}', 2, {before})");
        }

        // Creating the client starts the host and with it the migration.
        var api = server.Api();
        api.Token = token;
        var me = await api.Get("/api/me");
        Assert.Equal(HttpStatusCode.OK, me.Status);
        Assert.Matches("^Player[0-9]{7}$", me.Str("user", "username"));

        await using (var c = server.OpenDatabase())
        {
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT username, username_key FROM accounts ORDER BY id";
            await using var r = await cmd.ExecuteReaderAsync();
            var rows = new List<(string Name, string Key)>();
            while (await r.ReadAsync())
                rows.Add((r.GetString(0), r.GetString(1)));
            Assert.Equal(("Player12345", "piayeri2345"), rows[0]);
            Assert.Equal(("Bob_O", "bob_o"), rows[2]);
            Assert.Equal(("Zed", "zed"), rows[4]);
            Assert.NotEqual("bob_0", rows[3].Name);
            Assert.All(rows, row => Assert.Equal(Accounts.Username.Key(row.Name), row.Key));
        }
    }

    [SkippableFact]
    public async Task A_database_from_before_accents_were_folded_renames_the_younger_look_alike()
    {
        var server = Server();
        if (server.SqliteFile is string file)
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        await using (var c = server.OpenDatabase())
        {
            var steps = server.Kind == StoreKind.Sqlite ? Storage.Schema.Sqlite : Storage.Schema.Postgres;
            await Exec(c, "CREATE TABLE schema_version (version INT PRIMARY KEY, applied_at BIGINT NOT NULL)");
            foreach (var m in steps.Where(m => m.Version <= 6))
            {
                foreach (var sql in m.Statements)
                    await Exec(c, sql);
                await Exec(c, $"INSERT INTO schema_version (version, applied_at) VALUES ({m.Version}, 0)");
            }
            var i = 0;
            // The keys are written out as the older rule made them: piáyer_ivan keeps its accent
            // and piayerrn its rn, so neither meets its look-alike until the keys are made again.
            foreach (var (name, key) in new[] { ("Player_Ivan", "piayer_ivan"), ("Pláyer_Ivan", "piáyer_ivan"), ("Playerm", "piayerm"), ("Playerrn", "piayerrn") })
            {
                i++;
                await Exec(c, "INSERT INTO accounts (email, username, username_key, invite_code, created_at) " +
                    $"VALUES ('u{i}@example.com', '{name}', '{key}', 'INV00{i}', {i})");
            }
        }
        Assert.Equal(HttpStatusCode.OK, (await server.Api().Get("/api/leaderboard?limit=1")).Status);

        await using (var c = server.OpenDatabase())
        {
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT username FROM accounts ORDER BY id";
            await using var r = await cmd.ExecuteReaderAsync();
            var names = new List<string>();
            while (await r.ReadAsync())
                names.Add(r.GetString(0));
            // Accounts 1 and 3 are the older of their pairs and keep their names; 2 and 4 get
            // generated ones.
            Assert.Equal(("Player_Ivan", "Playerm"), (names[0], names[2]));
            Assert.Matches("^Player[0-9]{7}$", names[1]);
            Assert.Matches("^Player[0-9]{7}$", names[3]);
        }
    }

    private static async Task Exec(System.Data.Common.DbConnection c, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }
}

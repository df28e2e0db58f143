/*
 * Drives HttpBackendService over real HTTP and checks both what it sends and what it makes of the
 * answers. A test usually builds a signed-in or signed-out service, sets the fake server's
 * handler, starts a call and steps the fixture until the callback has run. It then looks at the
 * result, the recorded requests and the stored session. The token belongs in the credential store,
 * while the user name and id live in the settings, and several tests restart the fixture to show
 * what survives. Stepping matters because callbacks of network calls arrive through the routine
 * host.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.Net;
using Tallyvale.Services;
using static Tallyvale.Tests.Services.FakeHttpServer;

namespace Tallyvale.Tests.Services;

/// <summary>The HTTP backend against a real local server: paths, methods, bodies, headers and answer handling.</summary>
public class HttpBackendTests : ServiceTest
{
    private const string Token = "tok-12345678901234567890";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// server and an empty request list.
    /// </summary>
    private readonly FakeHttpServer server = new();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The session is stored before the service is built, so the service starts out signed in as
    /// "ada" with id 7.
    /// </summary>
    private HttpBackendService SignedIn()
    {
        Context.Credentials.Set(HttpBackendService.TokenKey, Token);
        Context.Settings.SetString(HttpBackendService.UserKey, "ada");
        Context.Settings.SetString(HttpBackendService.UserIdKey, "7");
        return new HttpBackendService(server.Url, NewRoutineHost());
    }

    private HttpBackendService SignedOut() => new(server.Url, NewRoutineHost());

    /// <summary>
    /// Starts a call and steps the fixture until its callback delivers. Null means "no answer yet",
    /// hence the class constraint; a callback that delivered null would look like one that never
    /// came.
    /// </summary>
    private T Await<T>(Action<Action<T>> call) where T : class
    {
        T? got = null;
        call(r => got = r);
        StepUntil(() => got is not null);
        return got!;
    }

    private const string Auth = "{\"token\":\"new-token-abcdefgh\",\"user\":{\"id\":42,\"username\":\"zed\",\"email\":\"z@x.io\",\"emailVerified\":true},\"best\":9,\"rank\":1,\"created\":true}";

    /// <summary>
    /// Operation, method, target and exact JSON body; a null body means that neither a body nor a
    /// Content-Type is sent. Because bodies are compared as text, the order of the fields counts.
    /// The e-mail, code and new user name are passed with spaces around them and expected trimmed,
    /// while " Bo " must go out unchanged.
    /// </summary>
    public static TheoryData<string, string, string, string?> Endpoints => new()
    {
        { "me", "GET", "/api/me", null },
        { "start", "POST", "/api/auth/email/start", "{\"email\":\"a@b.co\",\"lang\":\"en\"}" },
        { "verify", "POST", "/api/auth/email/verify", "{\"email\":\"a@b.co\",\"code\":\"123456\"}" },
        { "username", "POST", "/api/me/username", "{\"username\":\"new name\"}" },
        { "ticket", "POST", "/api/runs/start", null },
        { "score", "POST", "/api/scores", "{\"score\":120,\"distance\":100,\"correct\":7,\"maxStreak\":4,\"durationSec\":61.5,\"continues\":1,\"runId\":\"r1\"}" },
        { "leaderboard", "GET", "/api/leaderboard?limit=12", null },
        { "friends", "GET", "/api/friends", null },
        { "add", "POST", "/api/friends/add", "{\"code\":\"ABC123\"}" },
        { "remove", "POST", "/api/friends/remove", "{\"username\":\" Bo \"}" },
        { "wallet", "GET", "/api/wallet", null },
        { "buy", "POST", "/api/wallet/buy", "{\"itemId\":\"slow5\",\"purchaseId\":\"p5\"}" },
        { "daily", "POST", "/api/wallet/daily", null },
        { "weekly", "POST", "/api/wallet/weekly", null },
        { "run", "POST", "/api/wallet/run", "{\"runId\":\"r2\",\"coins\":40,\"correct\":12,\"battles\":1,\"durationSec\":30}" },
        { "use", "POST", "/api/wallet/use", "{\"item\":\"shield\",\"runId\":\"r3\",\"useId\":\"u4\"}" },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public void every_endpoint_sends_its_method_path_body_and_headers(string op, string method, string target, string? body)
    {
        var b = SignedIn();
        // The same answer serves all the operations because only the request is checked; the
        // callback ends the wait whether the result is a success or a failure.
        server.Handler = _ => new Reply(200, Auth);
        bool done = false;
        // Action is contravariant, so this one delegate fits the callbacks that take a Result.
        // RestoreSession hands over a bool, a value type that variance doesn't cover, and so gets
        // its own lambda.
        Action<object> d = _ => done = true;
        // The id the request went out with: a sign-in that made an account renews it afterwards.
        string device = DeviceIdentity.Id;
        switch (op)
        {
            case "me": b.RestoreSession(_ => done = true); break;
            case "start": b.RequestLoginCode("  a@b.co \n", d); break;
            case "verify": b.VerifyLoginCode(" a@b.co", " 123456 ", d); break;
            case "username": b.ChangeUsername("  new name ", d); break;
            case "score": b.SubmitScore(new ScoreRequest { score = 120, distance = 100, correct = 7, maxStreak = 4, durationSec = 61.5f, continues = 1, runId = "r1" }, d); break;
            case "leaderboard": b.GetLeaderboard(12, d); break;
            case "friends": b.GetFriends(d); break;
            case "add": b.AddFriend("ABC123", d); break;
            case "remove": b.RemoveFriend(" Bo ", d); break;
            case "wallet": b.Request<WalletResponse>("GET", "/api/wallet", d); break;
            case "buy": b.Request<BuyRequest, WalletResponse>("POST", "/api/wallet/buy", new BuyRequest { itemId = "slow5", purchaseId = "p5" }, d); break;
            case "daily": b.Request<WalletResponse>("POST", "/api/wallet/daily", d); break;
            case "weekly": b.Request<WalletResponse>("POST", "/api/wallet/weekly", d); break;
            case "run": b.Request<RunReport, WalletResponse>("POST", "/api/wallet/run", new RunReport { runId = "r2", coins = 40, correct = 12, battles = 1, durationSec = 30 }, d); break;
            case "use": b.Request<UseRequest, WalletResponse>("POST", "/api/wallet/use", new UseRequest { item = "shield", runId = "r3", useId = "u4" }, d); break;
            case "ticket": b.StartRun(d); break;
        }
        StepUntil(() => done);

        // Single also proves that the call sent no extra request.
        var seen = Assert.Single(server.Requests);
        Assert.Equal(method, seen.Method);
        Assert.Equal(target, seen.Target);
        Assert.Equal(body ?? "", seen.Body);
        Assert.Equal(body is null ? null : "application/json", seen.Headers.GetValueOrDefault("Content-Type"));
        Assert.Equal("Bearer " + Token, seen.Headers["Authorization"]);
        Assert.Equal(device, seen.Headers["X-Device-Id"]);
        // The offset travels as minutes in plain text, so 180 means three hours.
        Assert.Equal("180", seen.Headers["X-Tz-Offset"]);
    }

    [Fact]
    public void signed_out_calls_that_need_an_account_answer_at_once_and_send_nothing()
    {
        var b = SignedOut();
        var codes = new List<string?>();
        b.ChangeUsername("x", r => codes.Add(r.Error));
        b.SubmitScore(new ScoreRequest(), r => codes.Add(r.Error));
        b.GetFriends(r => codes.Add(r.Error));
        b.AddFriend("ABCDEF", r => codes.Add(r.Error));
        b.RemoveFriend("x", r => codes.Add(r.Error));
        // Nullable, so that a callback that never ran fails the check below instead of passing as
        // false.
        bool? restored = null;
        b.RestoreSession(s => restored = s);
        // Compared without any stepping in between, so the five callbacks must have run inside the
        // calls themselves.
        Assert.Equal(Enumerable.Repeat<string?>(Errors.NotLoggedIn, 5), codes);
        Assert.False(restored);
        // Gives a wrongly sent request time to arrive before the list is checked for being empty.
        Settle();
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void signed_out_requests_carry_no_authorization_and_still_go()
    {
        var b = SignedOut();
        // The entry carries a field named "extra" to show that an unexpected one doesn't make the
        // answer unreadable.
        server.Handler = _ => new Reply(200, "{\"entries\":[{\"rank\":1,\"username\":\"a\",\"score\":5,\"extra\":true}]}");
        var r = Await<Result<LeaderboardResponse>>(d => b.GetLeaderboard(12, d));
        Assert.True(r.Ok);
        Assert.Equal("a", Assert.Single(r.Data!.entries).username);
        Assert.False(server.Requests[0].Headers.ContainsKey("Authorization"));
        Assert.False(server.Requests[0].Headers.ContainsKey("Content-Type"));
    }

    [Fact]
    public void trailing_slashes_of_the_base_url_are_dropped()
    {
        var b = new HttpBackendService(server.Url + "///", NewRoutineHost());
        // Only the target matters here, so the server's default "{}" answer is enough and the
        // result is dropped.
        Await<Result<LeaderboardResponse>>(d => b.GetLeaderboard(5, d));
        Assert.Equal("/api/leaderboard?limit=5", server.Requests[0].Target);
        Assert.Equal(server.Url, b.BaseUrl);
    }

    /// <summary>
    /// A success status with an unreadable, empty or wrongly typed body gives BadResponse. An error
    /// status without a JSON body gives Unknown and no detail. Once the error body parses, the
    /// detail is kept: an empty code still becomes Unknown, and a code the client doesn't know,
    /// such as "brand_new_code", passes through as it is.
    /// </summary>
    [Theory]
    [InlineData(200, "not json", Errors.BadResponse, false)]
    [InlineData(204, "", Errors.BadResponse, false)]
    [InlineData(200, "{\"entries\":\"oops\"}", Errors.BadResponse, false)]
    [InlineData(500, "", Errors.Unknown, false)]
    [InlineData(502, "<html>bad gateway</html>", Errors.Unknown, false)]
    [InlineData(400, "{\"error\":\"\"}", Errors.Unknown, true)]
    [InlineData(429, "{\"error\":\"rate_limited\",\"retryAfter\":30}", "rate_limited", true)]
    [InlineData(418, "{\"error\":\"brand_new_code\"}", "brand_new_code", true)]
    public void answers_become_results(int status, string body, string code, bool hasDetail)
    {
        var b = SignedIn();
        server.Handler = _ => new Reply(status, body);
        var r = Await<Result<LeaderboardResponse>>(d => b.GetLeaderboard(12, d));
        Assert.False(r.Ok);
        Assert.Null(r.Data);
        Assert.Equal(code, r.Error);
        Assert.Equal(hasDetail, r.Detail is not null);
        // None of these statuses ends the session, not even 500; compare the session restore,
        // which does sign out on a 500.
        Assert.True(b.IsLoggedIn);
    }

    [Fact]
    public void bad_json_logs_one_warning_without_the_token_or_email()
    {
        var b = SignedIn();
        // The JSON lacks its last two closing braces, so parsing fails although the token and
        // e-mail are already in the text that gets logged.
        server.Handler = _ => new Reply(200, "{\"token\":\"" + Token + "\",\"user\":{\"email\":\"someone@example.com\"");
        var r = Await<Result<AuthResponse>>(d => b.VerifyLoginCode("someone@example.com", "123456", d));
        Assert.Equal(Errors.BadResponse, r.Error);
        var w = Assert.Single(Warnings);
        Assert.StartsWith("[Tallyvale] Sunucu cevabı okunamadı: ", w);
        // The body itself is logged after a line break, so the two checks below show that the
        // secrets were masked and not that the body was left out.
        Assert.Contains("\n{\"token\":", w);
        Assert.DoesNotContain(Token, w);
        Assert.DoesNotContain("someone@example.com", w);
    }

    [Fact]
    public void error_body_detail_reaches_the_caller()
    {
        var b = SignedOut();
        server.Handler = _ => new Reply(400, "{\"error\":\"invalid_code\",\"attemptsLeft\":2}");
        var r = Await<Result<AuthResponse>>(d => b.VerifyLoginCode("a@b.co", "000000", d));
        Assert.Equal("invalid_code", r.Error);
        Assert.Equal(2, r.Detail!.attemptsLeft);
    }

    /// <summary>
    /// The wallet type is used for each path, since a 401 must be handled the same way whatever
    /// record the caller expects.
    /// </summary>
    [Theory]
    [InlineData("/api/leaderboard?limit=12")]
    [InlineData("/api/wallet")]
    [InlineData("/api/friends")]
    public void a_401_on_any_endpoint_signs_out_before_the_callback(string path)
    {
        var b = SignedIn();
        server.Handler = _ => new Reply(401, "{\"error\":\"unauthorized\"}");
        // Starts as true, so the later check passes only if the callback ran and already saw the
        // service signed out.
        bool signedInAtCallback = true;
        string? code = null;
        Action<Result<WalletResponse>> done = r => { signedInAtCallback = b.IsLoggedIn; code = r.Error; };
        b.Request<WalletResponse>("GET", path, done);
        StepUntil(() => code is not null);
        Assert.Equal("unauthorized", code);
        Assert.False(signedInAtCallback);
        Assert.Equal("", b.Username);
        Assert.Equal("", b.UserId);
        Assert.Null(Context.Credentials.Get(HttpBackendService.TokenKey));
        Assert.False(Context.Settings.HasKey(HttpBackendService.UserKey));
        // A service built after the restart reads storage afresh, which shows that the sign-out
        // was not just in memory.
        Restart();
        Assert.False(new HttpBackendService(server.Url, NewRoutineHost()).IsLoggedIn);
    }

    [Fact]
    public void a_server_that_never_answers_gives_network_at_the_time_out()
    {
        var b = SignedIn();
        // Shortened so that the test ends quickly; the five-second bound below would fail if this
        // limit were not applied.
        Http.Current.Timeout = TimeSpan.FromMilliseconds(400);
        // Status 0 is never written, because the server returns without answering when Hang is
        // set.
        server.Handler = _ => new Reply(0, Hang: true);
        var started = DateTime.UtcNow;
        var r = Await<Result<ScoreResponse>>(d => b.SubmitScore(new ScoreRequest(), d));
        Assert.Equal(Errors.Network, r.Error);
        Assert.Null(r.Detail);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
        Assert.True(b.IsLoggedIn);
    }

    [Fact]
    public void no_server_gives_network()
    {
        string url = server.Url;
        // Once the server has stopped, nothing listens at the saved address and the connection
        // fails.
        server.Dispose();
        var b = new HttpBackendService(url, NewRoutineHost());
        var r = Await<Result<LeaderboardResponse>>(d => b.GetLeaderboard(12, d));
        Assert.Equal(Errors.Network, r.Error);
    }

    /// <summary>
    /// A failed connection says nothing about the token, so the session stays and the callback
    /// reports true; an error status from the server, tested next, does end it.
    /// </summary>
    [Fact]
    public void restore_session_keeps_the_account_on_network_failure()
    {
        string url = server.Url;
        server.Dispose();
        Context.Credentials.Set(HttpBackendService.TokenKey, Token);
        var b = new HttpBackendService(url, NewRoutineHost());
        bool? signedIn = null;
        b.RestoreSession(s => signedIn = s);
        StepUntil(() => signedIn is not null);
        Assert.True(signedIn);
        Assert.True(b.IsLoggedIn);
    }

    [Fact]
    public void restore_session_signs_out_on_an_error_status()
    {
        var b = SignedIn();
        server.Handler = _ => new Reply(500, "{\"error\":\"internal\"}");
        bool? signedIn = null;
        b.RestoreSession(s => signedIn = s);
        StepUntil(() => signedIn is not null);
        Assert.False(signedIn);
        Assert.Null(Context.Credentials.Get(HttpBackendService.TokenKey));
    }

    /// <summary>
    /// The answer contains a token of its own, yet the stored one must stay: a restore takes over
    /// only the user name and id.
    /// </summary>
    [Fact]
    public void restore_session_updates_the_user_and_keeps_the_stored_token()
    {
        var b = SignedIn();
        server.Handler = _ => new Reply(200, Auth);
        bool? signedIn = null;
        b.RestoreSession(s => signedIn = s);
        StepUntil(() => signedIn is not null);
        Assert.True(signedIn);
        Assert.Equal("zed", b.Username);
        Assert.Equal("42", b.UserId);
        Assert.Equal(Token, Context.Credentials.Get(HttpBackendService.TokenKey));
    }

    [Fact]
    public void verify_keeps_the_account_across_restarts_with_the_token_only_in_the_credential_store()
    {
        var b = SignedOut();
        server.Handler = _ => new Reply(200, Auth);
        var r = Await<Result<AuthResponse>>(d => b.VerifyLoginCode("z@x.io", "123456", d));
        Assert.True(r.Ok);
        Assert.True(r.Data!.created);
        Assert.True(b.IsLoggedIn);
        // Reads the file on disk and not the settings object, so a token that was written out
        // would be found.
        Assert.DoesNotContain("new-token-abcdefgh", File.ReadAllText(Context.Settings.FilePath!));
        Assert.DoesNotContain(Warnings, w => w.Contains("new-token", StringComparison.Ordinal));

        Restart();
        var again = new HttpBackendService(server.Url, NewRoutineHost());
        Assert.True(again.IsLoggedIn);
        Assert.Equal("zed", again.Username);
        Assert.Equal("42", again.UserId);
        Await<Result<LeaderboardResponse>>(d => again.GetLeaderboard(1, d));
        // The last request is the one sent after the restart, so its header shows that the token
        // was read back from the credential store.
        Assert.Equal("Bearer new-token-abcdefgh", server.Requests[^1].Headers["Authorization"]);
    }

    /// <summary>
    /// The answer replaces the whole session of "ada" with id 7 instead of being merged into it. An
    /// id of 0 is kept as an empty string, a missing user empties both name and id, and a missing
    /// token signs out even though the name and id are taken over.
    /// </summary>
    [Theory]
    [InlineData("{\"token\":\"t-000000001\",\"user\":{\"id\":0,\"username\":\"n\"}}", true, "n", "")]
    [InlineData("{\"token\":\"t-000000001\"}", true, "", "")]
    [InlineData("{\"user\":{\"id\":5,\"username\":\"n\"}}", false, "n", "5")]
    public void saved_session_follows_the_answer(string answer, bool signedIn, string name, string id)
    {
        var b = SignedIn();
        server.Handler = _ => new Reply(200, answer);
        Await<Result<AuthResponse>>(d => b.ChangeUsername("n", d));
        Assert.Equal(signedIn, b.IsLoggedIn);
        Assert.Equal(name, b.Username);
        Assert.Equal(id, b.UserId);
    }

    [Fact]
    public void a_token_left_in_the_settings_file_moves_to_the_credential_store()
    {
        Context.Settings.SetString(HttpBackendService.TokenKey, "legacy-token-123");
        // Saved first, so the token really is in the file and the last check proves that it was
        // removed from there.
        Context.Settings.Save();
        var b = new HttpBackendService(server.Url, NewRoutineHost());
        Assert.True(b.IsLoggedIn);
        Assert.Equal("legacy-token-123", Context.Credentials.Get(HttpBackendService.TokenKey));
        Assert.False(Context.Settings.HasKey(HttpBackendService.TokenKey));
        Assert.DoesNotContain("legacy-token-123", File.ReadAllText(Context.Settings.FilePath!));
    }

    [Fact]
    public void logout_forgets_the_account_at_once_and_asks_the_server_to_revoke_the_token()
    {
        var b = SignedIn();
        server.Handler = _ => new Reply(200, "{\"ok\":true}");
        b.Logout();
        // Checked before any stepping: the account is forgotten inside Logout, and the request
        // must therefore carry a token taken before the store was cleared.
        Assert.False(b.IsLoggedIn);
        Assert.Null(Context.Credentials.Get(HttpBackendService.TokenKey));
        Assert.False(Context.Settings.HasKey(HttpBackendService.UserIdKey));
        // Logout takes no callback, so the arrival of the request is what the test waits for.
        StepUntil(() => server.Requests.Count > 0);
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/api/auth/logout", "Bearer " + Token), (seen.Method, seen.Target, seen.Headers["Authorization"]));

        // Signed out already: nothing more to revoke.
        b.Logout();
        Settle(0.1);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void a_refused_token_is_forgotten_without_asking_to_revoke_it()
    {
        var b = SignedIn();
        server.Handler = _ => new Reply(401, "{\"error\":\"unauthorized\"}");
        bool? restored = null;
        b.RestoreSession(s => restored = s);
        StepUntil(() => restored is not null);
        // Leaves time for a logout request to arrive, so that Single below would catch one.
        Settle(0.1);
        Assert.False(restored);
        Assert.Equal("/api/me", Assert.Single(server.Requests).Target);
    }

    /// <summary>
    /// With its host destroyed, the service has nothing to run the request on. The code is checked
    /// without stepping, so the failure must be reported before GetLeaderboard returns.
    /// </summary>
    [Fact]
    public void a_destroyed_host_fails_with_network_instead_of_throwing()
    {
        var host = NewRoutineHost();
        var b = new HttpBackendService(server.Url, host);
        SceneObject.DestroyImmediate(host.SceneObject);
        string? code = null;
        b.GetLeaderboard(3, r => code = r.Error);
        Assert.Equal(Errors.Network, code);
    }
}

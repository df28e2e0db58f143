/*
 * Pins down the JSON contract between server and game by sending requests to a SQLite-backed test
 * server. Replies are reduced by Shape to their member names in order, so that a renamed, moved,
 * missing or null member changes the string or throws. The other tests send raw bodies to fix how
 * malformed, unknown or absent input is treated and which error code it yields.
 */
using System.Net;
using System.Text.Json;

namespace Tallyvale.Server.Tests;

/// <summary>The JSON the game reads: member names and order, no nulls, error bodies, and how requests are read.</summary>
public sealed class WireFormatTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance of the class for each test case, so every case has its own server
    /// and data, and Dispose ends it afterwards.
    /// </summary>
    private readonly TestServer server = new(StoreKind.Sqlite);

    public void Dispose() => server.Dispose();

    /// <summary>Member names in document order, nested objects and the first element of arrays spelled out.</summary>
    private static string Shape(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "{" + string.Join(",", e.EnumerateObject().Select(p => p.Name + Shape(p.Value))) + "}",
        JsonValueKind.Array => "[" + (e.GetArrayLength() > 0 ? Shape(e[0]) : "") + "]",
        JsonValueKind.Null => throw new Xunit.Sdk.XunitException("null written"),
        _ => "",
    };

    /// <summary>
    /// Walks through the endpoints with one client. Signing in comes early because the account,
    /// score and friends requests need its token, and the score precedes the lists so that they
    /// have something to show.
    /// </summary>
    [Fact]
    public async Task Every_response_record_has_its_members_in_wire_order()
    {
        var api = server.Api();
        var start = await api.Post("/api/auth/email/start", new { email = "shape@example.com", lang = "en" });
        Assert.Equal("{ok,expiresInMin}", Shape(start.Json));
        Assert.Equal(10, start.Int("expiresInMin"));

        // Signing in, reading the account and renaming it share one shape, so the client can read
        // all three with the same code.
        const string auth = "{token,user{id,username,email,emailVerified},best,rank,created}";
        Assert.Equal(auth, Shape((await api.SignIn("wire@example.com")).Json));
        Assert.Equal(auth, Shape((await api.Get("/api/me")).Json));
        Assert.Equal(auth, Shape((await api.Post("/api/me/username", new { username = "Wire_1" })).Json));

        // Shape describes only the first element of an array and writes an empty one as "[]". This
        // score gives the leaderboard an entry whose members can be checked.
        Assert.Equal("{best,isNewBest,rank}", Shape((await api.Post("/api/scores", new
        {
            score = 120, distance = 100, correct = 1, maxStreak = 1, durationSec = 12.5f, continues = 0, runId = await api.Ticket(),
        })).Json));
        Assert.Equal("{entries[{rank,username,score}]}", Shape((await api.Get("/api/leaderboard?limit=12")).Json));
        Assert.Equal("{code,inviteReward,invited,friends[{rank,username,score,me}],added,rewarded}", Shape((await api.Get("/api/friends")).Json));

        // All wallet replies have this shape. Even a plain read carries reward and duplicate, so
        // the client need not test whether they are there.
        const string wallet = "{wallet{coins,shield,slow,daily{available,index,nextInSec},weekly{progress,goal,claimed,available,resetInSec}}," +
            "reward{coins,shield,slow,index},duplicate}";
        Assert.Equal(wallet, Shape((await api.Get("/api/wallet")).Json));
        Assert.Equal(wallet, Shape((await api.Post("/api/wallet/daily")).Json));
        Assert.Equal(wallet, Shape((await api.Post("/api/wallet/run", new { runId = "r-1234567", coins = 2, correct = 2, battles = 0, durationSec = 20f })).Json));
    }

    /// <summary>
    /// Each error gets only the extra member that belongs to it; the others are left out rather
    /// than written as null, which Shape would reject.
    /// </summary>
    [Fact]
    public async Task Error_bodies_carry_the_hint_only_where_the_client_reads_one()
    {
        var api = server.Api();
        await api.Post("/api/auth/email/start", new { email = "err@example.com", lang = "en" });
        // No time passes after the first request, so the second one for the same address runs into
        // the waiting time.
        var cooldown = await api.Post("/api/auth/email/start", new { email = "err@example.com", lang = "en" });
        Assert.Equal("{error,retryAfter}", Shape(cooldown.Json));
        var wrong = await api.Post("/api/auth/email/verify", new { email = "err@example.com", code = "abcdef" });
        Assert.Equal("{error,attemptsLeft}", Shape(wrong.Json));
        var plain = await api.Get("/api/me");
        Assert.Equal("{error}", Shape(plain.Json));
        Assert.Equal("application/json", plain.Message.Content.Headers.ContentType?.MediaType);

        // An unknown path must also answer with the JSON error body, not with an empty 404.
        var missing = await api.Get("/api/no/such/thing");
        Assert.Equal((HttpStatusCode.NotFound, "not_found"), (missing.Status, missing.Error));
    }

    /// <summary>
    /// Covers a body cut short, text that is not JSON, a root that is an array or null, and an
    /// itemId that is null or a number. All fail while the body is being read, hence bad_request
    /// and not the error of a later check.
    /// </summary>
    [Theory]
    [InlineData("{\"itemId\":")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"itemId\":null}")]
    [InlineData("{\"itemId\":5}")]
    public async Task Unreadable_bodies_are_bad_requests(string body)
    {
        var r = await server.Api().PostRaw("/api/wallet/buy", body);
        Assert.Equal((HttpStatusCode.BadRequest, "bad_request"), (r.Status, r.Error));
    }

    /// <summary>
    /// The first row puts a number in quotes, which fails while reading. The second has a fraction,
    /// but under a name the server does not know, so its value is never read as a score.
    /// </summary>
    [Theory]
    [InlineData("{\"score\":\"12\",\"runId\":\"abcdefgh\"}")]
    [InlineData("{\"Score\":12.5}")]
    public async Task Numbers_must_be_json_numbers_of_the_right_kind(string body)
    {
        var api = server.Api();
        await api.SignIn("num@example.com");
        var r = await api.PostRaw("/api/scores", body);
        // Either status is accepted here; the error code below is what tells the two rows apart.
        Assert.True(r.Status == HttpStatusCode.BadRequest || r.Status == HttpStatusCode.OK, r.ToString());
        if (body.Contains("\"Score\""))
            Assert.Equal("unknown_run", r.Error); // names are case-sensitive: "Score" is an unknown member, and no run is named
        else
            Assert.Equal("bad_request", r.Error);
    }

    /// <summary>
    /// Lets older and newer games talk to the same server: the nested futureField is skipped, and
    /// battles, which is left out, does not prevent the run from being booked.
    /// </summary>
    [Fact]
    public async Task Unknown_members_are_ignored_and_missing_ones_keep_their_defaults()
    {
        var api = server.Api();
        var r = await api.PostRaw("/api/wallet/run", "{\"runId\":\"abcdefgh1\",\"coins\":2,\"correct\":2,\"durationSec\":20,\"futureField\":{\"x\":[1,2]}}");
        Assert.Equal(HttpStatusCode.OK, r.Status);
        Assert.Equal(2, r.Int("wallet", "coins"));
    }

    /// <summary>
    /// A null body sends neither content nor a content type, and the claim must still pay the first
    /// day's 50 coins.
    /// </summary>
    [Fact]
    public async Task Claims_are_posted_without_a_body_or_content_type()
    {
        var api = server.Api();
        var r = await api.Send(HttpMethod.Post, "/api/wallet/daily", null);
        Assert.Equal(HttpStatusCode.OK, r.Status);
        Assert.Equal(50, r.Int("reward", "coins"));
    }

    [Fact]
    public async Task Health_answers()
    {
        // A plain client is used, without the Api helper, as a monitoring probe would do.
        var client = server.CreateClient();
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health/live")).StatusCode);
    }
}

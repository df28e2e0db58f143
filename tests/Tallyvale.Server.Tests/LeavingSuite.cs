/*
 * Plays the export and the deletion of an account through the HTTP API, on the store that a
 * derived class names in Kind. Both tests start from Friends, which makes two befriended accounts
 * with one score each. The first reads ann's export; the second deletes ann and then looks for her
 * through bob, through a second instance and through a fresh sign-in. Time passes only by
 * server.Clock.Advance, so the place of those calls among the requests matters.
 */
using System.Net;

namespace Tallyvale.Server.Tests;

/// <summary>A player's copy of the account, and the account's deletion with everything of it.</summary>
public abstract class LeavingSuite : BackendSuite
{
    private static Task<Reply> Delete(Api api) => api.Send(HttpMethod.Delete, "/api/me", null);

    /// <summary>
    /// Keeps the order of the response, so the comparisons below check who comes first as well as
    /// who is there.
    /// </summary>
    private static List<string> Names(Reply r, string list) =>
        r.Json.GetProperty(list).EnumerateArray().Select(e => e.GetProperty("username").GetString()!).ToList();

    /// <summary>Two accounts, friends by the newer one's add (which pays both the invite reward), each with a score.</summary>
    private static async Task<(Api Ann, Api Bob, string AnnName, string BobName)> Friends(TestServer server)
    {
        // Bob's sign-in comes an hour after ann's and bob sends ann's code, so the add comes from
        // the newer account. The scores differ on purpose: 500 puts ann ahead of bob on the board,
        // and a 300 in ann's export could only be bob's.
        var ann = server.Api();
        await ann.SignIn("ann@example.com");
        server.Clock.Advance(TimeSpan.FromHours(1));
        var bob = ann.Other();
        await bob.SignIn("bob@example.com");
        var annView = await ann.Get("/api/friends");
        Assert.Equal(HttpStatusCode.OK, (await bob.Post("/api/friends/add", new { code = annView.Str("code") })).Status);
        Assert.Equal(HttpStatusCode.OK, (await ann.Post("/api/scores", Score(await ann.Ticket(), 500))).Status);
        Assert.Equal(HttpStatusCode.OK, (await bob.Post("/api/scores", Score(await bob.Ticket(), 300))).Status);
        return (ann, bob, (await ann.Get("/api/me")).Str("user", "username"), (await bob.Get("/api/me")).Str("user", "username"));
    }

    [SkippableFact]
    public async Task the_export_holds_the_account_and_nothing_of_another_account()
    {
        var server = Server();
        var (ann, _, annName, bobName) = await Friends(server);

        var export = await ann.Get("/api/me/export");
        Assert.Equal(HttpStatusCode.OK, export.Status);
        Assert.Equal("ann@example.com", export.Str("email"));
        Assert.Equal(annName, export.Str("username"));
        Assert.Equal(500, export.Int("best"));
        var score = Assert.Single(export.Json.GetProperty("scores").EnumerateArray());
        Assert.Equal(500, score.GetProperty("score").GetInt32());
        // The wallet and the ledger must agree: the one entry, worth 100, accounts for the whole
        // balance.
        Assert.Equal(100, export.Int("wallet", "coins"));
        var entry = Assert.Single(export.Json.GetProperty("ledger").EnumerateArray());
        Assert.Equal("invite", entry.GetProperty("kind").GetString());
        Assert.Equal(100, entry.GetProperty("dCoins").GetInt32());
        Assert.Equal([bobName], export.Json.GetProperty("friends").EnumerateArray().Select(f => f.GetString()).ToList());
        // Ann signed in once and took one ticket, hence one session and one run.
        Assert.Single(export.Json.GetProperty("sessions").EnumerateArray());
        Assert.Single(export.Json.GetProperty("runs").EnumerateArray());
        // Neither the token nor another player's address or score.
        Assert.DoesNotContain(ann.Token!, export.Text);
        // Bob's name may appear, as a friend, but not his address.
        Assert.DoesNotContain("bob@example.com", export.Text);
        Assert.DoesNotContain("tokenHash", export.Text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("\"score\":300", export.Text);

        // A client that has not signed in has no account to export and gets 401.
        Assert.Equal(HttpStatusCode.Unauthorized, (await ann.Other().Get("/api/me/export")).Status);
    }

    [SkippableFact]
    public async Task a_deleted_account_leaves_no_trace_on_any_instance_and_its_token_stops_working()
    {
        var server = Server();
        var (ann, bob, annName, bobName) = await Friends(server);
        // A second sign-in gives the account a second token, so the deletion has to end both and
        // not just the one it was sent with.
        var secondDevice = ann.Other();
        await secondDevice.SignIn("ann@example.com");
        // Another instance has the board with ann on it in its cache.
        using var twin = server.Twin();
        var onTwin = bob.On(twin);
        // This read has to come before the deletion: it puts ann in the twin's cached board.
        // Without it the later check on the twin would pass even if stale boards were kept.
        Assert.Equal([annName, bobName], Names(await onTwin.Get("/api/leaderboard"), "entries"));

        var deleted = await Delete(ann);
        Assert.Equal(HttpStatusCode.OK, deleted.Status);
        Assert.True(deleted.Bool("ok"));

        // The repeated delete must also answer 401, since its token no longer belongs to an
        // account.
        foreach (var api in new[] { ann, secondDevice })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await api.Get("/api/me")).Status);
            Assert.Equal(HttpStatusCode.Unauthorized, (await api.Get("/api/me/export")).Status);
            Assert.Equal(HttpStatusCode.Unauthorized, (await Delete(api)).Status);
        }
        // The instance that did the deletion must show the new board with no time passing; the
        // twin is checked after two seconds on the clock, when its cached copy has to be gone.
        Assert.Equal([bobName], Names(await bob.Get("/api/leaderboard"), "entries"));
        server.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal([bobName], Names(await onTwin.Get("/api/leaderboard"), "entries"));
        Assert.Equal(HttpStatusCode.NotFound, (await bob.Get("/p/" + Uri.EscapeDataString(annName))).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await onTwin.Get("/p/" + Uri.EscapeDataString(annName))).Status);
        // The friends view lists the player too, so bob alone means no friends are left. The
        // export lists friends without the player and is therefore empty.
        Assert.Equal([bobName], Names(await bob.Get("/api/friends"), "friends"));
        Assert.Empty((await bob.Get("/api/me/export")).Json.GetProperty("friends").EnumerateArray());
        // Bob's 300 was second to ann's 500; rank 1 shows that her score has left the rank counts
        // too.
        Assert.Equal(1, (await bob.Get("/api/me")).Int("rank"));

        // The same address starts over: a new account, with nothing of the old one.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        var again = ann.Other();
        // The created flag tells a new account from a login to one that still exists.
        Assert.True((await again.SignIn("ann@example.com")).Bool("created"));
        var fresh = await again.Get("/api/me/export");
        Assert.Equal(0, fresh.Int("best"));
        Assert.Empty(fresh.Json.GetProperty("scores").EnumerateArray());
        Assert.Empty(fresh.Json.GetProperty("ledger").EnumerateArray());
        Assert.Empty(fresh.Json.GetProperty("friends").EnumerateArray());
        Assert.Empty(fresh.Json.GetProperty("runs").EnumerateArray());
        // The 100 invite coins do not come back with the address.
        Assert.Equal(0, (await again.Get("/api/wallet")).Int("wallet", "coins"));
        Assert.Equal([bobName], Names(await again.Get("/api/leaderboard"), "entries"));
    }
}

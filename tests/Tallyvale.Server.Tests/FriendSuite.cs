/*
 * Plays the friends API over HTTP as several signed-in accounts on one test server and checks the
 * boards, wallets and refusals that come back. Each test starts a server, signs its players in,
 * reads their codes through Identity, then adds or removes friends, with Board flattening the
 * replies for comparison. The tests move the server's clock by hand, since the reward depends on
 * which account is older and on a weekly window. The class is abstract, so its tests run only
 * through derived classes.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Tallyvale.Server.Tests;

/// <summary>Invite codes, mutual friendships, the invite reward and the friends board.</summary>
public abstract class FriendSuite : BackendSuite
{
    /// <summary>
    /// The name comes from the first board row, which is sure to be the caller only while the
    /// caller has no friends. Once others are on the board, row 0 is whoever ranks highest, so call
    /// this before any add.
    /// </summary>
    private static async Task<(string Code, string Name)> Identity(Api api)
    {
        var f = await api.Get("/api/friends");
        return (f.Str("code"), f.Json.GetProperty("friends")[0].GetProperty("username").GetString()!);
    }

    /// <summary>
    /// Keeps the rows in the order the server sent them, so comparing with a list checks the
    /// sorting as well as the values.
    /// </summary>
    private static List<(int Rank, string Name, int Score, bool Me)> Board(Reply r) =>
        r.Json.GetProperty("friends").EnumerateArray().Select(e => (e.GetProperty("rank").GetInt32(), e.GetProperty("username").GetString()!,
            e.GetProperty("score").GetInt32(), e.GetProperty("me").GetBoolean())).ToList();

    [SkippableFact]
    public async Task Adding_by_code_is_mutual_and_a_new_account_pays_the_invite_reward_once()
    {
        // The sign-ins are an hour apart so that the accounts have a clear order of age: old, then
        // fresh, then third.
        var server = Server();
        var old = server.Api();
        await old.SignIn("old@example.com");
        server.Clock.Advance(TimeSpan.FromHours(1));
        var fresh = old.Other();
        await fresh.SignIn("new@example.com");
        server.Clock.Advance(TimeSpan.FromHours(1));
        var third = old.Other();
        await third.SignIn("third@example.com");

        var (oldCode, oldName) = await Identity(old);
        // The alphabet leaves out I, L, O, 0 and 1, which are easily confused when a code is read
        // aloud or copied.
        Assert.Matches(new Regex("^[ABCDEFGHJKMNPQRSTUVWXYZ23456789]{6}$"), oldCode);
        var (freshCode, freshName) = await Identity(fresh);
        var (thirdCode, _) = await Identity(third);
        await old.Post("/api/scores", Score(await old.Ticket(), 300));
        await fresh.Post("/api/scores", Score(await fresh.Ticket(), 500));

        // Lower case and surrounding spaces must not matter: the server has to normalise the code
        // before looking it up.
        var added = await fresh.Post("/api/friends/add", new { code = " " + oldCode.ToLowerInvariant() + " " });
        Assert.Equal(HttpStatusCode.OK, added.Status);
        Assert.Equal(oldName, added.Str("added"));
        Assert.Equal(100, added.Int("rewarded"));
        Assert.Equal(100, added.Int("inviteReward"));
        Assert.True(added.Bool("invited"));
        Assert.Equal(freshCode, added.Str("code"));
        Assert.Equal([(1, freshName, 500, true), (2, oldName, 300, false)], Board(added));

        // The same two rows seen from the other side: ranks and scores stay, only the "me" flag
        // moves. The inviter was paid too, yet its "invited" stays false.
        var oldView = await old.Get("/api/friends");
        Assert.Equal([(1, freshName, 500, false), (2, oldName, 300, true)], Board(oldView));
        Assert.False(oldView.Bool("invited"));
        Assert.Equal(100, (await old.Get("/api/wallet")).Int("wallet", "coins"));
        Assert.Equal(100, (await fresh.Get("/api/wallet")).Int("wallet", "coins"));

        // Once only: a second friend pays nothing, and the older account joining a newer one pays nothing either.
        var second = await fresh.Post("/api/friends/add", new { code = thirdCode });
        Assert.Equal(0, second.Int("rewarded"));
        Assert.Equal(0, (await old.Post("/api/friends/add", new { code = thirdCode })).Int("rewarded"));
        Assert.Equal(100, (await fresh.Get("/api/wallet")).Int("wallet", "coins"));
        Assert.Equal(0, (await third.Get("/api/wallet")).Int("wallet", "coins"));
    }

    /// <summary>
    /// "ABC" is too short and "OOOOOO" uses a letter outside the code alphabet, so both are
    /// malformed. "ZZZZZZ" is well formed but belongs to nobody, hence 404 instead of 400.
    /// </summary>
    [SkippableTheory]
    [InlineData("self", HttpStatusCode.BadRequest, "cannot_add_self")]
    [InlineData("twice", HttpStatusCode.Conflict, "already_friends")]
    [InlineData("ABC", HttpStatusCode.BadRequest, "invalid_invite")]
    [InlineData("OOOOOO", HttpStatusCode.BadRequest, "invalid_invite")]
    [InlineData("ZZZZZZ", HttpStatusCode.NotFound, "invite_not_found")]
    public async Task Refused_adds(string what, HttpStatusCode status, string error)
    {
        var server = Server();
        var ann = server.Api();
        await ann.SignIn("ann@example.com");
        var bob = ann.Other();
        await bob.SignIn("bob@example.com");
        var (annCode, _) = await Identity(ann);
        var (bobCode, _) = await Identity(bob);
        var code = what switch
        {
            "self" => annCode,
            "twice" => bobCode,
            _ => what,
        };
        // The first add has to succeed, otherwise the add below would not be a duplicate.
        if (what == "twice")
            Assert.Equal(HttpStatusCode.OK, (await ann.Post("/api/friends/add", new { code })).Status);
        // Z is in the alphabet, so a generated code could in principle be "ZZZZZZ". The case
        // proves nothing then and ends early.
        if (what == "ZZZZZZ" && (annCode == code || bobCode == code))
            return;
        var r = await ann.Post("/api/friends/add", new { code });
        Assert.Equal((status, error), (r.Status, r.Error));
    }

    [SkippableFact]
    public async Task Removal_by_name_ends_the_friendship_on_both_sides()
    {
        var server = Server();
        var ann = server.Api();
        await ann.SignIn("ann@example.com");
        var bob = ann.Other();
        await bob.SignIn("bob@example.com");
        var (bobCode, bobName) = await Identity(bob);
        await ann.Post("/api/friends/add", new { code = bobCode });

        var removed = await ann.Post("/api/friends/remove", new { username = bobName });
        Assert.Equal(HttpStatusCode.OK, removed.Status);
        // One row left means the player alone, because a board always includes its viewer.
        Assert.Single(Board(removed));
        Assert.Single(Board(await bob.Get("/api/friends")));
        var again = await ann.Post("/api/friends/remove", new { username = bobName });
        Assert.Equal((HttpStatusCode.NotFound, "friend_not_found"), (again.Status, again.Error));
    }

    // Fifteen accounts from one mailbox, each adding the code, removing it and adding it again: the friend count goes
    // back to zero every time, so only the reward's own rules can hold.
    [SkippableFact]
    public async Task Invites_pay_once_per_invitee_and_the_inviter_at_most_ten_times_a_week()
    {
        var server = Server();
        var inviter = server.Api();
        await inviter.SignIn("host@example.com");
        var (code, _) = await Identity(inviter);
        var farmed = new List<int>();
        for (var i = 0; i < 15; i++)
        {
            // Puts the first adds at minutes 1 to 15, spacing that the seven-day step after the
            // loop relies on.
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            var fake = inviter.Other();
            await fake.SignIn($"Farm+{i}@example.com");
            var first = await fake.Post("/api/friends/add", new { code });
            var (_, hostName) = (first.Status, first.Str("added"));
            Assert.Equal(100, first.Int("rewarded"));
            for (var round = 0; round < 2; round++)
            {
                Assert.Equal(HttpStatusCode.OK, (await fake.Post("/api/friends/remove", new { username = hostName })).Status);
                var again = await fake.Post("/api/friends/add", new { code });
                Assert.Equal((HttpStatusCode.OK, 0), (again.Status, again.Int("rewarded")));
            }
            // Drops the last re-add, so the inviter has no friends when the next account arrives.
            await fake.Post("/api/friends/remove", new { username = hostName });
            farmed.Add((await fake.Get("/api/wallet")).Int("wallet", "coins"));
        }
        // All fifteen invitees keep their 100 coins, while the inviter is paid for ten of them
        // only: 10 x 100 = 1000. Reaching the inviter's limit does not cost the invitee anything.
        Assert.All(farmed, coins => Assert.Equal(100, coins));
        Assert.Equal(1000, (await inviter.Get("/api/wallet")).Int("wallet", "coins"));

        // A week after the first paid invite, the next new account pays its inviter again.
        server.Clock.Advance(TimeSpan.FromDays(7) - TimeSpan.FromMinutes(14));
        // The clock stood at minute 15, so it is now seven days and one minute, exactly a week
        // after the first paid invite at minute 1. That one leaves the window, nine remain, and a
        // single new payment fits: 1000 + 100 = 1100.
        var later = inviter.Other();
        await later.SignIn("later@example.com");
        Assert.Equal(100, (await later.Post("/api/friends/add", new { code })).Int("rewarded"));
        Assert.Equal(1100, (await inviter.Get("/api/wallet")).Int("wallet", "coins"));
    }
}

/*
 * Checks over HTTP how posted scores turn into an account's best, its rank and its line on the
 * world board. A test builds its own server, signs players in, takes a ticket and posts a score
 * under the run id that ticket gave, so the ticket has to come before the score. Results are read
 * back from the answer itself, from /api/me, from /api/leaderboard or straight from the database.
 * Time is the server's clock, which the tests move by hand where the order of equal scores
 * matters. The class is abstract, so the facts run through the suites derived from it.
 */
using System.Net;

namespace Tallyvale.Server.Tests;

/// <summary>Score submission, ranks and the world board.</summary>
public abstract class ScoreSuite : BackendSuite
{
    /// <summary>
    /// Equal bests share a rank, because a rank counts only the strictly better bests: with 500,
    /// 300 and 300 the ranks are 1, 2 and 2.
    /// </summary>
    [SkippableFact]
    public async Task Best_per_account_and_rank_is_one_plus_the_better_bests()
    {
        var server = Server();
        var ann = server.Api();
        await ann.SignIn("ann@example.com");
        var bob = ann.Other();
        await bob.SignIn("bob@example.com");
        var cid = ann.Other();
        await cid.SignIn("cid@example.com");

        var a = await ann.Post("/api/scores", Score(await ann.Ticket(), 500));
        Assert.Equal((500, true, 1), (a.Int("best"), a.Bool("isNewBest"), a.Int("rank")));
        // The clock steps between the posts give the two 300s different times. The board assertion
        // below depends on it: of two equal scores, the one reached earlier is listed first.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2, (await bob.Post("/api/scores", Score(await bob.Ticket(), 300))).Int("rank"));
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2, (await cid.Post("/api/scores", Score(await cid.Ticket(), 300))).Int("rank"));

        // A lower run is accepted but changes nothing: the answer carries the standing best of 300
        // and its rank, not the 200 just posted.
        var lower = await bob.Post("/api/scores", Score(await bob.Ticket(), 200));
        Assert.Equal((300, false, 2), (lower.Int("best"), lower.Bool("isNewBest"), lower.Int("rank")));

        var me = await cid.Get("/api/me");
        Assert.Equal((300, 2), (me.Int("best"), me.Int("rank")));

        var board = (await ann.Get("/api/leaderboard?limit=12")).Json.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("rank").GetInt32(), e.GetProperty("username").GetString(), e.GetProperty("score").GetInt32())).ToList();
        // The usernames were not chosen by the test, so they are read back from /api/me before the
        // board is compared.
        var names = new List<string>();
        foreach (var x in new[] { ann, bob, cid })
            names.Add((await x.Get("/api/me")).Str("user", "username"));
        Assert.Equal([(1, names[0], 500), (2, names[1], 300), (2, names[2], 300)], board);
    }

    [SkippableFact]
    public async Task the_world_board_may_be_kept_a_second_by_a_shared_cache_but_a_score_answer_is_not()
    {
        var server = Server();
        var ann = server.Api();
        await ann.SignIn("ann@example.com");
        var posted = await ann.Post("/api/scores", Score(await ann.Ticket(), 500));
        // A missing Cache-Control header counts as not public here, so the check fails only if the
        // answer is openly marked as shareable.
        Assert.False(posted.Message.Headers.CacheControl?.Public ?? false);
        foreach (var path in new[] { "/api/leaderboard", "/api/leaderboard?limit=3" })
        {
            // The board is read by a client that has not signed in, with and without a limit, and
            // both answers must carry the same caching rule.
            var cache = (await server.Api().Get(path)).Message.Headers.CacheControl;
            Assert.NotNull(cache);
            Assert.Equal((true, TimeSpan.FromSeconds(1)), (cache.Public, cache.MaxAge));
        }
    }

    [SkippableFact]
    public async Task Ranks_stay_exact_across_score_blocks_as_bests_move()
    {
        var server = Server();
        // The values sit on both sides of 1024 and just below 2048, where an error of one at a
        // block's edge would shift a rank. The pair of 1024s adds a tie inside one block.
        int[] bests = [100, 1023, 1024, 1024, 5000, 2047];
        var players = new List<Api>();
        for (var i = 0; i < bests.Length; i++)
        {
            var p = server.Api();
            await p.SignIn($"r{i}@example.com");
            // The same long run backs each score from 100 to 5000, so the players differ in
            // nothing but the score.
            await p.Post("/api/scores", Score(await p.Ticket(), bests[i], distance: 9000, correct: 100, maxStreak: 10, durationSec: 900));
            players.Add(p);
        }
        async Task<int[]> Ranks()
        {
            var ranks = new List<int>();
            foreach (var p in players)
                ranks.Add((await p.Get("/api/me")).Int("rank"));
            return ranks.ToArray();
        }
        // For example, 1023 has four better bests (1024, 1024, 5000 and 2047) and so ranks fifth,
        // while both 1024s have two and rank third.
        var ranks0 = await Ranks();
        Assert.Equal(new[] { 6, 5, 3, 3, 1, 2 }, ranks0);
        // The first player jumps from the lowest block past two others; the fifth is unchanged by a lower run.
        server.Clock.Advance(TimeSpan.FromMinutes(15));
        await players[0].Post("/api/scores", Score(await players[0].Ticket(), 3000, distance: 9000, correct: 100, maxStreak: 10, durationSec: 900));
        await players[4].Post("/api/scores", Score(await players[4].Ticket(), 10, distance: 9000, correct: 100, maxStreak: 10, durationSec: 900));
        // The bests are now 3000, 1023, 1024, 1024, 5000 and 2047. The four players that were
        // passed drop one place each, so a count left behind in the old block or missing from the
        // new one would show here.
        var ranks1 = await Ranks();
        Assert.Equal(new[] { 2, 6, 4, 4, 1, 3 }, ranks1);
    }

    [SkippableFact]
    public async Task A_repeated_run_id_counts_once()
    {
        var server = Server();
        var ann = server.Api();
        await ann.SignIn("ann@example.com");
        var run = await ann.Ticket();
        Assert.True((await ann.Post("/api/scores", Score(run, 400))).Bool("isNewBest"));
        // The run id decides, not the score: 900 under a run already counted is answered with OK
        // and the first result, 400.
        var repeat = await ann.Post("/api/scores", Score(run, 900));
        Assert.Equal(HttpStatusCode.OK, repeat.Status);
        Assert.Equal(400, repeat.Int("best"));
        // Twenty repeats at once also cover requests that overlap, which the single repeat above
        // cannot. The row count below then proves that none of them was stored.
        var repeats = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => ann.Post("/api/scores", Score(run, 400))));
        Assert.All(repeats, r => Assert.Equal(400, r.Int("best")));

        await using var c = server.OpenDatabase();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM scores";
        Assert.Equal(1L, Convert.ToInt64(await cmd.ExecuteScalarAsync()));
    }

    [SkippableFact]
    public async Task Impossible_results_are_refused_with_a_code()
    {
        var server = Server();
        var ann = server.Api();
        await ann.SignIn("ann@example.com");
        var negative = await ann.Post("/api/scores", Score(await ann.Ticket(), -5));
        Assert.Equal((HttpStatusCode.BadRequest, "invalid_score"), (negative.Status, negative.Error));
        // This one has a valid sign and a ticket of its own, so what fails is 50,000,000 points
        // from 40 seconds and 5 correct answers.
        var huge = await ann.Post("/api/scores", Score(await ann.Ticket(), 50_000_000, distance: 300, correct: 5, maxStreak: 5, durationSec: 40));
        Assert.Equal((HttpStatusCode.BadRequest, "implausible_score"), (huge.Status, huge.Error));
        // A malformed run id has its own code, distinct from the unknown_run given to a
        // well-formed id without a fitting ticket.
        var badRun = await ann.Post("/api/scores", Score("no spaces allowed", 10));
        Assert.Equal("invalid_run_id", badRun.Error);
        Assert.Empty((await ann.Get("/api/leaderboard?limit=12")).Json.GetProperty("entries").EnumerateArray());
    }

    [SkippableFact]
    public async Task The_board_limit_is_clamped_and_accounts_without_a_score_stay_off_it()
    {
        var server = Server();
        var players = new List<Api>();
        for (var i = 0; i < 4; i++)
        {
            var p = server.Api();
            await p.SignIn($"p{i}@example.com");
            players.Add(p);
        }
        // Three of the four players score 100, 200 and 300. The fourth only reads the board, so a
        // count of 4 would mean that an account without a score was listed.
        for (var i = 0; i < 3; i++)
            await players[i].Post("/api/scores", Score(await players[i].Ticket(), 100 * (i + 1)));

        async Task<int> Count(string query) =>
            (await players[3].Get("/api/leaderboard" + query)).Json.GetProperty("entries").GetArrayLength();

        // Zero and negative limits are raised to one row instead of giving an empty board or an
        // error.
        Assert.Equal(1, await Count("?limit=0"));
        Assert.Equal(1, await Count("?limit=-7"));
        Assert.Equal(2, await Count("?limit=2"));
        Assert.Equal(3, await Count("?limit=100000"));
        Assert.Equal(3, await Count(""));
        // Text that is not a number gives the same three rows as no limit at all.
        Assert.Equal(3, await Count("?limit=abc"));
        var top = await players[3].Get("/api/leaderboard?limit=1");
        Assert.Equal(300, top.Json.GetProperty("entries")[0].GetProperty("score").GetInt32());
    }

    [SkippableFact]
    public async Task The_board_shows_a_new_best_and_a_new_name_at_once()
    {
        var server = Server();
        var ann = server.Api();
        await ann.SignIn("ann@example.com");
        var bob = ann.Other();
        await bob.SignIn("bob@example.com");
        // Renders the board as rank:username:score, joined by spaces, so one string comparison
        // covers order, ranks, names and scores.
        async Task<string> Board() => string.Join(" ", (await bob.Get("/api/leaderboard?limit=12")).Json.GetProperty("entries").EnumerateArray()
            .Select(e => $"{e.GetProperty("rank").GetInt32()}:{e.GetProperty("username").GetString()}:{e.GetProperty("score").GetInt32()}"));

        await ann.Post("/api/scores", Score(await ann.Ticket(), 100));
        var first = (await ann.Get("/api/me")).Str("user", "username");
        Assert.Equal("1:" + first + ":100", await Board());
        // The rename comes before Bob's first score, while Ann's below comes after hers, so the
        // board must pick up a name in both orders.
        Assert.Equal(HttpStatusCode.OK, (await bob.Post("/api/me/username", new { username = "Bob_1" })).Status);
        await bob.Post("/api/scores", Score(await bob.Ticket(), 300));
        Assert.Equal("1:Bob_1:300 2:" + first + ":100", await Board());
        Assert.Equal(HttpStatusCode.OK, (await ann.Post("/api/me/username", new { username = "Ann_2" })).Status);
        Assert.Equal("1:Bob_1:300 2:Ann_2:100", await Board());
        // Ann ties at 300 a second after Bob, so both rank first and Bob stays ahead; one more
        // point then puts him second.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await ann.Post("/api/scores", Score(await ann.Ticket(), 300));
        Assert.Equal("1:Bob_1:300 1:Ann_2:300", await Board());
        await ann.Post("/api/scores", Score(await ann.Ticket(), 301));
        Assert.Equal("1:Ann_2:301 2:Bob_1:300", await Board());
    }
}

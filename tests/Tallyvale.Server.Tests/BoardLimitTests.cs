/*
 * Feeds query strings and cache intervals to two LeaderboardEndpoints helpers and compares the
 * limit and the Cache-Control value they return.
 */
using Microsoft.AspNetCore.Http;
using Tallyvale.Server.Leaderboard;

namespace Tallyvale.Server.Tests;

/// <summary>The board's limit as the query spells it: the quick reading of "?limit=N" agrees with the query collection.</summary>
public sealed class BoardLimitTests
{
    /// <summary>
    /// Numbers that fit an int are clamped to 1 through 100. Missing, repeated or unreadable values
    /// give 12, and so does 99999999999, which overflows an int, while 100000 becomes 100.
    /// </summary>
    [Theory]
    [InlineData("", 12)]
    [InlineData("?limit=5", 5)]
    [InlineData("?limit=0", 1)]
    [InlineData("?limit=-7", 1)]
    [InlineData("?limit=100", 100)]
    [InlineData("?limit=100000", 100)]
    [InlineData("?limit=99999999999", 12)]
    [InlineData("?limit=abc", 12)]
    [InlineData("?limit=", 12)]
    [InlineData("?limit=%35", 5)]
    [InlineData("?limit=+9", 12)]
    [InlineData("?limit=5&limit=6", 12)]
    [InlineData("?LIMIT=7", 7)]
    [InlineData("?x=1&limit=8", 8)]
    [InlineData("?limit=3&x=1", 3)]
    [InlineData("?limits=3", 12)]
    public void The_limit_is_read_and_clamped(string query, int expected)
    {
        var ctx = new DefaultHttpContext();
        ctx.Request.QueryString = new QueryString(query);
        Assert.Equal(expected, LeaderboardEndpoints.Limit(ctx.Request));
    }

    /// <summary>
    /// The age is in whole seconds, rounded down: 2500 ms gives 2, and 999 ms would give 0, so it
    /// becomes "no-cache".
    /// </summary>
    [Theory]
    [InlineData(1000, "public, max-age=1")]
    [InlineData(2500, "public, max-age=2")]
    [InlineData(999, "no-cache")]
    [InlineData(0, "no-cache")]
    public void the_board_may_be_cached_no_longer_than_it_may_be_stale(int ttlMs, string expected) =>
        Assert.Equal(expected, LeaderboardEndpoints.CacheControlFor(ttlMs));
}

/*
 * Runs SharedRateLimiter over a store that counts its calls, with a clock moved by hand. The count
 * shows where an answer came from: it stands still while a refusal is given from memory and rises
 * when the store is asked.
 */
using Tallyvale.Server.Security;
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Tests;

/// <summary>A refused budget is answered from memory until its window closes, so a flood costs the database nothing.</summary>
public sealed class RefusalMemoryTests
{
    /// <summary>A fixed window in memory that counts how often it is asked.</summary>
    private sealed class CountingStore : IRateStore
    {
        /// <summary>
        /// One window serves whatever bucket and key are passed, which is enough because the test
        /// uses a single pair.
        /// </summary>
        private int n;
        private long expires;
        public int Calls { get; private set; }

        public Task<RateWindow> AddToWindowAsync(string bucket, string key, int amount, int cap, long windowMs, long nowMs)
        {
            Calls++;
            // A window is over at its expiry moment itself. The initial 0 counts as expired, so
            // the first call opens one.
            if (expires <= nowMs) { n = 0; expires = nowMs + windowMs; }
            n = Math.Min(cap, n + amount);
            return Task.FromResult(new RateWindow(n, expires));
        }

        public Task<SweepResult> SweepAsync(long nowMs, long tokenIdleCutoffMs) => Task.FromResult(new SweepResult());
    }

    [Fact]
    public async Task a_refusal_is_remembered_until_the_window_closes()
    {
        var store = new CountingStore();
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero));
        var limiter = new SharedRateLimiter(store, clock, "test-pepper");
        var rule = new RateRule(1, 60);

        // The first hit takes the only permit and the second has to ask again to learn that none
        // is left: two calls.
        Assert.Equal(0, await limiter.HitAsync("b", "k", rule));
        Assert.Equal(60, await limiter.HitAsync("b", "k", rule));
        Assert.Equal(2, store.Calls);
        // After 20 of 60 seconds the answer is 40, so the wait is worked out anew from the
        // remembered end.
        clock.Advance(TimeSpan.FromSeconds(20));
        for (int i = 0; i < 50; i++)
            Assert.Equal(40, await limiter.HitAsync("b", "k", rule));
        Assert.Equal(2, store.Calls);

        // 20 and 40 make exactly 60, so the next hit goes to the store as the third call.
        clock.Advance(TimeSpan.FromSeconds(40));
        Assert.Equal(0, await limiter.HitAsync("b", "k", rule));
        Assert.Equal(3, store.Calls);
    }
}

using System.Collections.Concurrent;

namespace Tallyvale.Server.Security;

/// <summary>
/// Fixed-window counters per key, in memory. Each server instance counts on its own, so with several
/// instances the budgets are per instance; the login code's own limits (cooldown, attempts) live in the database.
/// </summary>
public sealed class KeyedRateLimiter(TimeProvider clock)
{
    private const int SweepThreshold = 50_000;

    private sealed class Window
    {
        public long StartMs;
        public int Count;
    }

    private readonly ConcurrentDictionary<string, Window> windows = new(StringComparer.Ordinal);
    private long lastSweepMs;

    /// <summary>Counts one request; returns 0 when allowed, else the whole seconds until the window reopens (at least 1).</summary>
    public int Hit(string bucket, string key, RateRule rule)
    {
        if (rule.Limit <= 0 || rule.WindowSeconds <= 0)
            return 0;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var windowMs = rule.WindowSeconds * 1000L;
        var w = windows.GetOrAdd(bucket + "\u001f" + key, _ => new Window { StartMs = now });
        int retry;
        lock (w)
        {
            if (now - w.StartMs >= windowMs)
            {
                w.StartMs = now;
                w.Count = 0;
            }
            if (w.Count < rule.Limit)
            {
                w.Count++;
                retry = 0;
            }
            else
            {
                retry = (int)Math.Max(1, (w.StartMs + windowMs - now + 999) / 1000);
            }
        }
        if (windows.Count > SweepThreshold)
            Sweep(now);
        return retry;
    }

    private void Sweep(long now)
    {
        if (now - Interlocked.Read(ref lastSweepMs) < 10_000)
            return;
        Interlocked.Exchange(ref lastSweepMs, now);
        // Windows are at most a day long in any sane setting; older ones are idle.
        foreach (var (key, w) in windows)
            if (now - w.StartMs > 86_400_000L)
                windows.TryRemove(key, out _);
    }
}

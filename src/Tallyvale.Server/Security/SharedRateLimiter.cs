using System.Collections.Concurrent;
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Security;

/// <summary>
/// Fixed-window budgets counted in the database, so that restarts and several instances share one count. An instance
/// reserves a budget's permits in small leases (one at a time below 100 a window) and hands them out from memory, and
/// it remembers a refusal until the window closes; neither ever lets more through than the database granted. The
/// leases held in memory are capped: dropping one only loses permits, it never adds any.
/// </summary>
public sealed class SharedRateLimiter(IRateStore store, TimeProvider clock, string pepper, int maxCachedKeys = SharedRateLimiter.DefaultMaxCachedKeys)
{
    public const int DefaultMaxCachedKeys = 20_000;

    /// <summary>The most budgets this instance keeps leases for.</summary>
    public int MaxCachedKeys { get; } = Math.Max(1, maxCachedKeys);

    private sealed class Lease
    {
        public long ExpiresAtMs;
        public int Permits;
        public bool Refused;
    }

    private readonly ConcurrentDictionary<string, Lease> leases = new(StringComparer.Ordinal);

    /// <summary>How many budgets this instance holds leases for.</summary>
    public int CachedKeys => leases.Count;

    /// <summary>Permits reserved per database round trip: exact for small budgets, a fiftieth of a large one.</summary>
    public static int LeaseSize(int limit) => limit < 100 ? 1 : Math.Min(limit / 50, 1000);

    /// <summary>Counts one request; 0 when allowed, else the whole seconds until the window reopens (at least 1).</summary>
    public async ValueTask<int> HitAsync(string bucket, string key, RateRule rule)
    {
        if (rule.Limit <= 0 || rule.WindowSeconds <= 0)
            return 0;
        var limit = Math.Min(rule.Limit, int.MaxValue / 4);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var id = bucket + "\u001f" + key;
        if (leases.TryGetValue(id, out var lease))
        {
            lock (lease)
            {
                if (now < lease.ExpiresAtMs)
                {
                    if (lease.Refused)
                        return Retry(lease.ExpiresAtMs, now);
                    if (lease.Permits > 0)
                    {
                        lease.Permits--;
                        return 0;
                    }
                }
            }
        }

        var size = LeaseSize(limit);
        // Keys are kept keyed-hashed: network and e-mail addresses do not sit in the limits table, in the clear or
        // reversible by trying every address.
        var window = await store.AddToWindowAsync(bucket, Secrets.KeyedHash(key, pepper), size, limit + size, Math.Min(rule.WindowSeconds, 86_400 * 366) * 1000L, now);
        // The count before this reservation was Count - size unless it had saturated; what is left under the limit is ours.
        var granted = Math.Clamp(limit - (window.Count - size), 0, size);
        if (granted == 0 || granted > 1)
            Remember(id, new Lease { ExpiresAtMs = window.ExpiresAtMs, Permits = granted - 1, Refused = granted == 0 }, now);
        else
            leases.TryRemove(id, out _);
        return granted > 0 ? 0 : Retry(window.ExpiresAtMs, now);
    }

    private void Remember(string id, Lease lease, long now)
    {
        if (leases.Count >= MaxCachedKeys && !leases.ContainsKey(id))
        {
            foreach (var (k, l) in leases)
                if (l.ExpiresAtMs <= now)
                    leases.TryRemove(k, out _);
            if (leases.Count >= MaxCachedKeys)
                leases.Clear();
        }
        leases[id] = lease;
    }

    private static int Retry(long expiresAtMs, long now) => (int)Math.Clamp((expiresAtMs - now + 999) / 1000, 1, int.MaxValue);
}

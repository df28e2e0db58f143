/*
 * Counts requests per bucket and key in expiring database windows, and deletes expired rows. Both
 * operations write, so they enter the game store's write gate before opening a connection.
 */
using static Tallyvale.Server.Storage.SqlCommands;

namespace Tallyvale.Server.Storage;

/// <summary>The shared request windows, and the sweep of whatever has expired, in the game's own database.</summary>
public sealed class SqlRateStore : IRateStore
{
    private readonly ISqlConnections db;

    internal SqlRateStore(ISqlConnections db) => this.db = db;

    /// <summary>
    /// Adding to a live window does not extend it; one expiring exactly now is restarted with this
    /// amount. With a cap of 10 and 8 counted, adding 5 stores 10. Comparing against the cap minus
    /// the amount avoids overflowing the sum.
    /// </summary>
    public async Task<RateWindow> AddToWindowAsync(string bucket, string key, int amount, int cap, long windowMs, long nowMs)
    {
        using var gate = await db.EnterWriteAsync();
        await using var c = await db.OpenAsync();
        // One statement: the window is opened, reopened or added to atomically, whichever instance asks.
        var w = await OneAsync(c, null, r => new Tuple<long, long>(L(r, 0), L(r, 1)),
            "INSERT INTO rate_windows (bucket, rkey, started_at, expires_at, n) VALUES (@b, @k, @now, @exp, @a) " +
            "ON CONFLICT (bucket, rkey) DO UPDATE SET " +
            "started_at = CASE WHEN rate_windows.expires_at <= @now THEN @now ELSE rate_windows.started_at END, " +
            "expires_at = CASE WHEN rate_windows.expires_at <= @now THEN @exp ELSE rate_windows.expires_at END, " +
            "n = CASE WHEN rate_windows.expires_at <= @now THEN @a WHEN rate_windows.n > @cap - @a THEN @cap ELSE rate_windows.n + @a END " +
            "RETURNING n, expires_at",
            ("@b", bucket), ("@k", key), ("@now", nowMs), ("@exp", nowMs + windowMs), ("@a", amount), ("@cap", cap));
        // RETURNING yields a row for the insert and the update alike, hence no null case.
        return new RateWindow((int)w!.Item1, w.Item2);
    }

    /// <summary>
    /// Each delete commits on its own, so a later failure keeps the earlier ones. Tokens last used
    /// exactly at the cutoff survive.
    /// </summary>
    public async Task<SweepResult> SweepAsync(long nowMs, long tokenIdleCutoffMs)
    {
        using var gate = await db.EnterWriteAsync();
        await using var c = await db.OpenAsync();
        var windows = await ExecAsync(c, null, "DELETE FROM rate_windows WHERE expires_at <= @now", ("@now", nowMs));
        var codes = await ExecAsync(c, null, "DELETE FROM login_codes WHERE expires_at <= @now", ("@now", nowMs));
        var tokens = await ExecAsync(c, null, "DELETE FROM tokens WHERE last_used < @cut", ("@cut", tokenIdleCutoffMs));
        return new SweepResult(windows, codes, tokens);
    }
}

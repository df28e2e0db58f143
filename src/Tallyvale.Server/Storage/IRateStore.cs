namespace Tallyvale.Server.Storage;

/// <summary>Request budgets kept in the database, so that every instance and every restart counts against the same windows.</summary>
public interface IRateStore
{
    /// <summary>
    /// Adds <paramref name="amount"/> to the open window of (bucket, key), opening a new one of <paramref name="windowMs"/>
    /// when the last has closed; the count saturates at <paramref name="cap"/>.
    /// </summary>
    Task<RateWindow> AddToWindowAsync(string bucket, string key, int amount, int cap, long windowMs, long nowMs);

    /// <summary>Removes closed windows, expired login codes and tokens unused since <paramref name="tokenIdleCutoffMs"/>.</summary>
    Task<SweepResult> SweepAsync(long nowMs, long tokenIdleCutoffMs);
}

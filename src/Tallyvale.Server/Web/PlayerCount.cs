/*
 * Answers from the last reading in memory and starts a new one once it has aged. Callers that need
 * a reading at the same moment share one task, guarded by gate, so they cause one store query
 * between them. If a refresh fails, the last count stays in use.
 */
using Microsoft.Extensions.Options;
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Web;

/// <summary>The number of players on the world board, read again in the background every few seconds; only the first read waits.</summary>
public sealed class PlayerCount(IPublicBoardStore store, TimeProvider clock, IOptions<WebOptions> options, ILogger<PlayerCount> log)
{
    private sealed record Reading(long Count, long AtMs);

    private Reading? current;
    private Task<Reading>? reading;
    private readonly Lock gate = new();

    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public async ValueTask<long> GetAsync()
    {
        var now = Volatile.Read(ref current);
        if (now is null)
            return (await Read()).Count;
        // The old count is returned without waiting for the refresh. At 5 seconds, a reading 5000
        // ms old starts one.
        if (NowMs - now.AtMs >= options.Value.PlayerCountSeconds * 1000L)
            _ = Read();
        return now.Count;
    }

    private Task<Reading> Read()
    {
        lock (gate)
        {
            // Task.Run keeps ReadAsync off this thread, so its finally block must wait for the
            // lock and cannot clear the field before it is assigned.
            return reading ??= Task.Run(ReadAsync);
        }
    }

    private async Task<Reading> ReadAsync()
    {
        var at = NowMs;
        try
        {
            var next = new Reading(await store.PlayerCountAsync(), at);
            Volatile.Write(ref current, next);
            // When the first read fails there is no count to keep, so the filter below lets the
            // exception reach the waiting callers, and the next call tries again.
            return next;
        }
        catch (Exception e) when (Volatile.Read(ref current) is { } last)
        {
            log.LogWarning(e, "Counting the players failed; the last count stays in use");
            // The new time stamp delays the next attempt by a full interval.
            var kept = last with { AtMs = at };
            Volatile.Write(ref current, kept);
            return kept;
        }
        finally
        {
            lock (gate)
                reading = null;
        }
    }
}

using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Tests;

/// <summary>Scores straight to a store, as the server takes them: each for a run whose ticket was taken an hour before.</summary>
internal static class TicketFixture
{
    public const long TicketAgeMs = 3_600_000;

    public static Task StartTicketAsync(this IGameStore store, long accountId, string runId, long atMs) =>
        store.StartRunAsync(WalletOwner.Account(accountId), runId, 0, atMs - TicketAgeMs);

    public static async Task<ScoreOutcome> SubmitTicketedAsync(this IGameStore store, long accountId, ScoreRecord s, long atMs)
    {
        await store.StartTicketAsync(accountId, s.RunId, atMs);
        return await store.SubmitScoreAsync(accountId, s, atMs);
    }
}

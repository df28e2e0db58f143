namespace Tallyvale.Server.Storage;

/// <summary>
/// A run the server saw start: whose it is (<see cref="WalletOwner"/> text), its seed, when it started and, once another
/// run of the same owner started, when it ended; the account whose score and the wallet whose report it carried.
/// </summary>
public sealed record TicketRow(string RunId, string Owner, int Seed, long StartedAtMs, long? EndedAtMs, long? ScoreAccount, long? ReportWallet)
{
    /// <summary>
    /// Whether a run of this many milliseconds fits between the ticket's start and its end (or now). The game counts
    /// run time from its own start of the run, a little before the ticket was made, and sums it in single precision.
    /// </summary>
    public bool Fits(long durationMs, long nowMs) =>
        durationMs <= (long)(((EndedAtMs ?? nowMs) - StartedAtMs) * 1.01) + SlackMs;

    public const long SlackMs = 10_000;
}

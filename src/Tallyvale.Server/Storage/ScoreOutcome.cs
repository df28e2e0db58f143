namespace Tallyvale.Server.Storage;

/// <summary>
/// The account's best after a submission, whether this run set it, and whether the run had been seen before;
/// <see cref="OverPlayTime"/> when it was refused because the account has not been around long enough to have played it,
/// <see cref="UnknownRun"/> when it names no run ticket of the account's that it fits (or one another account used).
/// </summary>
public sealed record ScoreOutcome(int Best, bool IsNewBest, bool Duplicate, bool OverPlayTime = false, bool UnknownRun = false)
{
    /// <summary>1 + the accounts with a better best, taken in the submission's transaction (0 when refused).</summary>
    public int Rank { get; init; }
}

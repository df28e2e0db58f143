namespace Tallyvale.Server.Storage;

/// <summary>
/// The account's best after a submission, whether this run set it, and whether the run had been seen before;
/// <see cref="OverPlayTime"/> when it was refused because the account has not been around long enough to have played it.
/// </summary>
public sealed record ScoreOutcome(int Best, bool IsNewBest, bool Duplicate, bool OverPlayTime = false);

namespace Tallyvale.Server.Storage;

/// <summary>The account's best after a submission, whether this run set it, and whether the run had been seen before.</summary>
public sealed record ScoreOutcome(int Best, bool IsNewBest, bool Duplicate);

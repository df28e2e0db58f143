namespace Tallyvale.Server.Storage;

/// <summary>One submitted score as kept.</summary>
public sealed record StoredScore(string? RunId, int Score, int Distance, int Correct, int MaxStreak, double DurationSec, int Continues, bool NewBest, long AtMs);

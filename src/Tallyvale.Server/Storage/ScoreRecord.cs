namespace Tallyvale.Server.Storage;

/// <summary>A checked run result. An empty run id means the submission cannot be recognised when repeated.</summary>
public sealed record ScoreRecord(string RunId, int Score, int Distance, int Correct, int MaxStreak, float DurationSec, int Continues);

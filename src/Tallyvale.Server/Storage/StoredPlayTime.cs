namespace Tallyvale.Server.Storage;

/// <summary>When an owner was first seen and the run and score time credited to it.</summary>
public sealed record StoredPlayTime(long FirstSeenMs, long RunMs, long ScoreMs);

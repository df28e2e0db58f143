namespace Tallyvale.Server.Storage;

/// <summary>An owner's play-time row as read under its lock: when it was first seen and the time already credited.</summary>
internal readonly record struct PlayRow(long FirstSeenMs, long UsedMs);

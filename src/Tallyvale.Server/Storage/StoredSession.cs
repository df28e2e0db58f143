namespace Tallyvale.Server.Storage;

/// <summary>One signed-in session, by its times alone.</summary>
public sealed record StoredSession(long CreatedAtMs, long LastUsedMs);

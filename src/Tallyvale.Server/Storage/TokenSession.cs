namespace Tallyvale.Server.Storage;

/// <summary>The account behind a token and when the token was last seen in use.</summary>
public sealed record TokenSession(AccountRow Account, long LastUsedMs);

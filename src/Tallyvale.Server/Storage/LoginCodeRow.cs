namespace Tallyvale.Server.Storage;

/// <summary>The one live login code of an address, held only as a salted hash.</summary>
public sealed record LoginCodeRow(string Email, string CodeHash, string Salt, long ExpiresAtMs, int Attempts, long SentAtMs);

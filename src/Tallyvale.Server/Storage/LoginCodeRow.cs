namespace Tallyvale.Server.Storage;

/// <summary>The live login code of one client for one address, held only as a salted hash; the client only as a hash too.</summary>
public sealed record LoginCodeRow(string Email, string Client, string CodeHash, string Salt, long ExpiresAtMs, int Attempts, long SentAtMs);

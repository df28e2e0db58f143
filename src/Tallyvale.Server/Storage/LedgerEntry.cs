namespace Tallyvale.Server.Storage;

/// <summary>One change of a wallet, as written in the ledger.</summary>
public sealed record LedgerEntry(long WalletId, long AtMs, string Kind, string Reference, int DCoins, int DShield, int DSlow, int DWeek, int CoinsAfter);

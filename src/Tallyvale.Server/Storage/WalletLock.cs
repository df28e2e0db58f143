namespace Tallyvale.Server.Storage;

/// <summary>
/// What locking a wallet read in the same round trip: the row, and when a run was named, whether the wallet has seen
/// it and the owner's play-time row, locked too.
/// </summary>
internal sealed record WalletLock(WalletOwner Owner, WalletRow Wallet, string? RunId, bool RunSeen, PlayRow? Play);

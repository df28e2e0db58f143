namespace Tallyvale.Server.Storage;

/// <summary>
/// What locking a wallet read in the same round trip: the row, and when a run was named, whether the wallet has seen
/// it, the owner's play-time row, locked too, and the run's ticket when it is the owner's.
/// </summary>
internal sealed record WalletLock(WalletOwner Owner, WalletRow Wallet, string? RunId, bool RunSeen, PlayRow? Play, TicketRow? Ticket = null);

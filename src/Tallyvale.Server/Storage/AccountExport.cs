namespace Tallyvale.Server.Storage;

/// <summary>
/// Everything kept about one account, as its player may take it away. Friends and the inviter appear by user name
/// only; sessions by their times only, never a token or its hash.
/// </summary>
public sealed record AccountExport(
    long Id,
    string Email,
    string Username,
    string InviteCode,
    int Best,
    long CreatedAtMs,
    string? InvitedBy,
    IReadOnlyList<StoredScore> Scores,
    WalletRow? Wallet,
    IReadOnlyList<LedgerEntry> Ledger,
    IReadOnlyList<string> Friends,
    IReadOnlyList<StoredSession> Sessions,
    IReadOnlyList<TicketRow> Runs,
    StoredPlayTime? PlayTime);

using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Storage;

/// <summary>
/// One wallet, locked for the length of a unit of work: nothing else changes it until the work returns.
/// The work decides; <see cref="SaveAsync"/> writes the new state and its ledger row in the same transaction.
/// </summary>
public interface IWalletTransaction
{
    WalletRow Wallet { get; }

    Task<bool> HasRunAsync(string runId);

    Task RecordRunAsync(RunReport report, long atMs);

    /// <summary>Credits a run's play time to the owner; false, changing nothing, when it would pass the owner's allowance.</summary>
    Task<bool> CreditPlayAsync(WalletOwner owner, long ms, long nowMs);

    /// <summary>The run's ticket when it is the owner's, or one the owner's device took before signing in to it; else null.</summary>
    Task<TicketRow?> TicketAsync(WalletOwner owner, string runId);

    /// <summary>Notes that the ticket's run was reported to this wallet.</summary>
    void MarkReported(string runId);

    Task<int> UseCountAsync(string runId, string item);

    Task RecordUseAsync(string runId, string item, long atMs);

    /// <summary>The answer an operation of this wallet got when it was applied, or null when it never was.</summary>
    Task<string?> OperationAnswerAsync(string opId);

    /// <summary>Notes an operation as applied, with its answer, in the same transaction as its change.</summary>
    Task RecordOperationAsync(string opId, string kind, string answer, long atMs);

    /// <summary>Writes <paramref name="updated"/>; when a balance or the week's progress changed, adds one ledger row.</summary>
    Task SaveAsync(WalletRow updated, string kind, string reference, long atMs);
}

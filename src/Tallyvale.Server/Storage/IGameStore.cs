using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Storage;

/// <summary>All the server keeps. Every operation that must not interleave runs inside one transaction of the store.</summary>
public interface IGameStore
{
    Task MigrateAsync(CancellationToken ct = default);

    Task<bool> PingAsync(CancellationToken ct = default);

    /// <summary>Writes (and commits) a change of nothing, to learn whether the database takes writes; throws when it does not.</summary>
    Task ProbeWriteAsync(CancellationToken ct = default);

    /// <summary>The operator's words for a fault whose cause <see cref="StoreFaults.Cause"/> gave, made plainer where the store can tell more.</summary>
    string DescribeFault(string cause) => cause;

    // Login codes, one per (address, client)
    /// <summary>Stores a new code unless this client got one for the address less than <paramref name="cooldownMs"/> ago; false when refused.</summary>
    Task<bool> PutLoginCodeAsync(LoginCodeRow row, long cooldownMs);

    Task<LoginCodeRow?> GetLoginCodeAsync(string email, string client);

    /// <summary>Counts one try against the client's code, atomically, unless it has used up <paramref name="maxAttempts"/>.</summary>
    Task<CodeAttempt> CountCodeAttemptAsync(string email, string client, int maxAttempts);

    /// <summary>Removes the code if it is still the one with this hash; false when another request used it first.</summary>
    Task<bool> ConsumeLoginCodeAsync(string email, string client, string codeHash);

    Task DeleteLoginCodeAsync(string email, string client);

    // Accounts and tokens
    Task<AccountRow?> FindAccountByIdAsync(long id);

    Task<AccountRow?> FindAccountByEmailAsync(string email);

    Task<AccountRow?> FindAccountByInviteCodeAsync(string code);

    /// <summary>Creates the account and moves the device's anonymous wallet, if any, to it.</summary>
    Task<(CreateAccountResult Result, AccountRow? Account)> CreateAccountAsync(NewAccount account);

    /// <summary>False when another account holds the name key.</summary>
    Task<bool> RenameAccountAsync(long accountId, string username, string usernameKey);

    Task SaveTokenAsync(string tokenHash, long accountId, long createdAtMs);

    /// <summary>The account id behind a token last used at or after <paramref name="notBeforeMs"/>.</summary>
    Task<long?> FindTokenAccountAsync(string tokenHash, long notBeforeMs);

    /// <summary>The account behind a token last used at or after <paramref name="notBeforeMs"/>, in one read.</summary>
    Task<AccountRow?> FindAccountByTokenAsync(string tokenHash, long notBeforeMs);

    /// <summary>The account behind a token last used at or after <paramref name="idleCutoffMs"/>, with that last use.</summary>
    Task<TokenSession?> FindSessionAsync(string tokenHash, long idleCutoffMs);

    /// <summary>Moves the token's last use forward to <paramref name="atMs"/>.</summary>
    Task TouchTokenAsync(string tokenHash, long atMs);

    /// <summary>Forgets the token; false when it was not known.</summary>
    Task<bool> RevokeTokenAsync(string tokenHash);

    /// <summary>Everything kept about the account, or null when there is none.</summary>
    Task<AccountExport?> ExportAccountAsync(long accountId);

    /// <summary>Removes the account and all it owns, in one transaction; false when it was already gone.</summary>
    Task<bool> DeleteAccountAsync(long accountId);

    // Scores and boards
    Task<ScoreOutcome> SubmitScoreAsync(long accountId, ScoreRecord score, long atMs);

    /// <summary>1 + the number of accounts with a better best.</summary>
    Task<int> RankOfAsync(int best);

    Task<IReadOnlyList<BoardRow>> TopAsync(int limit);

    // Friends
    /// <summary>The account and its friends, best first.</summary>
    Task<IReadOnlyList<BoardRow>> FriendsBoardAsync(long accountId);

    Task<AddFriendOutcome> AddFriendAsync(long accountId, long friendId, int maxFriends, InviteTerms invite, long atMs);

    Task<bool> RemoveFriendAsync(long accountId, string friendUsernameKey);

    // Wallets
    /// <summary>The wallet, or null when the owner never had one.</summary>
    Task<WalletRow?> GetWalletAsync(WalletOwner owner);

    /// <summary>
    /// Runs <paramref name="work"/> with the owner's wallet locked, creating it first; commits when the work returns.
    /// With <paramref name="runId"/>, the lock also reads whether the wallet has seen that run and locks the owner's
    /// play time, so reporting it needs no further read.
    /// </summary>
    Task<T> InWalletAsync<T>(WalletOwner owner, Func<IWalletTransaction, Task<T>> work, string? runId = null);

    Task<IReadOnlyList<LedgerEntry>> LedgerAsync(long walletId);

    // Play time and devices
    /// <summary>Records when the owner was first seen, if not yet known; it starts the owner's play-time allowance.</summary>
    Task NoteSeenAsync(WalletOwner owner, long atMs);

    /// <summary>Replaces every device id still stored in the clear by its key; answers how many rows changed.</summary>
    Task<int> KeyDevicesAsync(Func<string, string> key);

    /// <summary>Starts the owner's run: the run in play before, if any, ends now.</summary>
    Task StartRunAsync(WalletOwner owner, string runId, int seed, long atMs);

    Task<TicketRow?> FindTicketAsync(string runId);

    /// <summary>When the owner was first seen and the run and score time credited to it, or null when never seen.</summary>
    Task<(long FirstSeenMs, long RunMs, long ScoreMs)?> PlayTimeAsync(WalletOwner owner);

    /// <summary>Marks the device as signed in; from then on its anonymous wallet never moves into an account.</summary>
    Task NoteDeviceSignInAsync(string deviceId, long accountId, long atMs);
}

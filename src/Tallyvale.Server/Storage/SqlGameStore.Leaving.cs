/*
 * Gathers one account's rows into an AccountExport, or erases them. Export only reads: the account
 * row comes first, and its absence ends the call; the remaining queries go by the account id, by
 * the owner string that tickets and play time are stored under, or by the wallet found along the
 * way. Removal takes the write gate and one transaction, locks the account row, then queues its
 * updates and deletes in a SqlBatch that runs before the commit, so a failure leaves the account
 * whole.
 */
using static Tallyvale.Server.Storage.SqlCommands;

namespace Tallyvale.Server.Storage;

/// <summary>A player's copy of what is kept about the account, and the account's removal with everything of it.</summary>
public abstract partial class SqlGameStore
{
    public async Task<AccountExport?> ExportAccountAsync(long accountId)
    {
        await using var c = await OpenAsync();
        var a = await OneAsync(c, null, ReadAccount, $"SELECT {AccountColumns} FROM accounts WHERE id = @id", ("@id", accountId));
        if (a is null)
            return null;
        var args = ("@a", (object?)accountId);
        // Tickets and play time are stored under the owner's string form, not the numeric account
        // id, hence a second argument.
        var owner = ("@o", (object?)WalletOwner.Account(accountId).ToString());
        var invitedBy = a.InvitedBy is long by
            ? (string?)await ScalarAsync(c, null, "SELECT username FROM accounts WHERE id = @b", ("@b", by))
            : null;
        var scores = await ManyAsync(c, null,
            r => new StoredScore(r.IsDBNull(0) ? null : r.GetString(0), I(r, 1), I(r, 2), I(r, 3), I(r, 4), Convert.ToDouble(r.GetValue(5)), I(r, 6), I(r, 7) != 0, L(r, 8)),
            "SELECT run_id, score, distance, correct, max_streak, duration_sec, continues, new_best, created_at FROM scores WHERE account_id = @a ORDER BY id", args);
        var wallet = await OneAsync(c, null, ReadWallet, $"SELECT {WalletColumns} FROM wallets WHERE account_id = @a", args);
        // The ledger hangs off the wallet's id, so an account without a wallet gets an empty list.
        // LedgerAsync opens a connection of its own.
        var ledger = wallet is null ? [] : await LedgerAsync(wallet.Id);
        var friends = await ManyAsync(c, null, r => r.GetString(0),
            "SELECT a.username FROM friendships f JOIN accounts a ON a.id = f.friend_id WHERE f.account_id = @a ORDER BY a.username_key", args);
        var sessions = await ManyAsync(c, null, r => new StoredSession(L(r, 0), NL(r, 1) ?? L(r, 0)),
            "SELECT created_at, last_used FROM tokens WHERE account_id = @a ORDER BY created_at", args);
        // A ticket its device took before signing in keeps the device as owner; score_account
        // brings it in once this account has scored it.
        var runs = await ManyAsync(c, null, ReadTicket,
            $"SELECT {TicketColumns} FROM run_tickets WHERE owner = @o OR score_account = @a ORDER BY started_at", owner, args);
        var play = await OneAsync(c, null, r => new StoredPlayTime(L(r, 0), L(r, 1), L(r, 2)),
            "SELECT first_seen, run_ms, score_ms FROM play_time WHERE owner = @o", owner);
        return new AccountExport(a.Id, a.Email, a.Username, a.InviteCode, a.Best, a.CreatedAtMs, invitedBy, scores, wallet, ledger,
            friends, sessions, runs, play);
    }

    public async Task<bool> DeleteAccountAsync(long accountId)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = BeginWrite(c);
        // Locked so that best cannot move before the commit: the rank counters below are lowered
        // by the value read here.
        var a = await OneAsync(c, tx, ReadAccount, $"SELECT {AccountColumns} FROM accounts WHERE id = @id{RowLock}", ("@id", accountId));
        if (a is null)
            return false;
        var args = ("@a", (object?)accountId);
        // Looked up afresh by each statement that uses it, so the wallets row must outlive them.
        // Without a wallet it yields NULL, which equals nothing, and those statements touch no
        // rows.
        const string OwnWallet = "(SELECT id FROM wallets WHERE account_id = @a)";
        // Runs it scored or reported stay spent under an id no account has (SQLite may hand this id out again), and
        // other wallets' invite entries name no one.
        var batch = new SqlBatch()
            .Add("UPDATE run_tickets SET score_account = 0 WHERE score_account = @a", args)
            .Add($"UPDATE run_tickets SET report_wallet = 0 WHERE report_wallet = {OwnWallet}", args)
            .Add("UPDATE wallet_ledger SET ref = @to WHERE ref = @from", ("@to", "invited:0"), ("@from", "invited:" + accountId))
            .Add("UPDATE wallet_ledger SET ref = @to WHERE ref = @from", ("@to", "joined:0"), ("@from", "joined:" + accountId));
        foreach (var table in new[] { "wallet_ledger", "wallet_runs", "wallet_uses", "wallet_ops" })
            batch.Add($"DELETE FROM {table} WHERE wallet_id = {OwnWallet}", args);
        batch.Add("DELETE FROM wallets WHERE account_id = @a", args)
            .Add("DELETE FROM friendships WHERE account_id = @a OR friend_id = @a", args)
            // Those it invited keep their reward; only the link to this account goes.
            .Add("UPDATE accounts SET invited_by = NULL WHERE invited_by = @a", args)
            .Add("DELETE FROM tokens WHERE account_id = @a", args)
            .Add("DELETE FROM login_codes WHERE email = @e", ("@e", a.Email))
            .Add("DELETE FROM scores WHERE account_id = @a", args)
            .Add("DELETE FROM device_sign_ins WHERE account_id = @a", args)
            .Add("DELETE FROM run_tickets WHERE owner = @o", ("@o", WalletOwner.Account(accountId).ToString()))
            .Add("DELETE FROM play_time WHERE owner = @o", ("@o", WalletOwner.Account(accountId).ToString()));
        // Only an account with a best was counted. WriteScoreAsync added one to its block and one
        // to its exact score, so both come down here, or accounts ranked below would stay a place
        // too low.
        if (a.HasBest)
        {
            batch.Add("UPDATE best_blocks SET n = n - 1 WHERE block = @b", ("@b", (long)(a.Best / Schema.RankBlock)));
            batch.Add("UPDATE best_counts SET n = n - 1 WHERE best = @b", ("@b", a.Best));
        }
        batch.Add("DELETE FROM accounts WHERE id = @a", args);
        await batch.ExecAsync(c, tx);
        await tx.CommitAsync();
        return true;
    }
}

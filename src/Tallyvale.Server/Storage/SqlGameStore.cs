/*
 * Keeps accounts, sign-in tokens, scores, ranks, friendships and wallets in SQL tables, with a
 * database-specific subclass supplying connections, locks and migrations. A write takes the gate
 * from EnterWriteAsync first, then a connection, then in many cases a transaction that rolls back
 * when disposed without a commit. Scores and wallet changes batch their reads, decide in C#, and
 * write inside that same transaction, relying on the rows the first batch locked. Ranks come from
 * the best_blocks and best_counts counters, which have to move together with accounts.best.
 * MigrateAsync must have run before the other queries can find their tables.
 */
using System.Data.Common;
using Tallyvale.Server.Wire;
using static Tallyvale.Server.Storage.SqlCommands;

namespace Tallyvale.Server.Storage;

/// <summary>
/// The store over plain ADO.NET; the SQL is shared by both databases and every value goes in as a parameter.
/// Subclasses supply connections, the write-transaction flavour, the row lock and the schema; the rate store and the
/// public board store work over the same connections.
/// </summary>
public abstract partial class SqlGameStore : IGameStore, ISqlConnections
{
    /// <summary>
    /// ReadAccount reads these by position, so the two change together, as does the prefixed copy
    /// of the list in FindAccountByTokenAsync.
    /// </summary>
    private const string AccountColumns = "id, email, username, invite_code, best, best_at, invited_by, created_at";
    private const string WalletColumns = "id, coins, shield, slow, daily_last, daily_streak, week_start, week_progress, week_claimed, daily_at, daily_tz, weekly_at, weekly_tz, daily_due, weekly_due";

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct = default);

    /// <summary>A transaction that writes; on SQLite it takes the write lock at once.</summary>
    protected abstract DbTransaction BeginWrite(DbConnection connection);

    /// <summary>Appended to a SELECT that must lock its rows until commit (empty where the transaction already locks).</summary>
    protected abstract string RowLock { get; }

    protected abstract IReadOnlyList<Migration> Migrations { get; }

    protected abstract bool IsUniqueViolation(Exception e);

    /// <summary>Held around every write; SQLite queues its writers here instead of letting them poll the file lock.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync() => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Keeps two instances from migrating at once.</summary>
    protected virtual Task LockMigrationsAsync(DbConnection c, DbTransaction tx) => Task.CompletedTask;

    protected virtual Task BeforeMigrateAsync(DbConnection c) => Task.CompletedTask;

    private readonly TimeProvider clock;

    /// <summary>
    /// Both stores are handed this instance before the subclass's constructor body has run, so
    /// anything they called on it from their own constructors would meet fields that body has yet
    /// to set.
    /// </summary>
    protected SqlGameStore(TimeProvider clock)
    {
        this.clock = clock;
        Rates = new SqlRateStore(this);
        PublicBoard = new SqlPublicBoardStore(this);
    }

    /// <summary>The shared request windows, kept in this database.</summary>
    public IRateStore Rates { get; }

    /// <summary>The reads behind the public pages, from this database.</summary>
    public IPublicBoardStore PublicBoard { get; }

    ValueTask<DbConnection> ISqlConnections.OpenAsync(CancellationToken ct) => OpenAsync(ct);

    ValueTask<IDisposable?> ISqlConnections.EnterWriteAsync() => EnterWriteAsync();

    /// <summary>
    /// Times the migrations and the rows LockWalletAsync makes; score and friend writes take their
    /// own time from the caller instead.
    /// </summary>
    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// best_at is reduced to whether it is null, which tells an account that never scored from one
    /// whose best is 0.
    /// </summary>
    private static AccountRow ReadAccount(DbDataReader r) => new(
        L(r, 0), r.GetString(1), r.GetString(2), r.GetString(3), I(r, 4), !r.IsDBNull(5), NL(r, 6), L(r, 7));

    private static WalletRow ReadWallet(DbDataReader r) => new(
        L(r, 0), I(r, 1), I(r, 2), I(r, 3), I(r, 4), I(r, 5), I(r, 6), I(r, 7), I(r, 8) != 0, L(r, 9), I(r, 10), L(r, 11), I(r, 12), L(r, 13), L(r, 14));

    // ---- schema ----

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync(ct);
        await BeforeMigrateAsync(c);
        await using var tx = BeginWrite(c);
        // Taken before the version is read: an instance that had to wait then sees what the other
        // applied and skips it.
        await LockMigrationsAsync(c, tx);
        await ExecAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INT PRIMARY KEY, applied_at BIGINT NOT NULL)");
        var current = Convert.ToInt32(await ScalarAsync(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version") ?? 0);
        // Version order matters where a migration builds on an earlier one: from 3, with 5 and 4
        // listed, 4 runs first. The pending ones share the transaction, so a failure in 5 undoes 4
        // as well.
        foreach (var m in Migrations.Where(m => m.Version > current).OrderBy(m => m.Version))
        {
            foreach (var sql in m.Statements)
                await ExecAsync(c, tx, sql);
            // Runs after the migration's own statements and before its version row, so the version
            // is recorded only when the names have been rekeyed too.
            if (m.RekeysNames)
                await RekeyUsernamesAsync(c, tx);
            await ExecAsync(c, tx, "INSERT INTO schema_version (version, applied_at) VALUES (@v, @t)", ("@v", m.Version), ("@t", NowMs));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Answers for reading only; an unreachable database surfaces as an exception rather than
    /// false. ProbeWriteAsync covers writes.
    /// </summary>
    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return Convert.ToInt32(await ScalarAsync(c, null, "SELECT 1")) == 1;
    }

    public virtual string DescribeFault(string cause) => cause;

    public virtual async Task ProbeWriteAsync(CancellationToken ct = default)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync(ct);
        await using var tx = BeginWrite(c);
        // rewrites the newest schema row with its own value: a real write, through the journal, that changes nothing
        await ExecAsync(c, tx, "UPDATE schema_version SET applied_at = applied_at WHERE version = (SELECT MAX(version) FROM schema_version)");
        await tx.CommitAsync(ct);
    }

    // ---- accounts and tokens ----

    public async Task<AccountRow?> FindAccountByIdAsync(long id)
    {
        await using var c = await OpenAsync();
        return await OneAsync(c, null, ReadAccount, $"SELECT {AccountColumns} FROM accounts WHERE id = @id", ("@id", id));
    }

    public async Task<AccountRow?> FindAccountByEmailAsync(string email)
    {
        await using var c = await OpenAsync();
        return await OneAsync(c, null, ReadAccount, $"SELECT {AccountColumns} FROM accounts WHERE email = @e", ("@e", email));
    }

    public async Task<AccountRow?> FindAccountByInviteCodeAsync(string code)
    {
        await using var c = await OpenAsync();
        return await OneAsync(c, null, ReadAccount, $"SELECT {AccountColumns} FROM accounts WHERE invite_code = @c", ("@c", code));
    }

    /// <summary>
    /// The insert itself is the uniqueness test, which leaves no gap between a check and the write.
    /// The device's anonymous wallet moves in the same transaction, so the account and the move
    /// stand or fall together.
    /// </summary>
    public async Task<(CreateAccountResult Result, AccountRow? Account)> CreateAccountAsync(NewAccount a)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        try
        {
            await using var tx = BeginWrite(c);
            var id = Convert.ToInt64(await ScalarAsync(c, tx,
                "INSERT INTO accounts (email, username, username_key, invite_code, best, best_at, invited_by, created_at) " +
                "VALUES (@e, @u, @k, @i, 0, NULL, NULL, @t) RETURNING id",
                ("@e", a.Email), ("@u", a.Username), ("@k", a.UsernameKey), ("@i", a.InviteCode), ("@t", a.CreatedAtMs)));
            if (a.DeviceId is not null)
                await MoveDeviceWalletAsync(c, tx, a.DeviceId, id);
            await tx.CommitAsync();
            return (CreateAccountResult.Created, new AccountRow(id, a.Email, a.Username, a.InviteCode, 0, false, null, a.CreatedAtMs));
        }
        catch (Exception e) when (IsUniqueViolation(e))
        {
            // The failed transaction was declared inside the try and is already rolled back, so
            // the connection can be queried again. The filter does not tell which column clashed:
            // the email is tried first, then the name key, and the invite code is what remains.
            if (await ScalarAsync(c, null, "SELECT id FROM accounts WHERE email = @e", ("@e", a.Email)) is not null)
                return (CreateAccountResult.EmailTaken, null);
            if (await ScalarAsync(c, null, "SELECT id FROM accounts WHERE username_key = @k", ("@k", a.UsernameKey)) is not null)
                return (CreateAccountResult.UsernameTaken, null);
            return (CreateAccountResult.InviteCodeTaken, null);
        }
    }

    public async Task<bool> RenameAccountAsync(long accountId, string username, string usernameKey)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        // The account's own row is left out, so it may take a name whose key equals its present
        // one. The catch below covers a name taken between this read and the update.
        if (await ScalarAsync(c, null, "SELECT id FROM accounts WHERE username_key = @k AND id <> @id", ("@k", usernameKey), ("@id", accountId)) is not null)
            return false;
        try
        {
            await ExecAsync(c, null, "UPDATE accounts SET username = @u, username_key = @k WHERE id = @id",
                ("@u", username), ("@k", usernameKey), ("@id", accountId));
            return true;
        }
        catch (Exception e) when (IsUniqueViolation(e))
        {
            return false;
        }
    }

    /// <summary>
    /// last_used starts equal to created_at, so a token that is never used ages from its creation.
    /// </summary>
    public async Task SaveTokenAsync(string tokenHash, long accountId, long createdAtMs)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await ExecAsync(c, null, "INSERT INTO tokens (token_hash, account_id, created_at, last_used) VALUES (@h, @a, @t, @t)",
            ("@h", tokenHash), ("@a", accountId), ("@t", createdAtMs));
    }

    /// <summary>
    /// A token expires by its last use, not its creation: with a limit of 1000, a last_used of 1000
    /// still counts and 999 does not. Unknown and expired tokens both give null, and looking one up
    /// here does not refresh it.
    /// </summary>
    public async Task<AccountRow?> FindAccountByTokenAsync(string tokenHash, long notBeforeMs)
    {
        await using var c = await OpenAsync();
        return await OneAsync(c, null, ReadAccount,
            "SELECT a.id, a.email, a.username, a.invite_code, a.best, a.best_at, a.invited_by, a.created_at " +
            "FROM tokens t JOIN accounts a ON a.id = t.account_id WHERE t.token_hash = @h AND t.last_used >= @nb",
            ("@h", tokenHash), ("@nb", notBeforeMs));
    }

    public async Task<long?> FindTokenAccountAsync(string tokenHash, long notBeforeMs)
    {
        await using var c = await OpenAsync();
        var v = await ScalarAsync(c, null, "SELECT account_id FROM tokens WHERE token_hash = @h AND last_used >= @nb",
            ("@h", tokenHash), ("@nb", notBeforeMs));
        return v is null ? null : Convert.ToInt64(v);
    }

    // ---- scores and boards ----

    public virtual async Task<ScoreOutcome> SubmitScoreAsync(long accountId, ScoreRecord s, long atMs)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = BeginWrite(c);
        // Refusals are committed too: they come back as outcomes, not exceptions, and a play-time
        // row made along the way stays.
        var outcome = await WriteScoreAsync(c, tx, accountId, s, atMs);
        await tx.CommitAsync();
        return outcome;
    }

    /// <summary>
    /// One submission inside the caller's write transaction, which commits it: one round trip reads what decides it,
    /// a second writes it and takes the rank, so with the commit a score costs three.
    /// </summary>
    protected async Task<ScoreOutcome> WriteScoreAsync(DbConnection c, DbTransaction tx, long accountId, ScoreRecord s, long atMs)
    {
        // An empty run id becomes NULL, which equals no stored run_id, so neither an earlier score
        // nor a ticket is found and the submission ends as UnknownRun.
        var runId = s.RunId.Length == 0 ? null : s.RunId;
        var owner = WalletOwner.Account(accountId);
        // The account row first, locked where rows lock: its best decides the run's flag before the run is written,
        // and it queues this account's submissions before the play-time row is touched.
        var reads = new SqlBatch()
            .Add($"SELECT best, best_at FROM accounts WHERE id = @a{RowLock}", ("@a", accountId))
            .Add("SELECT new_best FROM scores WHERE account_id = @a AND run_id = @r", ("@a", accountId), ("@r", runId))
            .Add(OwnTicketSql, ("@r", runId), ("@o", owner.ToString()), ("@a", accountId));
        AddPlayRowLock(reads, owner, ScoreTimeColumn, atMs);
        // The result sets must be read in the order they were queued: account, earlier score,
        // ticket, play time. The insert queued by AddPlayRowLock returns no rows and so has no set
        // of its own.
        var (best, hasBest, seen, ticket, play) = await reads.ReadAsync(c, tx, async r =>
        {
            int best = 0, hasBest = 0;
            if (await r.ReadAsync())
                (best, hasBest) = (I(r, 0), r.IsDBNull(1) ? 0 : 1);
            await r.NextResultAsync();
            int? seen = await r.ReadAsync() ? I(r, 0) : null;
            await r.NextResultAsync();
            var ticket = await r.ReadAsync() ? ReadTicket(r) : null;
            await r.NextResultAsync();
            var play = await ReadPlayRowAsync(r);
            return (best, hasBest == 1, seen, ticket, play);
        });
        // A repeated run was credited the first time and keeps the flag it got then.
        if (seen is int seenBest)
            return new ScoreOutcome(best, seenBest != 0, true) { Rank = await RankInAsync(c, tx, new SqlBatch(), best) };
        // The duration in milliseconds is tested twice: against the run's own ticket, then against
        // the owner's whole allowance of play time.
        var ms = Runs.PlayTime.Ms(s.DurationSec);
        // The board takes only runs the server saw start, each once, no longer than the ticket was in play.
        if (ticket is null || (ticket.ScoreAccount is long used && used != accountId) || !ticket.Fits(ms, atMs))
            return new ScoreOutcome(best, false, false, UnknownRun: true);
        // The allowance is the real time since the owner was first seen, less what was credited
        // before. The row is locked, so two submissions cannot both spend the same time.
        if (!PlayFits(play, ms, atMs))
            return new ScoreOutcome(best, false, false, OverPlayTime: true);
        // A first score counts as a best even at 0, while a later one has to beat the old: 500
        // after 500 leaves the best as it was.
        var better = !hasBest || best < s.Score;
        var writes = new SqlBatch();
        AddPlayCredit(writes, owner, ScoreTimeColumn, ms);
        writes.Add("UPDATE run_tickets SET score_account = @a WHERE run_id = @r", ("@a", accountId), ("@r", runId));
        writes.Add("INSERT INTO scores (account_id, run_id, score, distance, correct, max_streak, duration_sec, continues, new_best, created_at) " +
                "VALUES (@a, @r, @s, @d, @c, @m, @du, @co, @nb, @t) ON CONFLICT DO NOTHING",
                ("@a", accountId), ("@r", runId), ("@s", s.Score), ("@d", s.Distance), ("@c", s.Correct), ("@m", s.MaxStreak),
                ("@du", s.DurationSec), ("@co", s.Continues), ("@nb", better ? 1 : 0), ("@t", atMs));
        // The credit, the spent ticket and the score row still go out: RankInAsync runs the queued
        // writes along with its own read.
        if (!better)
            return new ScoreOutcome(best, false, false) { Rank = await RankInAsync(c, tx, writes, best) };
        writes.Add("UPDATE accounts SET best = @s, best_at = @t WHERE id = @a", ("@s", s.Score), ("@t", atMs), ("@a", accountId));
        // Moves the account from its old score to the new one in both counters. Without a former
        // best there is nothing to take away, and lowering the entries for 0 would skew other
        // ranks.
        if (hasBest)
        {
            writes.Add("UPDATE best_blocks SET n = n - 1 WHERE block = @b", ("@b", (long)(best / Schema.RankBlock)));
            writes.Add("UPDATE best_counts SET n = n - 1 WHERE best = @b", ("@b", best));
        }
        writes.Add("INSERT INTO best_blocks (block, n) VALUES (@b, 1) ON CONFLICT (block) DO UPDATE SET n = best_blocks.n + 1",
            ("@b", (long)(s.Score / Schema.RankBlock)));
        writes.Add("INSERT INTO best_counts (best, n) VALUES (@b, 1) ON CONFLICT (best) DO UPDATE SET n = best_counts.n + 1", ("@b", s.Score));
        return new ScoreOutcome(s.Score, true, false) { Rank = await RankInAsync(c, tx, writes, s.Score) };
    }

    /// <summary>Runs <paramref name="before"/> and then takes the rank of <paramref name="best"/>, in one round trip.</summary>
    private static Task<int> RankInAsync(DbConnection c, DbTransaction? tx, SqlBatch before, int best)
    {
        // Counts whole blocks above this one, then only the exact scores above best inside it,
        // instead of scanning accounts. If a block held 100 scores, a best of 250 would fall in
        // block 2: blocks from 3 up are summed, then the scores 251 to 299. A best below 0 is
        // placed in block 0.
        var block = (long)(Math.Max(0, best) / Schema.RankBlock);
        before.Add(
            "SELECT COALESCE((SELECT SUM(n) FROM best_blocks WHERE block > @k), 0) + " +
            "COALESCE((SELECT SUM(n) FROM best_counts WHERE best > @b AND best < @hi), 0)",
            ("@k", block), ("@b", best), ("@hi", (block + 1) * Schema.RankBlock));
        return before.ReadAsync(c, tx, async r =>
        {
            var better = await r.ReadAsync() && !r.IsDBNull(0) ? L(r, 0) : 0L;
            // One more than the number of better accounts, so equal bests share a rank; the cap
            // keeps the cast from overflowing.
            return (int)Math.Min(int.MaxValue, better + 1);
        });
    }

    public async Task<int> RankOfAsync(int best)
    {
        await using var c = await OpenAsync();
        return await RankInAsync(c, null, new SqlBatch(), best);
    }

    /// <summary>
    /// Accounts that never scored are left out; between equal bests the one reached first leads,
    /// and the id settles the rest so the order is stable.
    /// </summary>
    public async Task<IReadOnlyList<BoardRow>> TopAsync(int limit)
    {
        await using var c = await OpenAsync();
        return await ManyAsync(c, null, r => new BoardRow(L(r, 0), r.GetString(1), I(r, 2), L(r, 3)),
            "SELECT id, username, best, best_at FROM accounts WHERE best_at IS NOT NULL ORDER BY best DESC, best_at ASC, id ASC LIMIT @n",
            ("@n", limit));
    }

    // ---- friends ----

    public async Task<IReadOnlyList<BoardRow>> FriendsBoardAsync(long accountId)
    {
        // Unlike TopAsync, this lists accounts with no score yet; the CASE puts them after friends
        // who really scored 0. The account itself is included.
        await using var c = await OpenAsync();
        return await ManyAsync(c, null, r => new BoardRow(L(r, 0), r.GetString(1), I(r, 2)),
            "SELECT id, username, best FROM accounts WHERE id = @me OR id IN (SELECT friend_id FROM friendships WHERE account_id = @me) " +
            "ORDER BY best DESC, CASE WHEN best_at IS NULL THEN 1 ELSE 0 END, best_at ASC, id ASC",
            ("@me", accountId));
    }

    public async Task<AddFriendOutcome> AddFriendAsync(long accountId, long friendId, int maxFriends, InviteTerms invite, long atMs)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = BeginWrite(c);
        // Both accounts locked in id order, so two crossing adds cannot deadlock.
        await ManyAsync(c, tx, r => L(r, 0), $"SELECT id FROM accounts WHERE id IN (@a, @b) ORDER BY id{RowLock}", ("@a", accountId), ("@b", friendId));
        // Checked under the lock, so the same pair added from both sides at once gives one
        // friendship and one AlreadyFriends. Leaving early drops the transaction, which has
        // written nothing.
        if (await ScalarAsync(c, tx, "SELECT 1 FROM friendships WHERE account_id = @a AND friend_id = @b", ("@a", accountId), ("@b", friendId)) is not null)
            return new AddFriendOutcome(AddFriendResult.AlreadyFriends, 0);
        // The limit binds both sides, since each gains a row: at a maximum of 50, someone who has
        // 50 can neither add nor be added.
        foreach (var id in new[] { accountId, friendId })
        {
            var count = Convert.ToInt64(await ScalarAsync(c, tx, "SELECT COUNT(*) FROM friendships WHERE account_id = @a", ("@a", id)) ?? 0L);
            if (count >= maxFriends)
                return new AddFriendOutcome(AddFriendResult.TooManyFriends, 0);
        }
        // One friendship is two rows, one for each direction, which lets the board and the count
        // above filter on account_id alone.
        await ExecAsync(c, tx, "INSERT INTO friendships (account_id, friend_id, created_at) VALUES (@a, @b, @t), (@b, @a, @t)",
            ("@a", accountId), ("@b", friendId), ("@t", atMs));
        var rewarded = 0;
        if (invite.Reward > 0)
        {
            // Paid once per account, for good: only a new account, joining someone who was there before it, and only the
            // first time (invited_by is never cleared, so a removal and a new add pay nothing).
            var joined = await ExecAsync(c, tx,
                "UPDATE accounts SET invited_by = @b WHERE id = @a AND invited_by IS NULL AND created_at >= @w " +
                "AND created_at > (SELECT created_at FROM accounts WHERE id = @b)",
                ("@a", accountId), ("@b", friendId), ("@w", invite.WindowStartMs)) == 1;
            if (joined)
            {
                // The inviter's side at most so many times a week, however many new accounts a mailbox can make.
                var paidThisWeek = Convert.ToInt64(await ScalarAsync(c, tx,
                    "SELECT COUNT(*) FROM wallet_ledger l JOIN wallets w ON w.id = l.wallet_id " +
                    "WHERE w.account_id = @b AND l.kind = 'invite' AND l.ref LIKE 'invited:%' AND l.at > @since",
                    ("@b", friendId), ("@since", atMs - 7 * 86_400_000L)) ?? 0L);
                // The ledger is the counter, over a rolling 7 days (604,800,000 ms), and this
                // invite is not yet in it: with MaxPerWeek at 5, four earlier payments allow a
                // fifth and five refuse a sixth.
                var payInviter = paidThisWeek < invite.MaxPerWeek;
                foreach (var id in new[] { accountId, friendId }.Order())
                {
                    if (id == friendId && !payInviter)
                        continue;
                    var wt = new SqlWalletTransaction(this, c, tx, await LockWalletAsync(c, tx, WalletOwner.Account(id)));
                    var w = wt.Wallet;
                    // The ref prefix tells the sides apart: the inviter's entry starts with
                    // invited:, which the weekly count matches and DeleteAccountAsync rewrites to
                    // invited:0, so it still counts after the invited account is gone.
                    await wt.SaveAsync(w with { Coins = Wallet.WalletLimits.Add(w.Coins, invite.Reward, Wallet.WalletLimits.MaxCoins) }, "invite", id == accountId ? "joined:" + friendId : "invited:" + accountId, atMs);
                    await wt.FlushAsync();
                }
                // What the joining account got; it is paid even when the inviter has reached the
                // weekly limit.
                rewarded = invite.Reward;
            }
        }
        await tx.CommitAsync();
        return new AddFriendOutcome(AddFriendResult.Added, rewarded);
    }

    public async Task<bool> RemoveFriendAsync(long accountId, string friendUsernameKey)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = BeginWrite(c);
        // Looked up through the friendship, so an unknown name and a player who is not a friend
        // both give false.
        var friend = await ScalarAsync(c, tx,
            "SELECT a.id FROM friendships f JOIN accounts a ON a.id = f.friend_id WHERE f.account_id = @me AND a.username_key = @k",
            ("@me", accountId), ("@k", friendUsernameKey));
        if (friend is null)
            return false;
        // Both directions go, or the other side would still list this account.
        await ExecAsync(c, tx, "DELETE FROM friendships WHERE (account_id = @a AND friend_id = @b) OR (account_id = @b AND friend_id = @a)",
            ("@a", accountId), ("@b", Convert.ToInt64(friend)));
        await tx.CommitAsync();
        return true;
    }

    // ---- wallets ----

    private static (string Where, (string, object?) Arg) OwnerFilter(WalletOwner owner) =>
        owner.AccountId is long a ? ("account_id = @o", ("@o", a)) : ("device_id = @o", ("@o", owner.DeviceId));

    public async Task<WalletRow?> GetWalletAsync(WalletOwner owner)
    {
        // Only reads: an owner who has no wallet gets null, whereas InWalletAsync makes one.
        await using var c = await OpenAsync();
        var (where, arg) = OwnerFilter(owner);
        return await OneAsync(c, null, ReadWallet, $"SELECT {WalletColumns} FROM wallets WHERE {where}", arg);
    }

    /// <summary>
    /// Makes the owner's wallet if need be and locks it, in one round trip; with a run id, the same round trip reads
    /// whether the wallet has seen that run and locks the owner's run play time.
    /// </summary>
    private async Task<WalletLock> LockWalletAsync(DbConnection c, DbTransaction tx, WalletOwner owner, string? runId = null)
    {
        var (where, arg) = OwnerFilter(owner);
        var batch = new SqlBatch()
            .Add("INSERT INTO wallets (account_id, device_id, created_at) VALUES (@a, @d, @t) ON CONFLICT DO NOTHING",
                ("@a", owner.AccountId), ("@d", owner.AccountId is null ? owner.DeviceId : null), ("@t", NowMs))
            .Add($"SELECT {WalletColumns} FROM wallets WHERE {where}{RowLock}", arg);
        // The selects added here yield result sets that the reader below steps through in the same
        // order: run seen, ticket, play time.
        if (runId is not null)
        {
            batch.Add($"SELECT 1 FROM wallet_runs WHERE wallet_id = (SELECT id FROM wallets WHERE {where}) AND run_id = @r", arg, ("@r", runId));
            batch.Add(OwnTicketSql, ("@r", runId), ("@o", owner.ToString()), ("@a", owner.AccountId));
            AddPlayRowLock(batch, owner, RunTimeColumn, NowMs);
        }
        return await batch.ReadAsync(c, tx, async r =>
        {
            var wallet = await r.ReadAsync() ? ReadWallet(r) : throw new InvalidOperationException("Wallet row missing after insert.");
            if (runId is null)
                return new WalletLock(owner, wallet, null, false, null);
            await r.NextResultAsync();
            var seen = await r.ReadAsync();
            await r.NextResultAsync();
            var ticket = await r.ReadAsync() ? ReadTicket(r) : null;
            await r.NextResultAsync();
            return new WalletLock(owner, wallet, runId, seen, await ReadPlayRowAsync(r), ticket);
        });
    }

    /// <summary>
    /// Runs work on a locked wallet and commits its changes as a whole. If work throws, nothing is
    /// kept, a new wallet row included; if it returns normally, even with a refusal, the commit
    /// still happens.
    /// </summary>
    public async Task<T> InWalletAsync<T>(WalletOwner owner, Func<IWalletTransaction, Task<T>> work, string? runId = null)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = BeginWrite(c);
        var wt = new SqlWalletTransaction(this, c, tx, await LockWalletAsync(c, tx, owner, runId));
        var result = await work(wt);
        // Flushed before the commit, so that writes still queued in wt belong to it.
        await wt.FlushAsync();
        await tx.CommitAsync();
        return result;
    }

    /// <summary>
    /// Ordered by id, the order of writing, so coins_after reads as a running balance. A wallet
    /// without entries gives an empty list.
    /// </summary>
    public async Task<IReadOnlyList<LedgerEntry>> LedgerAsync(long walletId)
    {
        await using var c = await OpenAsync();
        return await ManyAsync(c, null,
            r => new LedgerEntry(L(r, 0), L(r, 1), r.GetString(2), r.GetString(3), I(r, 4), I(r, 5), I(r, 6), I(r, 7), I(r, 8)),
            "SELECT wallet_id, at, kind, ref, d_coins, d_shield, d_slow, d_week, coins_after FROM wallet_ledger WHERE wallet_id = @w ORDER BY id",
            ("@w", walletId));
    }
}

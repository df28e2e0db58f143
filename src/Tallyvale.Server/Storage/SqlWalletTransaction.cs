/*
 * Carries out wallet work against a row the caller has already locked, on the caller's connection
 * and transaction. Write methods only add statements to a shared queue, and their tasks complete
 * at once. A read that goes to the database takes that queue first, so it sees earlier writes,
 * while reads answered from the lock leave it waiting. The caller must therefore call FlushAsync
 * before committing, or the writes queued since the last database read are lost.
 */
using System.Data.Common;
using Tallyvale.Server.Wire;
using static Tallyvale.Server.Storage.SqlCommands;

namespace Tallyvale.Server.Storage;

/// <summary>
/// One locked wallet inside the caller's write transaction: the balance, its ledger, the runs and uses it has seen.
/// Writes are queued and sent with the next read or by <see cref="FlushAsync"/> before the commit, so a unit of work
/// costs a round trip per read it makes rather than one per statement; what the wallet's lock already read (the run
/// being reported, the owner's locked play time) is answered from memory.
/// </summary>
internal sealed class SqlWalletTransaction(SqlGameStore store, DbConnection c, DbTransaction tx, WalletLock locked) : IWalletTransaction
{
    private readonly SqlBatch pending = new();
    /// <summary>
    /// Belongs to locked.Owner only, and moves forward with each credit so that a second credit is
    /// checked against the first.
    /// </summary>
    private PlayRow? play = locked.Play;

    public WalletRow Wallet { get; private set; } = locked.Wallet;

    public async Task<bool> HasRunAsync(string runId)
    {
        // This answer dates from the moment of locking; a later RecordRunAsync for the same run
        // does not change it.
        if (locked.RunId == runId)
            return locked.RunSeen;
        return await new SqlBatch().Take(pending)
            .Add("SELECT 1 FROM wallet_runs WHERE wallet_id = @w AND run_id = @r", ("@w", Wallet.Id), ("@r", runId))
            .ReadAsync(c, tx, r => r.ReadAsync());
    }

    /// <summary>
    /// Returns false without queueing a credit when the time does not fit the owner's play row. The
    /// check and the credit rely on that row being locked, either with the wallet or by the batch
    /// below.
    /// </summary>
    public async Task<bool> CreditPlayAsync(WalletOwner owner, long ms, long nowMs)
    {
        if (play is not PlayRow row || locked.Owner != owner)
        {
            var batch = new SqlBatch().Take(pending);
            store.AddPlayRowLock(batch, owner, SqlGameStore.RunTimeColumn, nowMs);
            row = await batch.ReadAsync(c, tx, SqlGameStore.ReadPlayRowAsync);
        }
        if (!SqlGameStore.PlayFits(row, ms, nowMs))
            return false;
        SqlGameStore.AddPlayCredit(pending, owner, SqlGameStore.RunTimeColumn, ms);
        // With 60000 ms used, a credit of 5000 leaves 65000 here, matching the queued update.
        // Another owner's row is not kept, so its next credit reads the row again, after this one
        // has been sent.
        if (locked.Owner == owner)
            play = row with { UsedMs = row.UsedMs + ms };
        return true;
    }

    public Task RecordRunAsync(RunReport report, long atMs)
    {
        // A database error from this insert surfaces at the next database read or at FlushAsync,
        // not here.
        pending.Add("INSERT INTO wallet_runs (wallet_id, run_id, coins, correct, battles, duration_sec, created_at) VALUES (@w, @r, @c, @k, @b, @d, @t)",
            ("@w", Wallet.Id), ("@r", report.runId), ("@c", report.coins), ("@k", report.correct), ("@b", report.battles),
            ("@d", report.durationSec), ("@t", atMs));
        return Task.CompletedTask;
    }

    /// <summary>
    /// Run and owner must both match for the lock's ticket to be used. A null there is final and
    /// causes no query.
    /// </summary>
    public async Task<TicketRow?> TicketAsync(WalletOwner owner, string runId) =>
        locked.RunId == runId && locked.Owner == owner ? locked.Ticket : await new SqlBatch().Take(pending)
            .Add(SqlGameStore.OwnTicketSql, ("@r", runId), ("@o", owner.ToString()), ("@a", owner.AccountId))
            .ReadAsync(c, tx, async r => await r.ReadAsync() ? SqlGameStore.ReadTicket(r) : null);

    /// <summary>
    /// Matches on the run id alone, with no owner check. The ticket held from the lock keeps its
    /// earlier ReportWallet.
    /// </summary>
    public void MarkReported(string runId) =>
        pending.Add("UPDATE run_tickets SET report_wallet = @w WHERE run_id = @r", ("@w", Wallet.Id), ("@r", runId));

    /// <summary>
    /// No row counts as zero uses.
    /// </summary>
    public async Task<int> UseCountAsync(string runId, string item) =>
        await new SqlBatch().Take(pending)
            .Add("SELECT uses FROM wallet_uses WHERE wallet_id = @w AND run_id = @r AND item = @i", ("@w", Wallet.Id), ("@r", runId), ("@i", item))
            .ReadAsync(c, tx, async r => await r.ReadAsync() ? I(r, 0) : 0);

    public Task RecordUseAsync(string runId, string item, long atMs)
    {
        // The first use inserts 1 and the database adds later ones, so a third call leaves 3
        // without reading the count first.
        pending.Add("INSERT INTO wallet_uses (wallet_id, run_id, item, uses, updated_at) VALUES (@w, @r, @i, 1, @t) " +
            "ON CONFLICT (wallet_id, run_id, item) DO UPDATE SET uses = wallet_uses.uses + 1, updated_at = excluded.updated_at",
            ("@w", Wallet.Id), ("@r", runId), ("@i", item), ("@t", atMs));
        return Task.CompletedTask;
    }

    /// <summary>
    /// Null means the operation has not been recorded for this wallet.
    /// </summary>
    public async Task<string?> OperationAnswerAsync(string opId) =>
        await new SqlBatch().Take(pending)
            .Add("SELECT answer FROM wallet_ops WHERE wallet_id = @w AND op_id = @o", ("@w", Wallet.Id), ("@o", opId))
            .ReadAsync(c, tx, async r => await r.ReadAsync() ? r.GetString(0) : null);

    public Task RecordOperationAsync(string opId, string kind, string answer, long atMs)
    {
        pending.Add("INSERT INTO wallet_ops (wallet_id, op_id, kind, answer, created_at) VALUES (@w, @o, @k, @a, @t)",
            ("@w", Wallet.Id), ("@o", opId), ("@k", kind), ("@a", answer), ("@t", atMs));
        return Task.CompletedTask;
    }

    /// <summary>
    /// Writes whole values, not differences, so the new row must be built from the current Wallet
    /// or an earlier save is overwritten.
    /// </summary>
    public Task SaveAsync(WalletRow updated, string kind, string reference, long atMs)
    {
        // Checked before anything is queued, so a throw leaves both the queue and Wallet as they
        // were.
        if (updated.Coins < 0 || updated.Shield < 0 || updated.Slow < 0)
            throw new InvalidOperationException("A wallet balance would go negative.");
        var before = Wallet;
        pending.Add(
            "UPDATE wallets SET coins = @c, shield = @s, slow = @l, daily_last = @dl, daily_streak = @ds, week_start = @ws, " +
            "week_progress = @wp, week_claimed = @wc, daily_at = @da, daily_tz = @dt, weekly_at = @wa, weekly_tz = @wt, " +
            "daily_due = @dd, weekly_due = @wd WHERE id = @id",
            ("@c", updated.Coins), ("@s", updated.Shield), ("@l", updated.Slow), ("@dl", updated.DailyLastDay), ("@ds", updated.DailyStreak),
            ("@ws", updated.WeekStartDay), ("@wp", updated.WeekProgress), ("@wc", updated.WeekClaimed ? 1 : 0),
            ("@da", updated.DailyAt), ("@dt", updated.DailyTz), ("@wa", updated.WeeklyAt), ("@wt", updated.WeeklyTz),
            ("@dd", updated.DailyDue), ("@wd", updated.WeeklyDue), ("@id", before.Id));
        // Going from 120 coins to 95 books -25, with 95 as coins_after. Progress of 300 followed
        // by 40 in a new week books 40, not -260.
        int dc = updated.Coins - before.Coins, ds = updated.Shield - before.Shield, dl = updated.Slow - before.Slow;
        // A week roll resets progress without a ledger row of its own; only what the operation adds is booked.
        var dw = updated.WeekStartDay == before.WeekStartDay ? updated.WeekProgress - before.WeekProgress : updated.WeekProgress;
        // A save that changes only claim days, times or flags updates the wallet without a ledger
        // row.
        if (dc != 0 || ds != 0 || dl != 0 || dw != 0)
            pending.Add(
                "INSERT INTO wallet_ledger (wallet_id, at, kind, ref, d_coins, d_shield, d_slow, d_week, coins_after) " +
                "VALUES (@w, @t, @k, @r, @dc, @ds, @dl, @dw, @ca)",
                ("@w", before.Id), ("@t", atMs), ("@k", kind), ("@r", reference), ("@dc", dc), ("@ds", ds), ("@dl", dl), ("@dw", dw),
                ("@ca", updated.Coins));
        // The next save takes its differences from this row, even while the update is still
        // queued. The locked id is kept whatever id the new row carries.
        Wallet = updated with { Id = before.Id };
        return Task.CompletedTask;
    }

    /// <summary>Sends whatever is still queued; the caller commits after this.</summary>
    public Task FlushAsync() => pending.ExecAsync(c, tx);
}

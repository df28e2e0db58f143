using System.Data.Common;
using Tallyvale.Server.Wire;
using static Tallyvale.Server.Storage.SqlCommands;

namespace Tallyvale.Server.Storage;

/// <summary>One locked wallet inside the caller's write transaction: the balance, its ledger, the runs and uses it has seen.</summary>
internal sealed class SqlWalletTransaction(DbConnection c, DbTransaction tx, WalletRow wallet) : IWalletTransaction
{
    public WalletRow Wallet { get; private set; } = wallet;

    public async Task<bool> HasRunAsync(string runId) =>
        await ScalarAsync(c, tx, "SELECT 1 FROM wallet_runs WHERE wallet_id = @w AND run_id = @r", ("@w", Wallet.Id), ("@r", runId)) is not null;

    public Task<bool> CreditPlayAsync(WalletOwner owner, long ms, long nowMs) =>
        SqlGameStore.CreditPlayAsync(c, tx, owner, SqlGameStore.RunTimeColumn, ms, nowMs);

    public Task RecordRunAsync(RunReport report, long atMs) =>
        ExecAsync(c, tx, "INSERT INTO wallet_runs (wallet_id, run_id, coins, correct, battles, duration_sec, created_at) VALUES (@w, @r, @c, @k, @b, @d, @t)",
            ("@w", Wallet.Id), ("@r", report.runId), ("@c", report.coins), ("@k", report.correct), ("@b", report.battles),
            ("@d", report.durationSec), ("@t", atMs));

    public async Task<int> UseCountAsync(string runId, string item) =>
        Convert.ToInt32(await ScalarAsync(c, tx, "SELECT uses FROM wallet_uses WHERE wallet_id = @w AND run_id = @r AND item = @i",
            ("@w", Wallet.Id), ("@r", runId), ("@i", item)) ?? 0);

    public Task RecordUseAsync(string runId, string item, long atMs) =>
        ExecAsync(c, tx, "INSERT INTO wallet_uses (wallet_id, run_id, item, uses, updated_at) VALUES (@w, @r, @i, 1, @t) " +
            "ON CONFLICT (wallet_id, run_id, item) DO UPDATE SET uses = wallet_uses.uses + 1, updated_at = excluded.updated_at",
            ("@w", Wallet.Id), ("@r", runId), ("@i", item), ("@t", atMs));

    public async Task SaveAsync(WalletRow updated, string kind, string reference, long atMs)
    {
        if (updated.Coins < 0 || updated.Shield < 0 || updated.Slow < 0)
            throw new InvalidOperationException("A wallet balance would go negative.");
        var before = Wallet;
        await ExecAsync(c, tx,
            "UPDATE wallets SET coins = @c, shield = @s, slow = @l, daily_last = @dl, daily_streak = @ds, week_start = @ws, " +
            "week_progress = @wp, week_claimed = @wc, daily_at = @da, daily_tz = @dt, weekly_at = @wa, weekly_tz = @wt, " +
            "daily_due = @dd, weekly_due = @wd WHERE id = @id",
            ("@c", updated.Coins), ("@s", updated.Shield), ("@l", updated.Slow), ("@dl", updated.DailyLastDay), ("@ds", updated.DailyStreak),
            ("@ws", updated.WeekStartDay), ("@wp", updated.WeekProgress), ("@wc", updated.WeekClaimed ? 1 : 0),
            ("@da", updated.DailyAt), ("@dt", updated.DailyTz), ("@wa", updated.WeeklyAt), ("@wt", updated.WeeklyTz),
            ("@dd", updated.DailyDue), ("@wd", updated.WeeklyDue), ("@id", before.Id));
        int dc = updated.Coins - before.Coins, ds = updated.Shield - before.Shield, dl = updated.Slow - before.Slow;
        // A week roll resets progress without a ledger row of its own; only what the operation adds is booked.
        var dw = updated.WeekStartDay == before.WeekStartDay ? updated.WeekProgress - before.WeekProgress : updated.WeekProgress;
        if (dc != 0 || ds != 0 || dl != 0 || dw != 0)
            await ExecAsync(c, tx,
                "INSERT INTO wallet_ledger (wallet_id, at, kind, ref, d_coins, d_shield, d_slow, d_week, coins_after) " +
                "VALUES (@w, @t, @k, @r, @dc, @ds, @dl, @dw, @ca)",
                ("@w", before.Id), ("@t", atMs), ("@k", kind), ("@r", reference), ("@dc", dc), ("@ds", ds), ("@dl", dl), ("@dw", dw),
                ("@ca", updated.Coins));
        Wallet = updated with { Id = before.Id };
    }
}

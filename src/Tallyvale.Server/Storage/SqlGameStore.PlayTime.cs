using System.Data.Common;
using Tallyvale.Server.Runs;
using static Tallyvale.Server.Storage.SqlCommands;

namespace Tallyvale.Server.Storage;

/// <summary>Credited play time per owner, and the devices that have signed in (whose wallets never move again).</summary>
public abstract partial class SqlGameStore
{
    /// <summary>The two allowances kept per owner; column names come only from here.</summary>
    internal const string RunTimeColumn = "run_ms", ScoreTimeColumn = "score_ms";

    private static string Key(WalletOwner owner) => owner.ToString();

    /// <summary>The owner's row, first seen now, or for an account when it was created.</summary>
    private const string EnsurePlayRowSql =
        "INSERT INTO play_time (owner, first_seen, run_ms, score_ms) " +
        "VALUES (@o, COALESCE((SELECT created_at FROM accounts WHERE id = @a), @t), 0, 0) ON CONFLICT (owner) DO NOTHING";

    private static Task<int> EnsurePlayRowAsync(DbConnection c, DbTransaction? tx, WalletOwner owner, long nowMs) =>
        ExecAsync(c, tx, EnsurePlayRowSql, ("@o", Key(owner)), ("@a", owner.AccountId), ("@t", nowMs));

    /// <summary>
    /// Queues the owner's play-time row, made first if need be, and a read of it that locks it until commit: the credit
    /// is then decided from what was read and written with the other writes.
    /// </summary>
    internal void AddPlayRowLock(SqlBatch batch, WalletOwner owner, string column, long nowMs)
    {
        CheckColumn(column);
        batch.Add(EnsurePlayRowSql, ("@o", Key(owner)), ("@a", owner.AccountId), ("@t", nowMs));
        batch.Add($"SELECT first_seen, {column} FROM play_time WHERE owner = @o{RowLock}", ("@o", Key(owner)));
    }

    /// <summary>The row queued by <see cref="AddPlayRowLock"/>, from the reader's current result set.</summary>
    internal static async Task<PlayRow> ReadPlayRowAsync(DbDataReader r) =>
        await r.ReadAsync() ? new PlayRow(Convert.ToInt64(r.GetValue(0)), Convert.ToInt64(r.GetValue(1))) : new PlayRow(long.MaxValue, 0);

    /// <summary>Whether <paramref name="ms"/> more still fits in the real time since the owner was first seen.</summary>
    internal static bool PlayFits(PlayRow row, long ms, long nowMs) => PlayTime.Fits(row.UsedMs, ms, row.FirstSeenMs, nowMs);

    /// <summary>Adds the time to a row locked by <see cref="AddPlayRowLock"/>, once <see cref="PlayFits"/> said it fits.</summary>
    internal static void AddPlayCredit(SqlBatch batch, WalletOwner owner, string column, long ms)
    {
        CheckColumn(column);
        batch.Add($"UPDATE play_time SET {column} = {column} + @d WHERE owner = @o", ("@d", ms), ("@o", Key(owner)));
    }

    private static void CheckColumn(string column)
    {
        if (column is not (RunTimeColumn or ScoreTimeColumn))
            throw new ArgumentException("Unknown play-time column.", nameof(column));
    }

    public async Task NoteSeenAsync(WalletOwner owner, long atMs)
    {
        await using (var read = await OpenAsync())
        {
            if (await ScalarAsync(read, null, "SELECT 1 FROM play_time WHERE owner = @o", ("@o", Key(owner))) is not null)
                return;
        }
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await EnsurePlayRowAsync(c, null, owner, atMs);
    }

    public async Task<(long FirstSeenMs, long RunMs, long ScoreMs)?> PlayTimeAsync(WalletOwner owner)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null, "SELECT first_seen, run_ms, score_ms FROM play_time WHERE owner = @o", ("@o", Key(owner)));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync())
            return null;
        return (Convert.ToInt64(r.GetValue(0)), Convert.ToInt64(r.GetValue(1)), Convert.ToInt64(r.GetValue(2)));
    }

    public async Task NoteDeviceSignInAsync(string deviceId, long accountId, long atMs)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await ExecAsync(c, null,
            "INSERT INTO device_sign_ins (device_id, account_id, signed_in_at) VALUES (@d, @a, @t) ON CONFLICT (device_id) DO NOTHING",
            ("@d", deviceId), ("@a", accountId), ("@t", atMs));
    }

    /// <summary>
    /// Inside account creation: a device that never signed in hands its anonymous wallet and its play time to the new
    /// account. Once a device has signed in, whatever it plays anonymously later stays with the device.
    /// </summary>
    private static async Task MoveDeviceWalletAsync(DbConnection c, DbTransaction tx, string deviceId, long accountId)
    {
        if (await ScalarAsync(c, tx, "SELECT 1 FROM device_sign_ins WHERE device_id = @d", ("@d", deviceId)) is not null)
            return;
        await ExecAsync(c, tx, "UPDATE wallets SET account_id = @a, device_id = NULL WHERE device_id = @d AND account_id IS NULL",
            ("@a", accountId), ("@d", deviceId));
        await ExecAsync(c, tx, "UPDATE play_time SET owner = @a WHERE owner = @d",
            ("@a", Key(WalletOwner.Account(accountId))), ("@d", Key(WalletOwner.Device(deviceId))));
    }
}

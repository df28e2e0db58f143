using System.Data.Common;
using static Tallyvale.Server.Storage.SqlCommands;

namespace Tallyvale.Server.Storage;

/// <summary>Run tickets: the runs the server saw start, one in play per owner.</summary>
public abstract partial class SqlGameStore
{
    private const string TicketColumns = "run_id, owner, seed, started_at, ended_at, score_account, report_wallet";

    /// <summary>
    /// The ticket of the run, when it is the owner's: an account's own, or one its device took before it signed in to
    /// this account. An account id of null matches only the owner itself.
    /// </summary>
    internal const string OwnTicketSql =
        $"SELECT {TicketColumns} FROM run_tickets WHERE run_id = @r AND (owner = @o " +
        "OR owner IN (SELECT 'd:' || device_id FROM device_sign_ins WHERE account_id = @a))";

    internal static TicketRow ReadTicket(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), I(r, 2), L(r, 3), NL(r, 4), NL(r, 5), NL(r, 6));

    public async Task StartRunAsync(WalletOwner owner, string runId, int seed, long atMs)
    {
        using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await using var tx = BeginWrite(c);
        // A new run ends the one in play at this moment.
        await new SqlBatch()
            .Add("UPDATE run_tickets SET ended_at = @t WHERE owner = @o AND ended_at IS NULL", ("@t", atMs), ("@o", owner.ToString()))
            .Add("INSERT INTO run_tickets (run_id, owner, seed, started_at) VALUES (@r, @o, @s, @t)",
                ("@r", runId), ("@o", owner.ToString()), ("@s", seed), ("@t", atMs))
            .ExecAsync(c, tx);
        await tx.CommitAsync();
    }

    public async Task<TicketRow?> FindTicketAsync(string runId)
    {
        await using var c = await OpenAsync();
        return await OneAsync(c, null, ReadTicket, $"SELECT {TicketColumns} FROM run_tickets WHERE run_id = @r", ("@r", runId));
    }
}

/*
 * Answers the public pages' questions about the world board: one player, the neighbours around a
 * player, and how many players there are. It only reads, so it opens connections without entering
 * the write gate. Accounts without a best_at have never scored and are left out.
 */
using System.Data.Common;
using static Tallyvale.Server.Storage.SqlCommands;

namespace Tallyvale.Server.Storage;

/// <summary>The public pages' reads of the world board, over the game's own database.</summary>
public sealed class SqlPublicBoardStore : IPublicBoardStore
{
    /// <summary>
    /// ReadBoardRow depends on this order.
    /// </summary>
    private const string BoardColumns = "id, username, best, best_at";

    private readonly ISqlConnections db;

    internal SqlPublicBoardStore(ISqlConnections db) => this.db = db;

    private static BoardRow ReadBoardRow(DbDataReader r) => new(L(r, 0), r.GetString(1), I(r, 2), L(r, 3));

    public async Task<BoardRow?> FindOnBoardAsync(string usernameKey)
    {
        await using var c = await db.OpenAsync();
        return await OneAsync(c, null, ReadBoardRow,
            $"SELECT {BoardColumns} FROM accounts WHERE username_key = @k AND best_at IS NOT NULL", ("@k", usernameKey));
    }

    /// <summary>
    /// Takes up to the given number of rows on each side, nearest first, and returns them in board
    /// order with the row between them.
    /// </summary>
    public async Task<IReadOnlyList<BoardRow>> AroundAsync(BoardRow row, int before, int after)
    {
        await using var c = await db.OpenAsync();
        // Board order is (best DESC, best_at, id); both walks follow the board index from the row outwards.
        var ahead = await ManyAsync(c, null, ReadBoardRow,
            $"SELECT {BoardColumns} FROM accounts WHERE best_at IS NOT NULL AND " +
            "(best > @b OR (best = @b AND (best_at < @t OR (best_at = @t AND id < @id)))) " +
            "ORDER BY best ASC, best_at DESC, id DESC LIMIT @n",
            ("@b", row.Best), ("@t", row.BestAtMs), ("@id", row.AccountId), ("@n", before));
        var behind = await ManyAsync(c, null, ReadBoardRow,
            $"SELECT {BoardColumns} FROM accounts WHERE best_at IS NOT NULL AND " +
            "(best < @b OR (best = @b AND (best_at > @t OR (best_at = @t AND id > @id)))) " +
            "ORDER BY best DESC, best_at ASC, id ASC LIMIT @n",
            ("@b", row.Best), ("@t", row.BestAtMs), ("@id", row.AccountId), ("@n", after));
        // With C and D directly ahead, the query yields D, C; reversing restores C, D.
        ahead.Reverse();
        ahead.Add(row);
        ahead.AddRange(behind);
        return ahead;
    }

    /// <summary>
    /// Relies on score writes keeping each scored account in exactly one block.
    /// </summary>
    public async Task<long> PlayerCountAsync()
    {
        await using var c = await db.OpenAsync();
        return Convert.ToInt64(await ScalarAsync(c, null, "SELECT COALESCE(SUM(n), 0) FROM best_blocks") ?? 0L);
    }
}

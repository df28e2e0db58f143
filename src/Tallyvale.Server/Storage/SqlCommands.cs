/*
 * Builds and runs SQL for the stores. The run helpers build their command through Command and
 * dispose it before returning, with rows already read into objects. Connection and transaction
 * stay the caller's: nothing here opens, commits or closes them.
 */
using System.Data.Common;

namespace Tallyvale.Server.Storage;

/// <summary>Parameterised commands and column reads shared by the stores over one database: every value goes in as a parameter.</summary>
internal static class SqlCommands
{
    public static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET sends SQL NULL as DBNull.Value; a plain null can count as a parameter that
            // was not set.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    public static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync();
        // No row and a NULL column both come back as null, so callers that test for existence
        // select a value that cannot be NULL.
        return v is DBNull ? null : v;
    }

    public static async Task<T?> OneAsync<T>(DbConnection c, DbTransaction? tx, Func<DbDataReader, T> read, string sql, params (string, object?)[] args)
        where T : class
    {
        await using var cmd = Command(c, tx, sql, args);
        await using var r = await cmd.ExecuteReaderAsync();
        // Only the first row is read; any further rows are ignored.
        return await r.ReadAsync() ? read(r) : null;
    }

    public static async Task<List<T>> ManyAsync<T>(DbConnection c, DbTransaction? tx, Func<DbDataReader, T> read, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<T>();
        while (await r.ReadAsync())
            list.Add(read(r));
        return list;
    }

    /// <summary>
    /// Converts instead of casting because the providers may return the same column as int or long.
    /// </summary>
    public static long L(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i));
    public static int I(DbDataReader r, int i) => Convert.ToInt32(r.GetValue(i));
    public static long? NL(DbDataReader r, int i) => r.IsDBNull(i) ? null : Convert.ToInt64(r.GetValue(i));
}

using System.Collections.Concurrent;
using System.Data.Common;
using System.Text;
using System.Text.RegularExpressions;

namespace Tallyvale.Server.Storage;

/// <summary>
/// Several statements sent as one command, so a networked database answers them in one round trip. Each statement
/// keeps its own parameters: their names get the statement's position appended, so statements written on their own
/// can be queued together. Only statements that return rows (SELECT, RETURNING) give the reader a result set.
/// </summary>
internal sealed partial class SqlBatch
{
    private readonly List<(string Sql, (string Name, object? Value)[] Args)> statements = [];

    // Statement texts are a few dozen constants; their renamed forms are made once each.
    private static readonly ConcurrentDictionary<(string, int), string> Renamed = new();

    [GeneratedRegex("@([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex ParameterName();

    public bool IsEmpty => statements.Count == 0;

    public SqlBatch Add(string sql, params (string Name, object? Value)[] args)
    {
        statements.Add((sql, args));
        return this;
    }

    /// <summary>Queues everything <paramref name="other"/> holds after this batch's statements, and empties it.</summary>
    public SqlBatch Take(SqlBatch other)
    {
        statements.AddRange(other.statements);
        other.statements.Clear();
        return this;
    }

    private DbCommand Command(DbConnection c, DbTransaction? tx)
    {
        var text = new StringBuilder();
        var args = new List<(string, object?)>();
        for (var i = 0; i < statements.Count; i++)
        {
            var (sql, statementArgs) = statements[i];
            if (i > 0)
                text.Append(";\n");
            text.Append(Renamed.GetOrAdd((sql, i), k => ParameterName().Replace(k.Item1, m => m.Value + "_" + k.Item2)));
            foreach (var (name, value) in statementArgs)
                args.Add((name + "_" + i, value));
        }
        statements.Clear();
        return SqlCommands.Command(c, tx, text.ToString(), args.ToArray());
    }

    public async Task ExecAsync(DbConnection c, DbTransaction? tx)
    {
        if (IsEmpty)
            return;
        await using var cmd = Command(c, tx);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Runs the statements and hands their result sets to <paramref name="read"/>: those of the statements that return
    /// rows, in order. Statements after the last one read still run before this returns.
    /// </summary>
    public async Task<T> ReadAsync<T>(DbConnection c, DbTransaction? tx, Func<DbDataReader, Task<T>> read)
    {
        await using var cmd = Command(c, tx);
        await using var r = await cmd.ExecuteReaderAsync();
        var result = await read(r);
        while (await r.NextResultAsync())
        {
        }
        return result;
    }
}

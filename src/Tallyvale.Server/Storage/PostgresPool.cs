using Npgsql;

namespace Tallyvale.Server.Storage;

/// <summary>
/// The instance's PostgreSQL connections: at most <see cref="StorageOptions.PoolSize"/>, and a request waits at most
/// <see cref="StorageOptions.PoolWaitSeconds"/> for one, so an overloaded instance answers 503 instead of queueing
/// without end or taking connections the other instances need.
/// </summary>
public static class PostgresPool
{
    public static NpgsqlDataSource Create(StorageOptions o)
    {
        var builder = new NpgsqlDataSourceBuilder(o.PostgresConnectionString);
        // The settings replace the connection string's own "Maximum Pool Size" and "Timeout": one place to size the budget.
        builder.ConnectionStringBuilder.MaxPoolSize = Math.Max(1, o.PoolSize);
        builder.ConnectionStringBuilder.Timeout = Math.Max(1, o.PoolWaitSeconds);
        // Statements used often are prepared once per connection, which skips their parsing and planning on every
        // later use; a connection string that sets its own "Max Auto Prepare" (0 turns it off) keeps it.
        if (!NamesAutoPrepare(o.PostgresConnectionString))
            builder.ConnectionStringBuilder.MaxAutoPrepare = Math.Max(0, o.AutoPrepare);
        builder.Name = "tallyvale";
        return builder.Build();
    }

    /// <summary>Whether the connection string itself sets "Max Auto Prepare" (Npgsql's own builder reports every key as present).</summary>
    public static bool NamesAutoPrepare(string connectionString)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        return given.ContainsKey("Max Auto Prepare") || given.ContainsKey("MaxAutoPrepare");
    }
}

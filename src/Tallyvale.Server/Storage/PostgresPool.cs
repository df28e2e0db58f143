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
        builder.Name = "tallyvale";
        return builder.Build();
    }
}

using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tallyvale.Server.Storage;

/// <summary>Tells a database that cannot serve right now (down, restarting, out of connections) from a fault in the request.</summary>
public static class StoreFaults
{
    // SQLITE_BUSY and SQLITE_LOCKED: another writer held the file longer than the busy timeout.
    private const int SqliteBusy = 5, SqliteLocked = 6;

    public static bool IsUnavailable(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            switch (x)
            {
                case PostgresException p when p.IsTransient || p.SqlState.StartsWith("08", StringComparison.Ordinal)
                                              || p.SqlState.StartsWith("53", StringComparison.Ordinal)
                                              || p.SqlState.StartsWith("57P", StringComparison.Ordinal):
                    return true;
                case PostgresException:
                    return false;
                case NpgsqlException n when n.IsTransient:
                    return true;
                case SqliteException s when s.SqliteErrorCode is SqliteBusy or SqliteLocked:
                    return true;
                case TimeoutException or System.Net.Sockets.SocketException:
                    return true;
            }
        }
        return false;
    }
}

using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tallyvale.Server.Storage;

/// <summary>
/// Tells a database that cannot serve right now (down, restarting, out of connections, unable to write) from a fault
/// in the request, and names the cause an operator must fix.
/// </summary>
public static class StoreFaults
{
    // SQLITE_BUSY and SQLITE_LOCKED: another writer held the file longer than the busy timeout.
    private const int SqliteBusy = 5, SqliteLocked = 6;
    // SQLITE_READONLY, SQLITE_IOERR, SQLITE_FULL, SQLITE_CANTOPEN: the file or its disk refuses the write.
    private const int SqliteReadOnly = 8, SqliteIoError = 10, SqliteFull = 13, SqliteCantOpen = 14;
    // The shared-memory file could not grow: on a full disk SQLite says this, not "full".
    private const int SqliteIoErrorShmSize = SqliteIoError | (19 << 8);
    // errno values in an IOException's HResult on Unix
    private const int Enospc = 28, Edquot = 122, Erofs = 30;

    public static bool IsUnavailable(Exception e) => Cause(e) is not null;

    /// <summary>True when the fault is the storage refusing writes (full, read-only, failing): the store stays unready until a write lands.</summary>
    public static bool CannotWrite(Exception e) => Cause(e) is "disk full" or "read-only" or "input/output error";

    /// <summary>The operator's words for why the database cannot serve, or null when the fault is not the database's.</summary>
    public static string? Cause(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            switch (x)
            {
                case PostgresException { SqlState: "53100" }:
                    return "disk full";
                case PostgresException { SqlState: "25006" }:
                    return "read-only";
                case PostgresException p when p.IsTransient || p.SqlState.StartsWith("08", StringComparison.Ordinal)
                                              || p.SqlState.StartsWith("53", StringComparison.Ordinal)
                                              || p.SqlState.StartsWith("57P", StringComparison.Ordinal):
                    return "not reachable";
                case PostgresException:
                    return null;
                case NpgsqlException n when n.IsTransient:
                    return "not reachable";
                case SqliteException s when s.SqliteErrorCode is SqliteBusy or SqliteLocked:
                    return "busy";
                case SqliteException s when (s.SqliteErrorCode & 0xff) == SqliteFull || s.SqliteExtendedErrorCode == SqliteIoErrorShmSize:
                    return "disk full";
                case SqliteException s when (s.SqliteErrorCode & 0xff) is SqliteReadOnly:
                    return "read-only";
                case SqliteException s when (s.SqliteErrorCode & 0xff) is SqliteIoError or SqliteCantOpen:
                    return "input/output error";
                case IOException io when io.HResult is Enospc or Edquot:
                    return "disk full";
                case IOException io when io.HResult is Erofs:
                    return "read-only";
                case TimeoutException or System.Net.Sockets.SocketException:
                    return "not reachable";
            }
        }
        return null;
    }
}

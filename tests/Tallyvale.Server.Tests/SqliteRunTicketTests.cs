/*
 * Runs the run ticket suite on a temporary SQLite database.
 */
namespace Tallyvale.Server.Tests;

public sealed class SqliteRunTicketTests : RunTicketSuite
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

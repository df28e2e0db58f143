/*
 * Runs the leaving suite with SQLite as the server's store.
 */
namespace Tallyvale.Server.Tests;

public sealed class SqliteLeavingTests : LeavingSuite
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

/*
 * Runs the tests inherited from SessionSuite on a SQLite store.
 */
namespace Tallyvale.Server.Tests;

public sealed class SqliteSessionTests : SessionSuite
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

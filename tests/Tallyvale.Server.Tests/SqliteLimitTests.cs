/*
 * Runs what LimitSuite defines with SQLite as the store.
 */
namespace Tallyvale.Server.Tests;

public sealed class SqliteLimitTests : LimitSuite
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

/*
 * Binds AccountSuite to SQLite, so its inherited tests run there.
 */
namespace Tallyvale.Server.Tests;

public sealed class SqliteAccountTests : AccountSuite
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

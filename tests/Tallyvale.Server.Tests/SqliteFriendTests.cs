/*
 * Selects SQLite as the store for the inherited FriendSuite tests.
 */
namespace Tallyvale.Server.Tests;

public sealed class SqliteFriendTests : FriendSuite
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

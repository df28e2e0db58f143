/*
 * Makes WalletSuite concrete, with its tests running on SQLite.
 */
namespace Tallyvale.Server.Tests;

public sealed class SqliteWalletTests : WalletSuite
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

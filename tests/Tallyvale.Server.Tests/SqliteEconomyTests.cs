/*
 * Runs the tests inherited from EconomySuite on a SQLite store.
 */
namespace Tallyvale.Server.Tests;

public sealed class SqliteEconomyTests : EconomySuite
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

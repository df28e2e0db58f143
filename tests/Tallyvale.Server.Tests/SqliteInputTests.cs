/*
 * Runs the input suite against servers that store in SQLite.
 */
namespace Tallyvale.Server.Tests;

public sealed class SqliteInputTests : InputSuite
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

/*
 * Gives the inherited PublicBoardSuite tests a SQLite store to run on.
 */
namespace Tallyvale.Server.Tests;

public sealed class SqlitePublicBoardTests : PublicBoardSuite
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

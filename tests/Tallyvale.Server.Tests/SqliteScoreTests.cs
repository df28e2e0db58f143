/*
 * Makes ScoreSuite concrete by choosing SQLite for its inherited tests.
 */
namespace Tallyvale.Server.Tests;

public sealed class SqliteScoreTests : ScoreSuite
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

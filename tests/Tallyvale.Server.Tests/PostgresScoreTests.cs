/*
 * Runs the tests inherited from ScoreSuite against the Postgres store.
 */
namespace Tallyvale.Server.Tests;

public sealed class PostgresScoreTests : ScoreSuite
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

/*
 * Runs the tests inherited from PublicBoardSuite against the Postgres store.
 */
namespace Tallyvale.Server.Tests;

public sealed class PostgresPublicBoardTests : PublicBoardSuite
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

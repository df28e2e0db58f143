/*
 * Runs the tests inherited from SessionSuite against the Postgres store.
 */
namespace Tallyvale.Server.Tests;

public sealed class PostgresSessionTests : SessionSuite
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

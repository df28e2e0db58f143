/*
 * Runs the tests inherited from AccountSuite against the Postgres store.
 */
namespace Tallyvale.Server.Tests;

public sealed class PostgresAccountTests : AccountSuite
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

/*
 * Runs the tests inherited from LimitSuite against the Postgres store.
 */
namespace Tallyvale.Server.Tests;

public sealed class PostgresLimitTests : LimitSuite
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

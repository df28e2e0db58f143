/*
 * Runs the tests inherited from EconomySuite against the Postgres store.
 */
namespace Tallyvale.Server.Tests;

public sealed class PostgresEconomyTests : EconomySuite
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

/*
 * Runs the tests inherited from InputSuite on the Postgres store.
 */
namespace Tallyvale.Server.Tests;

public sealed class PostgresInputTests : InputSuite
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

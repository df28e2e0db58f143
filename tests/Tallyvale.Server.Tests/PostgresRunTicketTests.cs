/*
 * Runs the tests inherited from RunTicketSuite on the Postgres store.
 */
namespace Tallyvale.Server.Tests;

public sealed class PostgresRunTicketTests : RunTicketSuite
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

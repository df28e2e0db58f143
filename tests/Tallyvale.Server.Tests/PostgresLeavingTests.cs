/*
 * Runs the export and deletion tests of LeavingSuite on Postgres.
 */
namespace Tallyvale.Server.Tests;

public sealed class PostgresLeavingTests : LeavingSuite
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

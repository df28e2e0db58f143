/*
 * Runs the tests inherited from DeviceKeySuite on the Postgres store.
 */
namespace Tallyvale.Server.Tests;

public sealed class PostgresDeviceKeyTests : DeviceKeySuite
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

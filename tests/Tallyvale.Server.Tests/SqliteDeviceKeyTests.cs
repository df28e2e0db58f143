/*
 * Runs the device key suite on a temporary SQLite file.
 */
namespace Tallyvale.Server.Tests;

public sealed class SqliteDeviceKeyTests : DeviceKeySuite
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

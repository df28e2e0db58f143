/*
 * Runs the tests inherited from WalletSuite against the Postgres store.
 */
namespace Tallyvale.Server.Tests;

public sealed class PostgresWalletTests : WalletSuite
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

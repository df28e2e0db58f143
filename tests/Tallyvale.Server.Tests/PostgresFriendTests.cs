/*
 * Runs the tests inherited from FriendSuite against the Postgres store.
 */
namespace Tallyvale.Server.Tests;

public sealed class PostgresFriendTests : FriendSuite
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

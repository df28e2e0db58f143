/*
 * Names the databases that a TestServer can be built on.
 */
namespace Tallyvale.Server.Tests;

public enum StoreKind
{
    Sqlite,
    Postgres,
}

/*
 * Runs the tests inherited from SignInSuite against Postgres, passing on the output.
 */
using Xunit.Abstractions;

namespace Tallyvale.Server.Tests;

public sealed class PostgresSignInTests(ITestOutputHelper output) : SignInSuite(output)
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

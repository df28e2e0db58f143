/*
 * Runs the SignInSuite tests on SQLite, passing xUnit's output helper through.
 */
using Xunit.Abstractions;

namespace Tallyvale.Server.Tests;

public sealed class SqliteSignInTests(ITestOutputHelper output) : SignInSuite(output)
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

/*
 * Shows what a request gets when the server's only Postgres connection is taken. The test locks a
 * wallet row from a connection outside the pool, lets one request block on that row, and sends a
 * second one that must be refused after the wait. Rolling back the lock lets the first finish and
 * the next one in.
 */
using System.Net;

namespace Tallyvale.Server.Tests;

/// <summary>An instance whose connections are all busy makes a request wait briefly, then answers 503, never 500.</summary>
public sealed class PoolBudgetTests
{
    [SkippableFact]
    public async Task A_request_finding_the_pool_busy_past_the_wait_gets_503_unavailable_and_the_busy_one_still_completes()
    {
        using var server = new TestServer(StoreKind.Postgres, new Dictionary<string, string?>
        {
            ["Tallyvale:Storage:PoolSize"] = "1",
            ["Tallyvale:Storage:PoolWaitSeconds"] = "1",
        });
        var holder = server.Api();
        var other = server.Api();
        var run = new { runId = "r1", coins = 3, correct = 3, battles = 0, durationSec = 60f };
        // The first report creates the wallet row; without it the SELECT below would find nothing
        // to lock.
        Assert.Equal(HttpStatusCode.OK, (await holder.Post("/api/wallet/run", run)).Status);

        // The holder's wallet row is locked from outside, so its next report keeps the one connection waiting.
        await using var db = server.OpenDatabase();
        await using var tx = await db.BeginTransactionAsync();
        await using (var lockRow = db.CreateCommand())
        {
            lockRow.Transaction = tx;
            lockRow.CommandText = $"SELECT id FROM wallets WHERE device_id = '{server.DeviceKey(holder.DeviceId)}' FOR UPDATE";
            Assert.NotNull(await lockRow.ExecuteScalarAsync());
        }
        // Not awaited here, since it cannot finish before the rollback. The delay is real time,
        // for the request to reach the lock before the other client asks for a connection.
        var waiting = holder.Post("/api/wallet/run", run with { runId = "r2" });
        await Task.Delay(300);

        var refused = await other.Get("/api/wallet");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.Status);
        Assert.Equal("unavailable", refused.Error);
        Assert.Equal("1", refused.Message.Headers.RetryAfter?.ToString());

        await tx.RollbackAsync();
        Assert.Equal(HttpStatusCode.OK, (await waiting).Status);
        Assert.Equal(HttpStatusCode.OK, (await other.Get("/api/wallet")).Status);
    }
}

/*
 * Checks how device ids rest in the database, by sending requests through the API and then reading
 * the tables directly. One test gathers the id columns after play and sign-in and looks for the
 * raw id; the other plants rows in the older clear form and starts a second server on the same
 * database. Derived suites supply the backend through the base class.
 */
using System.Net;

namespace Tallyvale.Server.Tests;

/// <summary>Device ids are stored only as keys made with the pepper: a copy of the database gives no id to send.</summary>
public abstract class DeviceKeySuite : BackendSuite
{
    /// <summary>
    /// Reads the first column of the result as text. GetString throws on NULL, so a query over a
    /// nullable column has to filter those rows out.
    /// </summary>
    private static async Task<List<string>> Column(TestServer server, string sql)
    {
        await using var c = server.OpenDatabase();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await using var r = await cmd.ExecuteReaderAsync();
        var values = new List<string>();
        while (await r.ReadAsync())
            values.Add(r.GetString(0));
        return values;
    }

    [SkippableFact]
    public async Task No_table_holds_a_device_id_in_the_clear()
    {
        var server = Server();
        var api = server.Api();
        await api.Post("/api/wallet/run", Run(NewRunId(), 10, 5, durationSec: 60));
        await api.Post("/api/runs/start");
        var stored = new List<string>();
        stored.AddRange(await Column(server, "SELECT device_id FROM wallets WHERE device_id IS NOT NULL"));
        stored.AddRange(await Column(server, "SELECT owner FROM play_time"));
        stored.AddRange(await Column(server, "SELECT owner FROM run_tickets"));
        var deviceId = api.DeviceId;
        await api.SignIn("ann@example.com");
        // Read after the sign-in, since that is what records the device here; the other tables
        // were read while the device was still anonymous.
        stored.AddRange(await Column(server, "SELECT device_id FROM device_sign_ins"));
        Assert.NotEmpty(stored);
        Assert.All(stored, v => Assert.DoesNotContain(deviceId, v));
        // Owners starting with "a:" are left out of the format check. The rest must be a hash sign
        // and 32 lower-case hex digits, with "d:" before it where the table marks its owner as a
        // device.
        Assert.All(stored.Where(v => !v.StartsWith("a:", StringComparison.Ordinal)), v => Assert.Matches("^(d:)?#[0-9a-f]{32}$", v));
    }

    [SkippableFact]
    public async Task Device_ids_stored_in_the_clear_before_are_keyed_at_start_and_the_device_keeps_its_wallet()
    {
        var first = Server();
        // This request, from another client, starts the first server so that the tables exist
        // before rows are inserted by hand.
        Assert.Equal(HttpStatusCode.OK, (await first.Api().Get("/api/wallet")).Status);
        var api = first.Api();
        // The same database started again later (the twin starts at its first request).
        var again = first.Twin();
        first.Dispose();
        // As a database from before keyed ids holds them.
        await using (var c = first.OpenDatabase())
        {
            await using var cmd = c.CreateCommand();
            cmd.CommandText = $"INSERT INTO wallets (device_id, coins, created_at) VALUES ('{api.DeviceId}', 355, 0); " +
                $"INSERT INTO play_time (owner, first_seen, run_ms, score_ms) VALUES ('d:{api.DeviceId}', 0, 0, 0)";
            await cmd.ExecuteNonQueryAsync();
        }
        var back = api.On(again);
        // The 355 coins come back only if the planted row was found under the key made from the
        // same id; a fresh wallet would not hold them.
        Assert.Equal(355, (await back.Get("/api/wallet")).Int("wallet", "coins"));
        Assert.Empty(await Column(again, $"SELECT device_id FROM wallets WHERE device_id = '{api.DeviceId}'"));
        Assert.Empty(await Column(again, $"SELECT owner FROM play_time WHERE owner = 'd:{api.DeviceId}'"));
    }
}

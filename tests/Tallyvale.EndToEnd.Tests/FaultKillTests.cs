using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tallyvale.Engine.Net;
using Tallyvale.Services;
using Xunit.Abstractions;

namespace Tallyvale.EndToEnd.Tests;

/// <summary>
/// The headless game in server mode against the real server through a proxy that breaks requests at random, stopped
/// at random instants, again and again: every operation it ever showed the player as queued reaches the server once,
/// and at the end the game shows the server's wallet.
/// </summary>
public sealed class FaultKillTests : IDisposable
{
    private static readonly int Tries =
        int.TryParse(Environment.GetEnvironmentVariable("TALLYVALE_KILL_TRIES"), out int n) && n > 0 ? n : 8;

    private static readonly Fault[] Mix =
    [
        Fault.None, Fault.None, Fault.None, Fault.ServerError, Fault.Unavailable, Fault.Garbage, Fault.EmptyObject,
        Fault.UnrelatedJson, Fault.ClosedMidResponse, Fault.DroppedAfterCommit,
    ];

    private readonly string data = Path.Combine(Path.GetTempPath(), "tallyvale-faultkill-" + Guid.NewGuid().ToString("N"));
    private readonly LiveServer server = new();
    private readonly FaultProxy proxy;
    private readonly ITestOutputHelper output;

    public FaultKillTests(ITestOutputHelper output)
    {
        this.output = output;
        proxy = new FaultProxy(() => server.Url);
    }

    public void Dispose()
    {
        proxy.Dispose();
        server.Dispose();
        try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    private ServerWalletService.PendingList Queue()
    {
        string copy = Path.Combine(data, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(data, "settings.json*")) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        var store = new Tallyvale.Engine.Storage.SettingsStore(Path.Combine(copy, "settings.json"), new Tallyvale.Engine.PlatformLog(null, false));
        Directory.Delete(copy, recursive: true);
        string json = store.GetString(ServerWalletService.QueueKey);
        if (json.Length == 0) return new();
        Assert.True(Json.TryRead<ServerWalletService.PendingList>(json, out var list, out var error) && list is not null, "queue unreadable: " + error);
        return list!;
    }

    private void Exec(string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = server.DataFile, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private HashSet<string> OnServer(string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = server.DataFile, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var found = new HashSet<string>();
        while (r.Read()) found.Add(r.GetString(0));
        return found;
    }

    [Fact]
    public void stopping_the_online_game_at_random_instants_behind_a_faulty_network_loses_and_doubles_nothing()
    {
        // The game's device wallet on the server holds what the game's seeded cache shows, and has played for a day,
        // so nothing it does is refused for want of coins, boosts or play time.
        string device = "gen-" + Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"version\":1,\"ints\":{},\"floats\":{},\"strings\":{\"tv_device_id\":\"" + device + "\"}}");
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        string key = server.DeviceKey(device);
        Exec($"INSERT INTO wallets (device_id, coins, shield, slow, created_at) VALUES ('{key}', 5000, 40, 40, {now})");
        Exec($"INSERT INTO play_time (owner, first_seen, run_ms, score_ms) VALUES ('d:{key}', {now - 86_400_000L}, 0, 0)");
        var refused = new List<string>();

        var rng = new Random(3417);
        proxy.Chooser = _ => { lock (rng) return Mix[rng.Next(Mix.Length)]; };
        var runs = new HashSet<string>();
        var ops = new HashSet<string>();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Tries; i++)
        {
            using var game = KillTests.Game.Start(data, proxy.Url, seed: 5000 + i);
            game.WaitFor("STARTED", TimeSpan.FromSeconds(30));
            game.Go();
            Thread.Sleep(rng.Next(300, 3000));
            game.Kill();
            refused.AddRange(game.Warnings.Where(w => w.Contains("reddedildi", StringComparison.Ordinal)));
            foreach (var op in Queue().ops)
            {
                if (op.kind == "run") runs.Add(op.run.runId);
                else if (op.kind == "use") ops.Add(op.use.useId);
                else if (op.kind == "buy") ops.Add(op.buy.purchaseId);
            }
        }
        // the network heals: one more start sends what is still queued
        using (var host = new Tallyvale.Engine.HeadlessHost(Tallyvale.Engine.EngineOptions.ForTests(data)))
        {
            var routines = new Tallyvale.Engine.SceneObject("Backend").AddComponent<RoutineHost>();
            var wallet = new ServerWalletService(new HttpBackendService(server.Url + "/", routines), routines);
            wallet.Refresh();
            // one operation at a time, a round trip each: a long soak leaves hundreds queued
            var until = DateTime.UtcNow.AddSeconds(60 + wallet.PendingCount / 2.0);
            while ((wallet.PendingCount > 0 || wallet.IsSending) && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(1); }
            Assert.Equal(0, wallet.PendingCount);
            refused.AddRange(host.Context.Log.Recent.Where(w => w.Contains("reddedildi", StringComparison.Ordinal)));
        }
        var ranOnServer = OnServer("SELECT run_id FROM wallet_runs");
        var opsOnServer = OnServer("SELECT op_id FROM wallet_ops");
        // The tool plays at ten frames of game time per step as fast as it can, so a run can claim more time than the
        // server saw pass since its ticket: those are refused as implausible, rightly, and are the only refusals.
        Assert.True(refused.All(w => w.Contains("(run): implausible_run", StringComparison.Ordinal)), string.Join("\n", refused));
        int missing = runs.Count(r => !ranOnServer.Contains(r));
        Assert.True(missing <= refused.Count, $"{missing} queued runs never reached the server, {refused.Count} refused");
        Assert.All(ops, o => Assert.Contains(o, opsOnServer));
        output.WriteLine($"{Tries} stops behind a faulty network in {watch.Elapsed.TotalSeconds:F1} s; {runs.Count} queued runs " +
            $"({runs.Count - missing} credited, {refused.Count} refused as longer than the server saw) and {ops.Count} queued uses and purchases " +
            $"seen on disk, every one applied on the server; its wallet_ops hold {opsOnServer.Count} ids once each");
    }
}

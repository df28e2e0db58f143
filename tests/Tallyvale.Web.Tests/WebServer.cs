/*
 * Runs the server inside the test process, so tests reach it over real HTTP. StartAsync builds the
 * app over a fresh folder, lets it set itself up, writes the seed straight into the database and
 * only then starts listening. Callers append paths to Url, and must dispose the instance to stop
 * the server and remove its folder. Each call has its own folder and port, so several servers can
 * run side by side.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tallyvale.Server;
using Tallyvale.Server.Storage;

namespace Tallyvale.Web.Tests;

/// <summary>The real server on Kestrel at 127.0.0.1 and a free port, over a temporary SQLite file holding <see cref="Seed"/>.</summary>
public sealed class WebServer : IAsyncDisposable
{
    private readonly string folder;
    private readonly WebApplication app;

    private WebServer(string folder, WebApplication app, string url)
    {
        this.folder = folder;
        this.app = app;
        Url = url;
    }

    public string Url { get; }

    public static async Task<WebServer> StartAsync(IReadOnlyDictionary<string, string?>? overrides = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tallyvale-web-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var dataFile = Path.Combine(folder, "tallyvale.db");
        // The content root is the new empty folder, so no appsettings file is picked up from
        // there.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { EnvironmentName = "Testing", ContentRootPath = folder });
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Tallyvale:Storage:Provider"] = "Sqlite",
            ["Tallyvale:Storage:SqlitePath"] = dataFile,
            ["Tallyvale:Mail:Host"] = "",
            // The seed is written behind the server's back, so the board must not be read before it is in.
            ["Tallyvale:Leaderboard:CacheMs"] = "600000",
            ["Tallyvale:Web:PlayerCountSeconds"] = "600",
        });
        // Added after the defaults because the last configuration source wins, so a test can
        // replace any value above.
        if (overrides is not null)
            builder.Configuration.AddInMemoryCollection(overrides);
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so the real address is known only after
        // StartAsync and is read back from the server below.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.AddServer();
        var app = builder.Build();
        await app.UseServerAsync();
        // WriteSeed only inserts, so the tables must exist by now. It runs before StartAsync so
        // that no request can cache an empty board for the 600,000 ms set above.
        WriteSeed(dataFile);
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Paths in the tests begin with a slash, so a trailing one here would double it.
        return new WebServer(folder, app, url.TrimEnd('/'));
    }

    private static void WriteSeed(string dataFile)
    {
        // Without pooling, disposing the connection really closes the file.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dataFile, Pooling = false }.ToString());
        c.Open();
        using var tx = c.BeginTransaction();
        var at = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        var all = Seed.Players.Select((p, i) => (p.Name, p.InviteCode, Best: (int?)p.Best, i))
            .Append((Seed.NoScore, "QQQQQQ", null, Seed.Players.Count));
        foreach (var (name, code, best, i) in all)
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO accounts (email, username, username_key, invite_code, best, best_at, created_at) " +
                              "VALUES (@e, @u, @k, @i, @b, @t, @c)";
            cmd.Parameters.AddWithValue("@e", $"p{i}@example.com");
            cmd.Parameters.AddWithValue("@u", name);
            // The key comes from the server's own function, so seeded names are stored under the
            // keys the server derives.
            cmd.Parameters.AddWithValue("@k", Tallyvale.Server.Accounts.Username.Key(name));
            cmd.Parameters.AddWithValue("@i", code);
            cmd.Parameters.AddWithValue("@b", best ?? 0);
            // A null best_at marks an account without a score, whose best is stored as 0. The
            // others are one millisecond apart in seed order, so tied players have distinct times:
            // places 4 and 5 get at + 3 and at + 4.
            cmd.Parameters.AddWithValue("@t", best is null ? DBNull.Value : at + i);
            cmd.Parameters.AddWithValue("@c", at);
            cmd.ExecuteNonQuery();
        }
        // Fills the two count tables from the rows just inserted, so it must follow the loop.
        // Accounts without a score are left out. For example, best_counts gets n = 2 for 98,500
        // and n = 3 for 70,000, the two seeded ties.
        foreach (var sql in new[]
                 {
                     $"INSERT INTO best_blocks (block, n) SELECT best / {Schema.RankBlock}, COUNT(*) FROM accounts WHERE best_at IS NOT NULL GROUP BY best / {Schema.RankBlock}",
                     "INSERT INTO best_counts (best, n) SELECT best, COUNT(*) FROM accounts WHERE best_at IS NOT NULL GROUP BY best",
                 })
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        // Rows and counts are committed together; an exception earlier rolls everything back when
        // the transaction is disposed.
        tx.Commit();
    }

    public async ValueTask DisposeAsync()
    {
        // Gives open requests five seconds to finish; a cancelled stop is ignored and disposal
        // goes on.
        using (var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            try { await app.StopAsync(cts.Token); }
            catch (OperationCanceledException) { }
        }
        await app.DisposeAsync();
        // Closes idle pooled connections, which could otherwise keep the database file open and
        // block the delete on Windows. An IOException from the delete does not fail the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}

using System.Data.Common;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Npgsql;
using Tallyvale.Server.Accounts;

namespace Tallyvale.Server.Tests;

/// <summary>
/// One server in memory over a fresh database: a temporary SQLite file, or a schema of its own in the
/// PostgreSQL database named by TALLYVALE_TEST_PG. Clock and mail are the test's.
/// </summary>
public sealed class TestServer : WebApplicationFactory<Program>
{
    public const string PgVariable = "TALLYVALE_TEST_PG";

    /// <summary>A test header that sets the caller's network address, so one test can play several clients.</summary>
    public const string AddressHeader = "X-Test-Address";

    public ManualClock Clock { get; }
    public CapturedMail Mail { get; }
    public CapturedLog Log { get; } = new();
    public StoreKind Kind { get; }

    private readonly Dictionary<string, string?> settings;
    private readonly Database database;

    /// <summary>The database and its pepper file, dropped when the last server on it is disposed.</summary>
    private sealed class Database(string? sqliteDir, string? pgSchema, string? pgBase)
    {
        /// <summary>
        /// Set to 1 by the public constructor, raised by each twin and lowered once per disposed
        /// server; a public field because Interlocked needs a reference to it.
        /// </summary>
        public int Servers;

        public void Drop()
        {
            if (sqliteDir is not null)
            {
                // Pooled connections keep the file open after they are disposed, and Windows will
                // not delete an open file. This clears the pools of the whole process, not just
                // this database's.
                SqliteConnection.ClearAllPools();
                // Also runs for PostgreSQL, where the directory is kept for the pepper file. A
                // directory that was never created raises DirectoryNotFoundException, which is an
                // IOException and so is ignored too.
                try { Directory.Delete(sqliteDir, true); } catch (IOException) { }
            }
            if (pgSchema is not null && pgBase is not null)
            {
                NpgsqlConnection.ClearAllPools();
                using var c = new NpgsqlConnection(pgBase);
                c.Open();
                using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {pgSchema} CASCADE", c);
                cmd.ExecuteNonQuery();
            }
        }
    }

    public TestServer(StoreKind kind, IDictionary<string, string?>? overrides = null)
    {
        Kind = kind;
        Clock = new ManualClock(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero)); // a Wednesday
        Mail = new CapturedMail();
        // Budgets are opened wide so that tests about other things do not run into them; a test
        // about a budget lowers it through overrides.
        settings = new Dictionary<string, string?>
        {
            ["Tallyvale:RateLimits:PerAddress:Limit"] = "100000",
            ["Tallyvale:RateLimits:CodeStartPerAddress:Limit"] = "100000",
            ["Tallyvale:RateLimits:CodeStartPerClient:Limit"] = "100000",
            ["Tallyvale:RateLimits:CodeStartPerEmailAddress:Limit"] = "100000",
            ["Tallyvale:RateLimits:CodeStartPerEmail:Limit"] = "100000",
            ["Tallyvale:RateLimits:VerifyPerAddress:Limit"] = "100000",
            ["Tallyvale:RateLimits:GuessesPerEmail:Limit"] = "100000",
            ["Tallyvale:RateLimits:RenamePerAccount:Limit"] = "100000",
            ["Tallyvale:RateLimits:ScoresPerAccount:Limit"] = "100000",
            ["Tallyvale:RateLimits:FriendsPerAccount:Limit"] = "100000",
            ["Tallyvale:RateLimits:WalletPerOwner:Limit"] = "100000",
        };
        // The path is just named here; the constructor does not create the directory.
        var dir = Path.Combine(Path.GetTempPath(), "tallyvale-test-" + Guid.NewGuid().ToString("N"));
        settings["Tallyvale:Auth:CodePepperFile"] = Path.Combine(dir, "code-pepper");
        if (kind == StoreKind.Sqlite)
        {
            settings["Tallyvale:Storage:Provider"] = "Sqlite";
            settings["Tallyvale:Storage:SqlitePath"] = Path.Combine(dir, "test.db");
            database = new Database(dir, null, null);
        }
        else
        {
            var pgBase = Environment.GetEnvironmentVariable(PgVariable);
            // Throws to mark the test as skipped, before a schema exists that would need dropping.
            Skip.If(string.IsNullOrWhiteSpace(pgBase), $"PostgreSQL suite skipped: set {PgVariable} to a connection string to run it.");
            // "t_" and 32 hex digits make 34 characters, within PostgreSQL's limit of 63 bytes and
            // valid without quotes. Identifiers cannot be sent as parameters, so the name is put
            // into the SQL text.
            var pgSchema = "t_" + Guid.NewGuid().ToString("N");
            using (var c = new NpgsqlConnection(pgBase))
            {
                c.Open();
                using var cmd = new NpgsqlCommand($"CREATE SCHEMA {pgSchema}", c);
                cmd.ExecuteNonQuery();
            }
            settings["Tallyvale:Storage:Provider"] = "Postgres";
            // The search path makes unqualified table names resolve to this test's schema, which
            // keeps tests on one PostgreSQL database apart.
            settings["Tallyvale:Storage:PostgresConnectionString"] =
                new NpgsqlConnectionStringBuilder(pgBase) { SearchPath = pgSchema, MaxPoolSize = 50 }.ToString();
            // A hundred requests at once on a busy test machine can wait past the shipped 2 s for a connection; the
            // tests that are about the pool's wait set their own.
            settings["Tallyvale:Storage:PoolWaitSeconds"] = "15";
            database = new Database(dir, pgSchema, pgBase);
        }
        // Applied last, so an override wins over the values above, storage settings included.
        foreach (var (k, v) in overrides ?? new Dictionary<string, string?>())
            settings[k] = v;
        database.Servers = 1;
    }

    /// <summary>
    /// Clock, mailbox and database are the first server's own objects, while the settings are
    /// copied so that a twin's overrides do not reach back. The log is not shared: a twin starts
    /// with an empty one.
    /// </summary>
    private TestServer(TestServer first, IDictionary<string, string?>? overrides)
    {
        Kind = first.Kind;
        Clock = first.Clock;
        Mail = first.Mail;
        settings = new Dictionary<string, string?>(first.settings);
        foreach (var (k, v) in overrides ?? new Dictionary<string, string?>())
            settings[k] = v;
        database = first.database;
        Interlocked.Increment(ref database.Servers);
    }

    /// <summary>
    /// Another instance on the same database, clock and mailbox: a second server beside this one, or, once this one is
    /// disposed, the same server started again.
    /// </summary>
    public TestServer Twin(IDictionary<string, string?>? overrides = null) => new(this, overrides);

    /// <summary>The host environment the server starts in.</summary>
    public string EnvironmentName { get; init; } = "Testing";

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseEnvironment(EnvironmentName);
        foreach (var (k, v) in settings)
            builder.UseSetting(k, v);
        builder.ConfigureLogging(l => l.AddProvider(Log).SetMinimumLevel(LogLevel.Debug));
        builder.ConfigureServices(s =>
        {
            s.RemoveAll<TimeProvider>();
            s.AddSingleton<TimeProvider>(Clock);
            s.RemoveAll<ILoginCodeSender>();
            s.AddSingleton<ILoginCodeSender>(Mail);
            s.AddSingleton<IStartupFilter, AddressFromHeader>();
        });
    }

    private sealed class AddressFromHeader : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            // Added before next(app), so the address is set by the time the application's own
            // middleware runs. A missing or unreadable header leaves the connection's address as
            // it was.
            app.Use((ctx, then) =>
            {
                if (IPAddress.TryParse(ctx.Request.Headers[AddressHeader].ToString(), out var ip))
                    ctx.Connection.RemoteIpAddress = ip;
                return then(ctx);
            });
            next(app);
        };
    }

    /// <summary>A direct connection to the server's database, for looking at what it stored.</summary>
    public DbConnection OpenDatabase()
    {
        // The caller owns the connection and must dispose it. Without pooling, disposing the
        // SQLite one closes the file at once and leaves nothing to hinder its deletion.
        DbConnection c = Kind == StoreKind.Sqlite
            ? new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = settings["Tallyvale:Storage:SqlitePath"], Pooling = false }.ToString())
            : new NpgsqlConnection(settings["Tallyvale:Storage:PostgresConnectionString"]);
        c.Open();
        return c;
    }

    /// <summary>How this server stores a device id.</summary>
    public string DeviceKey(string deviceId) =>
        Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<Security.DeviceKeys>(Services).Of(deviceId);

    /// <summary>Moves a run ticket's start back, as if the run had been in play that long.</summary>
    public async Task BackdateTicket(string runId, TimeSpan by)
    {
        await using var c = OpenDatabase();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = $"UPDATE run_tickets SET started_at = started_at - {(long)by.TotalMilliseconds} WHERE run_id = '{runId}'";
        await cmd.ExecuteNonQueryAsync();
    }

    public string? SqliteFile => Kind == StoreKind.Sqlite ? settings["Tallyvale:Storage:SqlitePath"] : null;

    public string PepperFile => settings["Tallyvale:Auth:CodePepperFile"]!;

    public Api Api() => new(CreateClient(), this);

    private int disposed;

    protected override void Dispose(bool disposing)
    {
        // A second Dispose must not count twice: with two servers, it would take the count from 2
        // to 0 and drop the database under the one still running.
        if (Interlocked.Exchange(ref disposed, 1) != 0)
            return;
        // The host shuts down first, so its connections are finished with before the database is
        // dropped.
        base.Dispose(disposing);
        if (disposing && Interlocked.Decrement(ref database.Servers) == 0)
            database.Drop();
    }
}

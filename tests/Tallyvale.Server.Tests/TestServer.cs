using System.Data.Common;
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

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero)); // a Wednesday
    public CapturedMail Mail { get; } = new();
    public CapturedLog Log { get; } = new();
    public StoreKind Kind { get; }

    private readonly Dictionary<string, string?> settings;
    private readonly string? sqliteDir;
    private readonly string? pgSchema;
    private readonly string? pgBase;

    public TestServer(StoreKind kind, IDictionary<string, string?>? overrides = null)
    {
        Kind = kind;
        settings = new Dictionary<string, string?>
        {
            ["Tallyvale:RateLimits:PerAddress:Limit"] = "100000",
            ["Tallyvale:RateLimits:CodeStartPerAddress:Limit"] = "100000",
            ["Tallyvale:RateLimits:CodeStartPerEmail:Limit"] = "100000",
            ["Tallyvale:RateLimits:VerifyPerAddress:Limit"] = "100000",
            ["Tallyvale:RateLimits:VerifyPerEmail:Limit"] = "100000",
            ["Tallyvale:RateLimits:RenamePerAccount:Limit"] = "100000",
            ["Tallyvale:RateLimits:ScoresPerAccount:Limit"] = "100000",
            ["Tallyvale:RateLimits:FriendsPerAccount:Limit"] = "100000",
            ["Tallyvale:RateLimits:WalletPerOwner:Limit"] = "100000",
        };
        if (kind == StoreKind.Sqlite)
        {
            sqliteDir = Path.Combine(Path.GetTempPath(), "tallyvale-test-" + Guid.NewGuid().ToString("N"));
            settings["Tallyvale:Storage:Provider"] = "Sqlite";
            settings["Tallyvale:Storage:SqlitePath"] = Path.Combine(sqliteDir, "test.db");
        }
        else
        {
            pgBase = Environment.GetEnvironmentVariable(PgVariable);
            Skip.If(string.IsNullOrWhiteSpace(pgBase), $"PostgreSQL suite skipped: set {PgVariable} to a connection string to run it.");
            pgSchema = "t_" + Guid.NewGuid().ToString("N");
            using (var c = new NpgsqlConnection(pgBase))
            {
                c.Open();
                using var cmd = new NpgsqlCommand($"CREATE SCHEMA {pgSchema}", c);
                cmd.ExecuteNonQuery();
            }
            settings["Tallyvale:Storage:Provider"] = "Postgres";
            settings["Tallyvale:Storage:PostgresConnectionString"] =
                new NpgsqlConnectionStringBuilder(pgBase) { SearchPath = pgSchema, MaxPoolSize = 50 }.ToString();
        }
        foreach (var (k, v) in overrides ?? new Dictionary<string, string?>())
            settings[k] = v;
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseEnvironment("Testing");
        foreach (var (k, v) in settings)
            builder.UseSetting(k, v);
        builder.ConfigureLogging(l => l.AddProvider(Log).SetMinimumLevel(LogLevel.Debug));
        builder.ConfigureServices(s =>
        {
            s.RemoveAll<TimeProvider>();
            s.AddSingleton<TimeProvider>(Clock);
            s.RemoveAll<ILoginCodeSender>();
            s.AddSingleton<ILoginCodeSender>(Mail);
        });
    }

    /// <summary>A direct connection to the server's database, for looking at what it stored.</summary>
    public DbConnection OpenDatabase()
    {
        DbConnection c = Kind == StoreKind.Sqlite
            ? new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = settings["Tallyvale:Storage:SqlitePath"], Pooling = false }.ToString())
            : new NpgsqlConnection(settings["Tallyvale:Storage:PostgresConnectionString"]);
        c.Open();
        return c;
    }

    public string? SqliteFile => Kind == StoreKind.Sqlite ? settings["Tallyvale:Storage:SqlitePath"] : null;

    public Api Api() => new(CreateClient(), this);

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing)
            return;
        if (sqliteDir is not null)
        {
            SqliteConnection.ClearAllPools();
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

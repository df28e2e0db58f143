using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tallyvale.Server.Storage;

/// <summary>The embedded store: one file in WAL mode; a writer takes the database's write lock at BEGIN.</summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly string connectionString;

    public SqliteGameStore(string path, TimeProvider clock) : base(clock)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string ConnectionString => connectionString;

    // SQLite has one writer at a time; waiting here in order is far cheaper than the busy handler's sleep-and-retry.
    private readonly SemaphoreSlim writer = new(1, 1);

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }

    protected override async ValueTask<IDisposable?> EnterWriteAsync()
    {
        await writer.WaitAsync();
        return new Release(writer);
    }

    protected override string RowLock => "";

    protected override IReadOnlyList<Migration> Migrations => Schema.Sqlite;

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA busy_timeout = 30000; PRAGMA synchronous = NORMAL;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    protected override async Task BeforeMigrateAsync(DbConnection c)
    {
        await ExecAsync(c, null, "PRAGMA journal_mode = WAL");
    }

    // BEGIN IMMEDIATE: the write lock is taken at the start, so read-then-write work never has to upgrade a lock.
    protected override DbTransaction BeginWrite(DbConnection connection) =>
        ((SqliteConnection)connection).BeginTransaction(deferred: false);

    protected override bool IsUniqueViolation(Exception e) =>
        e is SqliteException { SqliteErrorCode: 19 } s && (s.SqliteExtendedErrorCode == 2067 || s.SqliteExtendedErrorCode == 1555);
}

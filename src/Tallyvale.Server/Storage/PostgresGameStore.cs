using System.Data;
using System.Data.Common;
using Npgsql;
using static Tallyvale.Server.Storage.SqlCommands;

namespace Tallyvale.Server.Storage;

/// <summary>The shared store for several server instances; wallets and accounts are locked row by row.</summary>
public sealed class PostgresGameStore(NpgsqlDataSource dataSource, TimeProvider clock) : SqlGameStore(clock), IAsyncDisposable
{
    // Any fixed number; only this server takes this advisory lock.
    private const long MigrationLockKey = 7_461_923_001;

    protected override string RowLock => " FOR UPDATE";

    protected override IReadOnlyList<Migration> Migrations => Schema.Postgres;

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct = default) =>
        await dataSource.OpenConnectionAsync(ct);

    protected override DbTransaction BeginWrite(DbConnection connection) =>
        connection.BeginTransaction(IsolationLevel.ReadCommitted);

    protected override async Task LockMigrationsAsync(DbConnection c, DbTransaction tx) =>
        await ExecAsync(c, tx, "SELECT pg_advisory_xact_lock(@k)", ("@k", MigrationLockKey));

    protected override bool IsUniqueViolation(Exception e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();
}

using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using static Tallyvale.Server.Storage.SqlCommands;

namespace Tallyvale.Server.Storage;

/// <summary>
/// The embedded store: one file in WAL mode; a writer takes the database's write lock at BEGIN. The WAL is copied
/// back into the database by a background checkpoint shortly after writes, so no writer waits for that copy and its
/// disk syncs; a writer only checkpoints itself should the WAL ever pass <see cref="WalLimitPages"/>.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore, IAsyncDisposable, IDisposable
{
    public const int WalLimitPages = 16384;

    private const int CheckpointIntervalMs = 200;

    private readonly string connectionString;
    private readonly string folder;

    /// <summary>Below this much free space the store counts as unable to write, even where a small write still fits.</summary>
    public const long MinFreeBytes = 1 << 20;

    public SqliteGameStore(string path, TimeProvider clock) : base(clock)
    {
        var full = Path.GetFullPath(path);
        folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        KeepPrivate(full);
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

    // A write that reuses the log's free pages can land on a disk that has no room for the next real one.
    public override async Task ProbeWriteAsync(CancellationToken ct = default)
    {
        if (new DriveInfo(folder).AvailableFreeSpace < MinFreeBytes)
            throw new IOException("No space left on the database's disk", 28);
        await base.ProbeWriteAsync(ct);
    }

    // On a full disk SQLite reports some writes (the log's, the shared memory's) as a plain I/O error.
    public override string DescribeFault(string cause) =>
        cause == "input/output error" && FreeBytes() < MinFreeBytes ? "disk full" : cause;

    private long FreeBytes()
    {
        try { return new DriveInfo(folder).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return long.MaxValue; }
    }

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// The database holds e-mail addresses and wallets: its files are the server user's alone (0600). SQLite gives its
    /// WAL and shared-memory files the main file's mode, so a new database is made owner-only before it is opened.
    /// </summary>
    private static void KeepPrivate(string file)
    {
        if (OperatingSystem.IsWindows())
            return;
        if (!File.Exists(file))
            using (new FileStream(file, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnly })) { }
        foreach (var f in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
            if (File.Exists(f))
                File.SetUnixFileMode(f, OwnerOnly);
    }

    // SQLite has one writer at a time; waiting here in order is far cheaper than the busy handler's sleep-and-retry.
    private readonly SemaphoreSlim writer = new(1, 1);

    private sealed class Release(SqliteGameStore store) : IDisposable
    {
        public void Dispose()
        {
            store.writer.Release();
            store.Written();
        }
    }

    protected override async ValueTask<IDisposable?> EnterWriteAsync()
    {
        await writer.WaitAsync();
        return new Release(this);
    }

    private readonly CancellationTokenSource stopping = new();
    private Task? checkpointer;
    private int checkpointerStarted;
    private int dirty;

    private void Written()
    {
        Volatile.Write(ref dirty, 1);
        if (Volatile.Read(ref checkpointerStarted) == 0 && Interlocked.Exchange(ref checkpointerStarted, 1) == 0)
            checkpointer = Task.Run(CheckpointLoopAsync);
    }

    private async Task CheckpointLoopAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(CheckpointIntervalMs));
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token))
            {
                if (Interlocked.Exchange(ref dirty, 0) == 0)
                    continue;
                try
                {
                    // PASSIVE copies what no reader still needs and never blocks readers or the writer.
                    await using var c = await OpenAsync(stopping.Token);
                    await ExecAsync(c, null, "PRAGMA wal_checkpoint(PASSIVE)");
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    Volatile.Write(ref dirty, 1);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        scoreQueue.Writer.TryComplete();
        await stopping.CancelAsync();
        if (scoreWriter is not null)
            await scoreWriter;
        if (checkpointer is not null)
            await checkpointer;
        stopping.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    // Score submissions come in crowds; one writer takes whatever has queued and commits it as one transaction.
    private const int MaxScoreBatch = 128;

    private sealed class PendingScore(long accountId, ScoreRecord score, long atMs)
    {
        public long AccountId { get; } = accountId;
        public ScoreRecord Score { get; } = score;
        public long AtMs { get; } = atMs;
        public TaskCompletionSource<ScoreOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private readonly Channel<PendingScore> scoreQueue = Channel.CreateUnbounded<PendingScore>(new UnboundedChannelOptions { SingleReader = true });
    private int scoreWriterStarted;
    private Task? scoreWriter;

    public override Task<ScoreOutcome> SubmitScoreAsync(long accountId, ScoreRecord s, long atMs)
    {
        var pending = new PendingScore(accountId, s, atMs);
        if (Interlocked.Exchange(ref scoreWriterStarted, 1) == 0)
            scoreWriter = Task.Run(WriteScoresAsync);
        ObjectDisposedException.ThrowIf(!scoreQueue.Writer.TryWrite(pending), this);
        return pending.Done.Task;
    }

    private async Task WriteScoresAsync()
    {
        var batch = new List<PendingScore>(MaxScoreBatch);
        var outcomes = new ScoreOutcome[MaxScoreBatch];
        while (await scoreQueue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxScoreBatch && scoreQueue.Reader.TryRead(out var p))
                batch.Add(p);
            try
            {
                using (await EnterWriteAsync())
                {
                    await using var c = await OpenAsync();
                    await using var tx = BeginWrite(c);
                    for (var i = 0; i < batch.Count; i++)
                        outcomes[i] = await WriteScoreAsync(c, tx, batch[i].AccountId, batch[i].Score, batch[i].AtMs);
                    await tx.CommitAsync();
                }
                for (var i = 0; i < batch.Count; i++)
                    batch[i].Done.TrySetResult(outcomes[i]);
            }
            catch (Exception e)
            {
                if (batch.Count == 1)
                {
                    batch[0].Done.TrySetException(e);
                    continue;
                }
                // The batch rolled back as a whole; each submission gets its own transaction and its own fault.
                foreach (var p in batch)
                {
                    try
                    {
                        p.Done.TrySetResult(await base.SubmitScoreAsync(p.AccountId, p.Score, p.AtMs));
                    }
                    catch (Exception one)
                    {
                        p.Done.TrySetException(one);
                    }
                }
            }
        }
    }

    protected override string RowLock => "";

    protected override IReadOnlyList<Migration> Migrations => Schema.Sqlite;

    private static readonly object Configured = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SQLitePCL.sqlite3, object> configured = new();

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        // Settings stay with the database handle, which the pool keeps between opens: set them once per handle.
        if (!configured.TryGetValue(c.Handle!, out _))
        {
            await using var cmd = c.CreateCommand();
            cmd.CommandText = $"PRAGMA busy_timeout = 30000; PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = {WalLimitPages};";
            await cmd.ExecuteNonQueryAsync(ct);
            configured.AddOrUpdate(c.Handle!, Configured);
        }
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

/*
 * Checks the Unix permissions of the SQLite files, first on a new database and then on one whose
 * mode was loosened between two server starts. Both tests send a request before looking at the
 * mode, because the database has to be in use by a started server. Windows is skipped, as it has
 * no such modes.
 */
using System.Net;

namespace Tallyvale.Server.Tests;

/// <summary>The SQLite database's files are the server user's alone: they hold e-mail addresses and wallets.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DatabaseFileTests
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [SkippableFact]
    public async Task A_new_database_and_its_journal_files_are_owner_only()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only");
        using var server = new TestServer(StoreKind.Sqlite);
        // Claiming the daily reward writes to the database, so the file exists with content before
        // its mode is read.
        Assert.Equal(HttpStatusCode.OK, (await server.Api().Post("/api/wallet/daily")).Status);
        // The journal files exist while a connection is open; a checkpoint may have removed them before.
        await using var open = server.OpenDatabase();
        await using (var cmd = open.CreateCommand())
        {
            cmd.CommandText = "SELECT COUNT(*) FROM wallets";
            await cmd.ExecuteScalarAsync();
        }
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(server.SqliteFile!));
        // Journal files that are absent are passed over, so only the main file's mode is checked
        // unconditionally.
        foreach (var f in new[] { server.SqliteFile + "-wal", server.SqliteFile + "-shm" }.Where(File.Exists))
            Assert.Equal(OwnerOnly, File.GetUnixFileMode(f));
    }

    [SkippableFact]
    public async Task A_database_left_readable_to_others_is_made_owner_only_at_start()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only");
        using var first = new TestServer(StoreKind.Sqlite);
        Assert.Equal(HttpStatusCode.OK, (await first.Api().Post("/api/wallet/daily")).Status);
        var readable = OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(first.SqliteFile!, readable);
        // The twin opens the same file, and its first request starts it; the mode is read only
        // after that answer.
        using var again = first.Twin();
        Assert.Equal(HttpStatusCode.OK, (await again.Api().Get("/api/wallet")).Status);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(first.SqliteFile!));
    }
}

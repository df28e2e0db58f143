/*
 * Runs the server against a SQLite file on a small tmpfs and fills that filesystem to see how
 * failed writes are reported. Mount creates the filesystem or skips the test, FillUp uses up its
 * space, and Dispose unmounts it and removes the directory. One test fills the disk under a
 * running in-process server and then frees it; the other starts the server as a separate process
 * on a disk that is already full. xUnit makes a new instance for each test, so the two never share
 * a mount.
 */
using System.Diagnostics;
using System.Net;

namespace Tallyvale.Server.Tests;

/// <summary>
/// The SQLite store on a tiny filesystem that fills up: writes answer 503 "unavailable" with Retry-After, the log says
/// "disk full", readiness fails until a write lands again; a server started on a full disk says why and exits.
/// Needs root (to mount a tmpfs); skipped, with the reason, otherwise.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string mount = Path.Combine(Path.GetTempPath(), "tallyvale-full-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set only once the mount has succeeded, so Dispose does not try to unmount a plain directory.
    /// </summary>
    private bool mounted;

    private void Mount(string size)
    {
        // Skip.IfNot works by throwing, so nothing is created when the test is skipped, and
        // callers need a Skippable attribute for it to count as a skip.
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "needs root on Linux to mount a tiny tmpfs and fill it");
        Directory.CreateDirectory(mount);
        Assert.True(Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", mount), "tmpfs could not be mounted");
        mounted = true;
    }

    public void Dispose()
    {
        // Unmounting comes before the delete, since a mount point cannot be removed. The -l flag
        // detaches it even if a file there is still open.
        if (mounted) Run("umount", "-l", mount);
        // After a skipped test the directory does not exist; the resulting
        // DirectoryNotFoundException is an IOException and is swallowed here.
        try { Directory.Delete(mount, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static bool Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { UseShellExecute = false, RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>
    /// Stops only when a write fails, so the path must lie inside the small mount; elsewhere it
    /// would fill the real disk.
    /// </summary>
    private static void FillUp(string file)
    {
        var block = new byte[4096];
        using var fs = new FileStream(file, FileMode.Create);
        try { while (true) { fs.Write(block); fs.Flush(); } }
        catch (IOException) { }
    }

    /// <summary>
    /// Request body for a finished run, told apart from the process helper of the same name by its
    /// int argument. Only the id and the coins vary.
    /// </summary>
    private static object Run(string runId, int coins) => new { runId, coins, correct = 100, battles = 30, durationSec = 600f };

    [SkippableFact]
    public async Task a_full_disk_answers_503_with_retry_after_fails_readiness_and_recovers_when_space_returns()
    {
        Mount("4m");
        using var server = new TestServer(StoreKind.Sqlite, new Dictionary<string, string?>
        {
            ["Tallyvale:Storage:SqlitePath"] = Path.Combine(mount, "game.db"),
        });
        var api = server.Api();
        // Proves that the store works while there is space, so the later refusal can be put down
        // to the filler.
        var before = await api.Post("/api/wallet/run", Run(Guid.NewGuid().ToString("N"), 10));
        Assert.True(before.Status == HttpStatusCode.OK, before.ToString());
        string filler = Path.Combine(mount, "filler");
        FillUp(filler);

        Reply? refused = null;
        // The database may still have room in pages it already owns, so some writes can succeed
        // after the filler. The loop goes on until the first refusal, and 2000 tries bound it.
        for (int i = 0; i < 2000 && refused is null; i++)
        {
            // Ten minutes match the 600 seconds each run claims to have lasted.
            server.Clock.Advance(TimeSpan.FromMinutes(10));
            var r = await api.Post("/api/wallet/run", Run(Guid.NewGuid().ToString("N"), 1));
            if (r.Status != HttpStatusCode.OK) refused = r;
        }
        Assert.NotNull(refused);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "unavailable"), (refused!.Status, refused.Error));
        Assert.NotNull(refused.Message.Headers.RetryAfter);
        Assert.Contains(server.Log.Lines, l => l.Contains("disk full", StringComparison.Ordinal));
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("Unhandled fault", StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await api.Get("/health/ready")).Status);

        File.Delete(filler);
        // Readiness must recover by itself: no wallet write has been sent since the space was
        // freed.
        Assert.Equal(HttpStatusCode.OK, (await api.Get("/health/ready")).Status);
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(HttpStatusCode.OK, (await api.Post("/api/wallet/run", Run(Guid.NewGuid().ToString("N"), 10))).Status);
    }

    [SkippableFact]
    public void a_server_started_on_a_full_disk_says_so_and_exits()
    {
        Mount("1m");
        FillUp(Path.Combine(mount, "filler"));
        string dll = Path.Combine(AppContext.BaseDirectory, "Tallyvale.Server.dll");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = AppContext.BaseDirectory };
        // When the tests themselves run under dotnet, the child uses that same executable instead
        // of whichever one PATH finds.
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet") info.FileName = self;
        info.ArgumentList.Add(dll);
        // A double underscore in an environment variable stands for the colon in a configuration
        // key.
        info.Environment["Tallyvale__Storage__Provider"] = "Sqlite";
        info.Environment["Tallyvale__Storage__SqlitePath"] = Path.Combine(mount, "game.db");
        // Kept off the full mount, so that the database is what runs out of space.
        info.Environment["Tallyvale__Auth__CodePepperFile"] = Path.Combine(Path.GetTempPath(), "tallyvale-pepper-" + Guid.NewGuid().ToString("N"));
        info.Environment["ASPNETCORE_URLS"] = "http://127.0.0.1:0";
        using var p = Process.Start(info)!;
        // Both pipes are drained from the start; a child blocked on a full pipe would never exit,
        // and the wait below would time out.
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1))) { p.Kill(entireProcessTree: true); Assert.Fail("the server kept running on a full disk"); }
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("did not start. The database cannot be opened for writing: disk full.", errors.Result, StringComparison.Ordinal);
    }
}

/*
 * Exercises the lock that gives a data folder to one running game at a time, and a start whose
 * folder cannot be made. Two tests start real engine contexts and end them in a finally block; the
 * third lets an outside flock process hold the lock file, then kills it, so the release has to
 * come from the operating system. The tests work under a uniquely named temp path, which Dispose
 * removes if it was made.
 */
using System.Diagnostics;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Engine.Tests.Storage;

public class DataFolderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tv-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private EngineOptions Locked() { var o = EngineOptions.ForTests(folder); o.LockDataFolder = true; return o; }

    [Fact]
    public void a_second_game_on_the_same_folder_does_not_start_until_the_first_ends()
    {
        var first = EngineContext.Start(Locked());
        try
        {
            Assert.Throws<DataFolderInUseException>(() => EngineContext.Start(Locked()));
        }
        finally { first.End(); }
        var again = EngineContext.Start(Locked());
        again.End();
    }

    [Fact]
    public void a_process_killed_while_holding_the_lock_releases_it()
    {
        Directory.CreateDirectory(folder);
        string lockFile = Path.Combine(folder, DataFolderLock.FileName);
        // flock makes the lock file if it is missing. The 60 second sleep outlasts the polling
        // below, which gives up after about 5 seconds (200 tries of 25 ms).
        using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock", new[] { "-o", lockFile, "sleep", "60" }) { UseShellExecute = false })!;
        // the holder has the lock once the lock file exists and our try fails
        bool held = false;
        for (int i = 0; i < 200 && !held; i++)
        {
            held = !DataFolderLock.TryAcquire(folder, out var probe);
            // The probe may get the lock before flock does. It lets go at once, and flock, which
            // waits for a busy lock, can then take it.
            probe?.Dispose();
            if (!held) Thread.Sleep(25);
        }
        Assert.True(held, "the other process never took the lock");
        // only the holder has the lock (-o keeps it from its child); SIGKILL gives it no chance to let go politely
        string children = File.ReadAllText($"/proc/{holder.Id}/task/{holder.Id}/children");
        // The children had to be listed before this: the /proc entry goes with the process, and
        // the sleep would be left running.
        holder.Kill();
        holder.WaitForExit();
        foreach (var pid in children.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            try { using var child = Process.GetProcessById(int.Parse(pid, System.Globalization.CultureInfo.InvariantCulture)); child.Kill(); child.WaitForExit(); } catch (ArgumentException) { }
        // a child forked a moment before it let go of the lock's descriptor shares it until it is dead too
        DataFolderLock? mine = null;
        for (int i = 0; i < 100 && mine is null; i++)
        {
            // The first 99 failed tries pass because i < 99 holds; only the hundredth fails the
            // test, after about two seconds of waiting.
            Assert.True(DataFolderLock.TryAcquire(folder, out mine) || i < 99, "the lock outlived the killed process");
            if (mine is null) Thread.Sleep(20);
        }
        Assert.NotNull(mine);
        mine!.Dispose();
    }

    [Fact]
    public void a_data_folder_that_cannot_be_made_starts_the_game_in_memory_with_the_fault_known()
    {
        Directory.CreateDirectory(folder);
        string blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");
        // No directory can be made beneath a regular file, whatever rights the test runs with.
        var ctx = EngineContext.Start(new EngineOptions { DataFolder = Path.Combine(blocker, "tallyvale"), EchoLogToStderr = false, AllowKeyring = false, LockDataFolder = true });
        try
        {
            Assert.Equal(StorageFault.NoFolder, ctx.Settings.Fault);
            ctx.Settings.SetInt("tv_coins", 5);
            Assert.False(ctx.Settings.Save());
            Assert.Equal(5, ctx.Settings.GetInt("tv_coins"));
            Assert.Equal(StorageFault.NoFolder, ctx.Settings.Fault);
        }
        finally { ctx.End(); }
    }
}

/*
 * Checks which leftover temporary files a store removes when it is opened. Four half-written files
 * are laid beside the target, differing in the process number or the target name they carry, and
 * then SettingsStore or CredentialStore is constructed on it. Only the file of the same target
 * whose process has ended may disappear.
 */
using System.Diagnostics;
using Tallyvale.Engine;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Tests.Integration;

/// <summary>A process killed in the middle of a save leaves its temporary file; the next start removes it.</summary>
public sealed class StaleTempFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tallyvale-stale-" + Guid.NewGuid().ToString("N"));

    public StaleTempFileTests() => Directory.CreateDirectory(folder);

    private static int DeadPid()
    {
        // Starts a command that exits at once and waits for it, which yields a process number that
        // was real but has ended.
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    [Theory]
    [InlineData("settings.json")]
    [InlineData("credentials.json")]
    public void Temporary_files_of_dead_processes_are_removed_and_those_of_live_ones_kept(string name)
    {
        string target = Path.Combine(folder, name);
        // The settings file holds a value, so reading 7 back shows that the clean-up left the real
        // file intact.
        File.WriteAllText(target, name == "settings.json" ? """{"version":1,"ints":{"tv_best":7},"floats":{},"strings":{}}""" : "{}");
        string dead = Path.Combine(folder, "." + name + "." + DeadPid() + ".tmp");
        string live = Path.Combine(folder, "." + name + "." + Environment.ProcessId + ".tmp");
        // Process 1 is running but isn't the test's own, so a store that spared only its own
        // number would fail here.
        string init = Path.Combine(folder, "." + name + ".1.tmp");
        string other = Path.Combine(folder, ".other.json." + DeadPid() + ".tmp");
        foreach (var f in new[] { dead, live, init, other }) File.WriteAllText(f, "{ half a wri");

        var log = new PlatformLog(null, false);
        if (name == "settings.json")
        {
            var store = new SettingsStore(target, log);
            Assert.Equal(7, store.GetInt("tv_best"));
        }
        else _ = new CredentialStore(target, allowKeyring: false, log);

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(init));
        Assert.True(File.Exists(other));
        // Neither the removal nor the files left in place may produce a log entry.
        Assert.Empty(log.Recent);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}

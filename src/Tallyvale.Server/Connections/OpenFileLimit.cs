using System.Runtime.InteropServices;

namespace Tallyvale.Server.Connections;

/// <summary>
/// The process's open-file limit. Every connection holds a descriptor; at the soft limit the runtime can no longer
/// open files or start threads and the process dies, so the soft limit is raised to the hard one at start and the
/// connection ceiling is kept below it.
/// </summary>
public static partial class OpenFileLimit
{
    private const int RlimitNofile = 7; // Linux

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Max;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetRLimit(int resource, out RLimit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static partial int SetRLimit(int resource, in RLimit limit);

    /// <summary>The soft and hard limits, or null where they cannot be read.</summary>
    public static (long Soft, long Hard)? Read()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            return GetRLimit(RlimitNofile, out var l) == 0 ? (Clamp(l.Current), Clamp(l.Max)) : null;
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>Raises the soft limit to the hard one; answers the soft limit now in force, or null where unknown.</summary>
    public static long? RaiseToHard()
    {
        if (Read() is not (var soft, var hard))
            return null;
        if (soft < hard && SetRLimit(RlimitNofile, new RLimit { Current = (ulong)hard, Max = (ulong)hard }) == 0)
            return hard;
        return soft;
    }

    private static long Clamp(ulong v) => v > long.MaxValue ? long.MaxValue : (long)v;

    /// <summary>
    /// The most connections to accept under an open-file limit: an eighth of it (at least 256) stays free for the
    /// database, log and runtime files, the threads' needs and the connections being closed.
    /// </summary>
    public static int ConnectionCeiling(long openFiles, int configured)
    {
        var headroom = Math.Max(256, openFiles / 8);
        var room = (int)Math.Clamp(openFiles - headroom, 64, int.MaxValue);
        return configured > 0 ? Math.Min(configured, room) : room;
    }
}

using System.Runtime.InteropServices;

namespace Tallyvale.Desktop;

/// <summary>
/// CPU time the calling thread has used. With a software GL the submitting thread also does the driver's vertex
/// work, which wall-clock timings of managed code cannot tell apart from waiting.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ClockThreadCpuTime = 3;
    // Known once per process: whether the platform has the thread CPU clock.
    private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    /// <summary>Milliseconds of CPU used by this thread, or NaN where the platform does not say.</summary>
    public static double Milliseconds()
    {
        if (!Available || GetTime(ClockThreadCpuTime, out var t) != 0) return double.NaN;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private static bool Probe()
    {
        try { return GetTime(ClockThreadCpuTime, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int GetTime(int clock, out TimeSpec time);
}

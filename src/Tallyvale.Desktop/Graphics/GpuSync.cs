using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// Waits for the GL driver to finish queued work, so benchmarks can split a frame into passes. Off by default: a
/// finished pipeline is slower than a flowing one.
/// </summary>
public static partial class GpuSync
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static bool broken;

    public static bool Enabled { get; set; }

    /// <summary>Milliseconds since start, after the driver has drained when enabled.</summary>
    public static double Mark()
    {
        if (Enabled && !broken)
        {
            try { Finish(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { broken = true; }
        }
        return Clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Hands queued work to the driver without waiting for it (glFlush).</summary>
    public static void Flush()
    {
        if (broken) return;
        try
        {
            if (OperatingSystem.IsWindows()) FlushWindows(); else if (OperatingSystem.IsMacOS()) FlushMac(); else FlushLinux();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { broken = true; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFlush")]
    private static partial void FlushWindows();

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFlush")]
    private static partial void FlushMac();

    private static void Finish()
    {
        if (OperatingSystem.IsWindows()) FinishWindows(); else if (OperatingSystem.IsMacOS()) FinishMac(); else FinishLinux();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void FinishLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFinish")]
    private static partial void FinishWindows();

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFinish")]
    private static partial void FinishMac();
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// Hands queued GL work to the driver, or waits for it to finish; where the platform's GL library cannot be found
/// both do nothing.
/// </summary>
public static partial class GpuSync
{
    // Known once per process: whether the GL library and its entry points are there.
    private static readonly bool Available = Probe();

    /// <summary>Hands queued work to the driver without waiting for it (glFlush).</summary>
    public static void Flush()
    {
        if (!Available) return;
        if (OperatingSystem.IsWindows()) FlushWindows(); else if (OperatingSystem.IsMacOS()) FlushMac(); else FlushLinux();
    }

    /// <summary>Waits until the driver has drawn everything queued (glFinish).</summary>
    public static void Finish()
    {
        if (!Available) return;
        if (OperatingSystem.IsWindows()) FinishWindows(); else if (OperatingSystem.IsMacOS()) FinishMac(); else FinishLinux();
    }

    /// <summary>Milliseconds on a monotonic clock.</summary>
    public static double Now() => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    private static bool Probe()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return false;
        return NativeLibrary.TryGetExport(handle, "glFlush", out _) && NativeLibrary.TryGetExport(handle, "glFinish", out _);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFlush")]
    private static partial void FlushWindows();

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFlush")]
    private static partial void FlushMac();

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void FinishLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFinish")]
    private static partial void FinishWindows();

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFinish")]
    private static partial void FinishMac();
}

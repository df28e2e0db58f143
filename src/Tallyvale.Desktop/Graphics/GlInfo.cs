using System.Runtime.InteropServices;

namespace Tallyvale.Desktop.Graphics;

/// <summary>What the GL driver says it is; read once a context is current.</summary>
public static unsafe partial class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private static string? renderer;

    /// <summary>The GL_RENDERER string, or "" where it cannot be read.</summary>
    public static string Renderer => renderer ??= Read();

    /// <summary>
    /// A rasteriser running on the CPU (llvmpipe, softpipe, SwiftShader): each texture tap costs CPU time, so
    /// anisotropic filtering is left out there.
    /// </summary>
    public static bool IsSoftware
    {
        get
        {
            string r = Renderer;
            return r.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || r.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || r.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);
        }
    }

    private static string Read()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try { return Marshal.PtrToStringUTF8((nint)GetString(GlRenderer)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial byte* GetString(uint name);
}

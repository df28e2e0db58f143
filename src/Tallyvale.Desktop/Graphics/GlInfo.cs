using System.Runtime.InteropServices;

namespace Tallyvale.Desktop.Graphics;

/// <summary>What the GL driver of one window says it is; read once its context is current.</summary>
public sealed unsafe partial class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private GlInfo(string renderer) => Renderer = renderer;

    /// <summary>Reads the current GL context's driver.</summary>
    public static GlInfo Read() => new(ReadRenderer());

    /// <summary>The GL_RENDERER string, or "" where it cannot be read.</summary>
    public string Renderer { get; }

    /// <summary>
    /// A rasteriser running on the CPU (llvmpipe, softpipe, SwiftShader): each texture tap costs CPU time, so
    /// anisotropic filtering is left out there.
    /// </summary>
    public bool IsSoftware =>
        Renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || Renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || Renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    private static string ReadRenderer()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try { return Marshal.PtrToStringUTF8((nint)GetString(GlRenderer)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial byte* GetString(uint name);
}

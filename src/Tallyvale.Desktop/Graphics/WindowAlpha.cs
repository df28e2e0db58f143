using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>Whether the window's framebuffer keeps an alpha channel, found by clearing it to transparent and reading
/// one pixel back. The interface can then be drawn first and the 3-D view under it.</summary>
public static unsafe partial class WindowAlpha
{
    private const uint Rgba = 0x1908, UnsignedByte = 0x1401;

    /// <summary>Call inside BeginDrawing before anything is drawn: leaves the window cleared to transparent black.</summary>
    public static bool Probe()
    {
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        if (!OperatingSystem.IsLinux()) return false;
        byte* px = stackalloc byte[4];
        px[3] = 255;
        try { ReadPixels(0, 0, 1, 1, Rgba, UnsignedByte, px); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        return px[3] == 0;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, byte* pixels);
}

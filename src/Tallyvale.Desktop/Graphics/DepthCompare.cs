using System.Runtime.InteropServices;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// Turns a depth texture into one the shaders sample through a shadow sampler: the driver compares and filters the
/// four nearest texels in one tap (rlgl has no call for the compare mode).
/// </summary>
internal static partial class DepthCompare
{
    private const int Texture2D = 0x0DE1;
    private const int CompareMode = 0x884C;
    private const int CompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Linear = 0x2601;

    /// <summary>Sets compare-to-reference with bilinear filtering on the texture; false where GL cannot be reached.</summary>
    public static bool Enable(uint textureId)
    {
        try
        {
            Raylib_cs.Rlgl.EnableTexture(textureId);
            Set(Texture2D, CompareMode, CompareRefToTexture);
            Set(Texture2D, CompareFunc, LessOrEqual);
            Set(Texture2D, MinFilter, Linear);
            Set(Texture2D, MagFilter, Linear);
            Raylib_cs.Rlgl.DisableTexture();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Raylib_cs.Rlgl.DisableTexture();
            return false;
        }
    }

    private static void Set(int target, int name, int value)
    {
        if (OperatingSystem.IsWindows()) SetWindows(target, name, value);
        else if (OperatingSystem.IsMacOS()) SetMac(target, name, value);
        else SetLinux(target, name, value);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void SetLinux(int target, int name, int value);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexParameteri")]
    private static partial void SetWindows(int target, int name, int value);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glTexParameteri")]
    private static partial void SetMac(int target, int name, int value);
}

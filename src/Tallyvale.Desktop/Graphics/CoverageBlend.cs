using Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// Alpha blending whose alpha adds up coverage (source alpha plus what the destination keeps), colour blended as
/// usual. The interface's alpha then says where a view drawn under it shows through, and the 3-D view's alpha where
/// its ground shadows still lie uncovered.
/// </summary>
internal static class CoverageBlend
{
    /// <summary>Switches raylib's blending to it (back with <c>Rlgl.SetBlendMode(BlendMode.Alpha)</c>).</summary>
    public static void Begin()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }
}

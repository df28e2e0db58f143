using System.Numerics;
using Rl = Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// The scene program in one variant per shading (lit, unlit, blended) and texturing: each interpolates and shades
/// only what it uses, which is most of a software GL's cost per triangle and per pixel.
/// </summary>
internal sealed unsafe class ScenePrograms : IDisposable
{
    private readonly SceneShader[] variants = new SceneShader[6];

    public ScenePrograms()
    {
        for (int shading = 0; shading < 3; shading++)
            for (int textured = 0; textured < 2; textured++)
            {
                string defines = $"#define LIT {(shading == 0 ? 1 : 0)}\n#define BLENDED {(shading == 2 ? 1 : 0)}\n#define TEXTURED {textured}\n";
                variants[shading * 2 + textured] = new SceneShader("scene.vs", "scene.fs", defines);
            }
    }

    /// <summary>The variant for a shading (0 lit, 1 unlit, 2 blended) with or without a colour texture.</summary>
    public SceneShader For(int shading, bool textured) => variants[Math.Clamp(shading, 0, 2) * 2 + (textured ? 1 : 0)];

    // Frame-wide values go to every variant; one without the uniform ignores it.
    public void SetAll(string name, float v) { foreach (var p in variants) p.Set(name, v); }
    public void SetAll(string name, int v) { foreach (var p in variants) p.Set(name, v); }
    public void SetAll(string name, Vector3 v) { foreach (var p in variants) p.Set(name, v); }
    public void SetAll(string name, Matrix4x4 m) { foreach (var p in variants) p.Set(name, m); }

    /// <summary>The shadow map (second material slot) of the variants that light.</summary>
    public void SetShadowMap(Rl.Texture2D map)
    {
        For(0, false).Material.Maps[1].Texture = map;
        For(0, true).Material.Maps[1].Texture = map;
    }

    public void Dispose()
    {
        foreach (var p in variants) p.Dispose();
    }
}

using System.Numerics;
using Rl = Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// The scene program in one variant per shading (lit, lit without highlights, unlit, blended), texturing, posing and
/// way of shadowing: each fetches, interpolates and shades only what it uses, which is most of a software GL's cost
/// per triangle and per pixel. The variants of a way of shadowing are compiled when it is first chosen.
/// </summary>
internal sealed unsafe class ScenePrograms : IDisposable
{
    // Shadings (lit, unlit, blended, matte: lit without highlights) × textured or not × posed or not.
    private const int PerWay = 16;
    private const int Matte = 3;
    private readonly SceneShader?[] variants = new SceneShader?[2 * PerWay];
    private Rl.Texture2D shadowMap;

    /// <summary>Lit variants look the sun up in the shadow map (true) or leave the shadows to the ground (false).
    /// Set before the frame's values, so variants compiled now receive them too.</summary>
    public bool ShadowMapped
    {
        get => shadowMapped;
        set
        {
            shadowMapped = value;
            int first = value ? PerWay : 0;
            for (int i = first; i < first + PerWay; i++)
                if (variants[i] is null) Create(i);
        }
    }

    private bool shadowMapped = true;

    /// <summary>The variant for a shading (0 lit, 1 unlit, 2 blended) with or without a colour texture, for a pose
    /// family's meshes (posed) or plain ones; a lit one without highlights where every surface drawn is matte.</summary>
    public SceneShader For(int shading, bool textured, bool posed, bool matte)
    {
        shading = Math.Clamp(shading, 0, 2);
        if (shading == 0 && matte) shading = Matte;
        int index = (shadowMapped ? PerWay : 0) + shading * 4 + (textured ? 2 : 0) + (posed ? 1 : 0);
        return variants[index] ?? Create(index);
    }

    // Frame-wide values go to every variant; one without the uniform ignores it.
    public void SetAll(string name, float v) { foreach (var p in variants) p?.Set(name, v); }
    public void SetAll(string name, int v) { foreach (var p in variants) p?.Set(name, v); }
    public void SetAll(string name, Vector3 v) { foreach (var p in variants) p?.Set(name, v); }
    public void SetAll(string name, Matrix4x4 m) { foreach (var p in variants) p?.Set(name, m); }

    /// <summary>The shadow map (second material slot) of the variants that look it up.</summary>
    public void SetShadowMap(Rl.Texture2D map)
    {
        shadowMap = map;
        for (int i = PerWay; i < 2 * PerWay; i++)
            if (IsLit(i) && variants[i] is { } lit) lit.Material.Maps[1].Texture = map;
    }

    private SceneShader Create(int index)
    {
        int way = index / PerWay, shading = index % PerWay / 4, textured = index % 4 / 2, posed = index % 2;
        string defines = $"#define LIT {(IsLit(index) ? 1 : 0)}\n#define BLENDED {(shading == 2 ? 1 : 0)}\n#define TEXTURED {textured}\n" +
            $"#define SHADOWMAP {way}\n#define POSED {posed}\n#define MATTE {(shading == Matte ? 1 : 0)}\n";
        var program = new SceneShader("scene.vs", "scene.fs", defines);
        if (way == 1 && IsLit(index)) program.Material.Maps[1].Texture = shadowMap;
        return variants[index] = program;
    }

    private static bool IsLit(int index) => index % PerWay / 4 is 0 or Matte;

    public void Dispose()
    {
        foreach (var p in variants) p?.Dispose();
    }
}

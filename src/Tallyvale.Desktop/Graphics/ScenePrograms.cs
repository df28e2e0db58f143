using System.Numerics;
using Rl = Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// The scene program in one <see cref="SceneVariant"/> per shading, texturing, posing and way of shadowing: each
/// fetches, interpolates and shades only what it uses, which is most of a software GL's cost per triangle and per
/// pixel. The variants of a way of shadowing are compiled when it is first chosen.
/// </summary>
internal sealed unsafe class ScenePrograms : IDisposable
{
    private readonly SceneShader?[] variants = new SceneShader?[SceneVariant.Count];
    private Rl.Texture2D shadowMap;

    /// <summary>Lit variants look the sun up in the shadow map (true) or leave the shadows to the ground (false).
    /// Set before the frame's values, so variants compiled now receive them too.</summary>
    public bool ShadowMapped
    {
        get => shadowMapped;
        set
        {
            shadowMapped = value;
            for (int slot = 0; slot < SceneVariant.Count; slot++)
                if (variants[slot] is null && SceneVariant.At(slot).ShadowMapped == value) Create(SceneVariant.At(slot));
        }
    }

    private bool shadowMapped = true;

    /// <summary>The variant for a material's shading with or without a colour texture, for a pose family's meshes
    /// (posed) or plain ones; a lit one without highlights where every surface drawn is matte.</summary>
    public SceneShader For(SceneShading shading, bool textured, bool posed, bool matte)
    {
        if (shading == SceneShading.Lit && matte) shading = SceneShading.Matte;
        var variant = new SceneVariant(shading, textured, posed, shadowMapped);
        return variants[variant.Slot] ?? Create(variant);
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
        for (int slot = 0; slot < SceneVariant.Count; slot++)
            if (variants[slot] is { } program && SceneVariant.At(slot) is { IsLit: true, ShadowMapped: true }) program.Material.Maps[1].Texture = map;
    }

    private SceneShader Create(SceneVariant variant)
    {
        var program = new SceneShader("scene.vs", "scene.fs", variant.Defines);
        if (variant is { IsLit: true, ShadowMapped: true }) program.Material.Maps[1].Texture = shadowMap;
        return variants[variant.Slot] = program;
    }

    public void Dispose()
    {
        foreach (var p in variants) p?.Dispose();
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Tallyvale.Engine.Rendering;
using EMaterial = Tallyvale.Engine.Rendering.Material;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// What a material sets on the scene program apart from its colour: materials alike in all of it draw in one
/// instanced call, each instance carrying its material's colour in its tint.
/// </summary>
internal readonly struct MaterialClass : IEquatable<MaterialClass>
{
    public readonly SceneShading Shading;
    public readonly Tallyvale.Engine.Rendering.Texture2D? Texture;
    public readonly float Smoothness;
    public readonly Vector4 TexST;
    public readonly int Queue;

    public MaterialClass(EMaterial m)
    {
        Shading = ShadingOf(m);
        Texture = m.MainTexture;
        Smoothness = Math.Clamp(m.Smoothness, 0f, 1f);
        var st = m.MainTextureScale; var off = m.MainTextureOffset;
        TexST = new Vector4(st.X, st.Y, off.X, off.Y);
        Queue = m.RenderQueueValue;
    }

    /// <summary>How the scene program shades the material (lit, unlit or blended; matte is chosen per draw).</summary>
    public static SceneShading ShadingOf(EMaterial m) => m.Kind switch
    {
        MaterialKind.Lit => SceneShading.Lit,
        MaterialKind.Transparent or MaterialKind.SoftParticle => SceneShading.Blended,
        _ => m.IsTransparent ? SceneShading.Blended : SceneShading.Unlit,
    };

    /// <summary>Alike in all but smoothness, which a merged draw takes per sub-mesh.</summary>
    public bool SameButSmoothness(in MaterialClass o) =>
        Shading == o.Shading && ReferenceEquals(Texture, o.Texture) && TexST.Equals(o.TexST) && Queue == o.Queue;

    public bool Equals(MaterialClass o) =>
        Shading == o.Shading && ReferenceEquals(Texture, o.Texture) && Smoothness.Equals(o.Smoothness) && TexST.Equals(o.TexST) && Queue == o.Queue;

    public override bool Equals(object? obj) => obj is MaterialClass c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(Shading, Texture is null ? 0 : RuntimeHelpers.GetHashCode(Texture), Smoothness, TexST, Queue);
}

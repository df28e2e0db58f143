using Tallyvale.Engine.Rendering;

namespace Tallyvale.Desktop.Graphics;

/// <summary>What a quality tier costs the renderer. Every tier keeps palette, fog, sun, shadows, tone mapping and
/// bloom; the low one trades their resolution and the finer filters for frame rate.</summary>
/// <param name="ShadowSize">Shadow map texels per side.</param>
/// <param name="BodyOnlyCasters">Only each mesh's largest sub-mesh (a figure's body) casts a shadow.</param>
/// <param name="BloomLevels">Halvings in the bloom chain.</param>
/// <param name="CheapFiltering">Bilinear from the nearest mip level instead of trilinear or anisotropic.</param>
/// <param name="LiteAntiAliasing">The edge blend without its second pair of taps.</param>
/// <param name="LowDetailPixels">Bounding radius in pixels below which a mesh's low-detail stand-in is drawn (0: never);
/// the faces the stand-in lacks are then about a pixel or smaller.</param>
internal readonly record struct TierSettings(int ShadowSize, bool BodyOnlyCasters, int BloomLevels, bool CheapFiltering, bool LiteAntiAliasing, float LowDetailPixels)
{
    public static TierSettings For(QualityTier tier) => tier switch
    {
        QualityTier.Low => new(1024, true, 3, true, true, 56f),
        QualityTier.Medium => new(1024, true, 5, false, false, 36f),
        _ => new(2048, false, 5, false, false, 0f),
    };
}

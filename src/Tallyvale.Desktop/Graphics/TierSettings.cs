using Tallyvale.Engine.Rendering;

namespace Tallyvale.Desktop.Graphics;

/// <summary>What a quality tier costs the renderer. Every tier keeps palette, fog, sun, shadows, tone mapping and
/// bloom; the low one trades their resolution and the finer filters for frame rate.</summary>
/// <param name="ShadowSize">Shadow map texels per side.</param>
/// <param name="BodyOnlyCasters">Only each mesh's largest sub-mesh (a figure's body) casts a shadow.</param>
/// <param name="BloomLevels">Halvings in the bloom chain.</param>
/// <param name="BloomFromQuarter">The bloom chain starts at a quarter of the view instead of half.</param>
/// <param name="CheapFiltering">Bilinear from the nearest mip level instead of trilinear or anisotropic.</param>
/// <param name="LiteAntiAliasing">The edge blend without its second pair of taps.</param>
/// <param name="LowDetailScale">Times each mesh's own size limit for its low-detail stand-in (0: never drawn).</param>
/// <param name="GroundShadows">Shadows cast straight onto the ground instead of through the shadow map: no map to
/// draw and no lookup per pixel, but only the ground receives them.</param>
public readonly record struct TierSettings(int ShadowSize, bool BodyOnlyCasters, int BloomLevels, bool BloomFromQuarter, bool CheapFiltering, bool LiteAntiAliasing, float LowDetailScale,
    bool GroundShadows)
{
    public static TierSettings For(QualityTier tier) => tier switch
    {
        QualityTier.Low => new(1024, true, 2, true, true, true, 1.5f, true),
        QualityTier.Medium => new(1024, true, 5, false, false, false, 1f, false),
        _ => new(2048, false, 5, false, false, false, 0f, false),
    };
}

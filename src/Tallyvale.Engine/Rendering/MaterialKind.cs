namespace Tallyvale.Engine.Rendering;

/// <summary>Which shader a material draws with.</summary>
public enum MaterialKind
{
    /// <summary>Ambient, sun with shadows, a smoothness highlight, fog.</summary>
    Lit,
    /// <summary>Colour × texture, self-lit (HDR colours glow), fogged.</summary>
    Unlit,
    /// <summary>Alpha-blended colour × texture × vertex colour, drawn back to front after opaque things.</summary>
    Transparent,
    /// <summary>Alpha-blended texture that fades where it meets opaque geometry (particles).</summary>
    SoftParticle,
    /// <summary>A latitude-longitude panorama drawn behind everything.</summary>
    Sky,
}

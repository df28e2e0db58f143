namespace Tallyvale.Engine.Rendering;

/// <summary>Scene-wide lighting, fog and sky of one context: <see cref="Current"/>.</summary>
public sealed class RenderSettings
{
    public static RenderSettings Current => EngineContext.Current.Get<RenderSettings>();

    /// <summary>Linear fog between <see cref="FogStartDistance"/> and <see cref="FogEndDistance"/> from the camera.</summary>
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; } = 300f;

    public AmbientMode AmbientMode { get; set; } = AmbientMode.Trilight;
    public Color AmbientSkyColor { get; set; } = new(0.21f, 0.23f, 0.26f, 1f);
    public Color AmbientEquatorColor { get; set; } = new(0.11f, 0.12f, 0.13f, 1f);
    public Color AmbientGroundColor { get; set; } = new(0.05f, 0.04f, 0.03f, 1f);

    /// <summary>A <see cref="MaterialKind.Sky"/> material drawn behind everything, or none.</summary>
    public Material? Skybox { get; set; }
    /// <summary>Where a renderer that casts shadows straight onto the ground puts them: the height of the ground
    /// things stand on. A caster whose base is clearly lower (on lower ground) casts onto the height of its base.</summary>
    public float GroundHeight { get; set; }

    /// <summary>The light the sky and the shadows follow; when null, the brightest enabled directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>The sun in use this frame: <see cref="Sun"/> when enabled, else the brightest enabled light.</summary>
    public Light? ActiveSun
    {
        get
        {
            if (Sun is not null && Sun.IsActiveAndEnabled) return Sun;
            Light? best = null;
            foreach (var l in RenderRegistry.Current.Lights) if (best is null || l.Intensity > best.Intensity) best = l;
            return best;
        }
    }
}

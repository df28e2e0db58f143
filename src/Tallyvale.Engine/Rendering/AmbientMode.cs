namespace Tallyvale.Engine.Rendering;

public enum AmbientMode
{
    /// <summary>One colour everywhere (<see cref="RenderSettings.AmbientSkyColor"/>).</summary>
    Flat,
    /// <summary>Sky above, equator at the horizon, ground below, blended by the normal.</summary>
    Trilight,
}

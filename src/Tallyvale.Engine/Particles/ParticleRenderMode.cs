namespace Tallyvale.Engine.Particles;

public enum ParticleRenderMode
{
    /// <summary>A camera-facing quad per particle.</summary>
    Billboard,
    /// <summary>The system's mesh per particle, scaled and rotated per axis.</summary>
    Mesh,
}

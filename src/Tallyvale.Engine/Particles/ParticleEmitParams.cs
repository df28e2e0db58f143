using System.Numerics;

namespace Tallyvale.Engine.Particles;

/// <summary>Overrides for <see cref="ParticleSystem.Emit(ParticleEmitParams, int)"/>; unset values come from the system.</summary>
public struct ParticleEmitParams
{
    /// <summary>Emit around this point (in simulation space) instead of the emitter's position.</summary>
    public Vector3? Position;
    public Color? StartColor;
    /// <summary>Apply the emitter shape around <see cref="Position"/> (default true).</summary>
    public bool ApplyShapeToPosition;

    public ParticleEmitParams() { ApplyShapeToPosition = true; }
}

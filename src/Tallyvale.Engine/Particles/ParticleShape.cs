using System.Numerics;

namespace Tallyvale.Engine.Particles;

/// <summary>Where particles are born and which way they fly, in the emitter's space turned by <see cref="Rotation"/>.</summary>
public sealed class ParticleShape
{
    public ParticleShapeType Type { get; set; } = ParticleShapeType.Cone;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle { get; set; } = 25f;
    public float Radius { get; set; } = 1f;
    public Vector3 Position { get; set; }
    /// <summary>Euler angles in degrees (z, then x, then y); a cone with (−90, 0, 0) points up.</summary>
    public Vector3 Rotation { get; set; }
}

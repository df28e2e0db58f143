using System.Numerics;

namespace Tallyvale.Engine.Particles;

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Start size per axis (billboards use x).</summary>
    public Vector3 StartSize;
    /// <summary>Rotation in radians per axis (billboards use z).</summary>
    public Vector3 Rotation;
    public Vector3 AngularVelocity;
    public Color StartColor;
    public float Lifetime;
    public float Age;
    /// <summary>Per-particle random pick for lifetime curves (0..1).</summary>
    public float Random;

    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

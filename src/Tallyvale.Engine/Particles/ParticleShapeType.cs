namespace Tallyvale.Engine.Particles;

public enum ParticleShapeType
{
    /// <summary>From the emitter's point, in random directions.</summary>
    None,
    /// <summary>From a disc of <see cref="ParticleShape.Radius"/> around the shape's +z, spreading by up to <see cref="ParticleShape.Angle"/>.</summary>
    Cone,
    /// <summary>From inside a ball of <see cref="ParticleShape.Radius"/>, outward.</summary>
    Sphere,
}

/*
 * Selects which standard mesh Primitives.Create builds.
 */
namespace Tallyvale.Engine.Rendering;

public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Quad,
}

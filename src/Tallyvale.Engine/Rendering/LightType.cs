/*
 * Kind of light held by Light.Type, with Directional its default.
 */
namespace Tallyvale.Engine.Rendering;

public enum LightType
{
    Directional,
}

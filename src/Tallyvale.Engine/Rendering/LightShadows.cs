/*
 * Shadow setting held by Light.Shadows, which starts out as None.
 */
namespace Tallyvale.Engine.Rendering;

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

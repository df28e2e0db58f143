/*
 * Names the wrapping a Texture2D carries, which starts as Repeat.
 */
namespace Tallyvale.Engine.Rendering;

public enum TextureWrap
{
    Repeat,
    Clamp,
}

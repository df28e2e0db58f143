/*
 * Names the filtering a Texture2D carries, which starts as Bilinear.
 */
namespace Tallyvale.Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
    Trilinear,
}

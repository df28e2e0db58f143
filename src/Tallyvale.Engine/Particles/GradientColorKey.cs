/*
 * Pairs a colour with a time, both stored exactly as passed.
 */
namespace Tallyvale.Engine.Particles;

public struct GradientColorKey
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time) { Color = color; Time = time; }
}

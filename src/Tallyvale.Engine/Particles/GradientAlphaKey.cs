/*
 * Pairs an alpha with a time as a mutable value; editing a copy leaves the source unchanged.
 */
namespace Tallyvale.Engine.Particles;

public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time) { Alpha = alpha; Time = time; }
}

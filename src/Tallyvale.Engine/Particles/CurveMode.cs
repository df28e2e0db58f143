namespace Tallyvale.Engine.Particles;

public enum CurveMode
{
    Constant,
    /// <summary>A random value between two constants, fixed per particle.</summary>
    TwoConstants,
    /// <summary>A curve over the particle's normalised age, times a multiplier.</summary>
    Curve,
}

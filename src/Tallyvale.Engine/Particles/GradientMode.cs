namespace Tallyvale.Engine.Particles;

public enum GradientMode
{
    Color,
    /// <summary>A random blend of two colours, fixed per particle.</summary>
    TwoColors,
    /// <summary>The gradient over the particle's normalised age.</summary>
    Gradient,
    /// <summary>A random point of the gradient, fixed per particle.</summary>
    RandomColor,
}

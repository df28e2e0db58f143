namespace Tallyvale.Engine.Particles;

/// <summary>A particle colour: a constant, a random blend of two colours, a gradient over the lifetime, or a random point of a gradient.</summary>
public struct MinMaxGradient
{
    public GradientMode Mode;
    public Color ColorMin, ColorMax;
    public Gradient? Gradient;

    public MinMaxGradient(Color color) { Mode = GradientMode.Color; ColorMin = ColorMax = color; Gradient = null; }
    public MinMaxGradient(Color min, Color max) { Mode = GradientMode.TwoColors; ColorMin = min; ColorMax = max; Gradient = null; }
    public MinMaxGradient(Gradient gradient, bool randomColor = false)
    {
        Mode = randomColor ? GradientMode.RandomColor : GradientMode.Gradient;
        ColorMin = ColorMax = Color.White;
        Gradient = gradient;
    }

    public static implicit operator MinMaxGradient(Color c) => new(c);

    public readonly Color Evaluate(float t, float r) => Mode switch
    {
        GradientMode.Color => ColorMax,
        GradientMode.TwoColors => Color.Lerp(ColorMin, ColorMax, r),
        GradientMode.Gradient => Gradient?.Evaluate(t) ?? Color.White,
        _ => Gradient?.Evaluate(r) ?? Color.White,
    };
}

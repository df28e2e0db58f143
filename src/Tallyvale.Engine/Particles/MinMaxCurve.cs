namespace Tallyvale.Engine.Particles;

/// <summary>A particle parameter: a constant, a random value between two constants, or a curve over the lifetime.</summary>
public struct MinMaxCurve
{
    public CurveMode Mode;
    public float Min, Max;
    public AnimationCurve? Curve;
    public float Multiplier;

    public MinMaxCurve(float constant) { Mode = CurveMode.Constant; Min = Max = constant; Curve = null; Multiplier = 1f; }
    public MinMaxCurve(float min, float max) { Mode = CurveMode.TwoConstants; Min = min; Max = max; Curve = null; Multiplier = 1f; }
    public MinMaxCurve(float multiplier, AnimationCurve curve) { Mode = CurveMode.Curve; Min = Max = 0f; Curve = curve; Multiplier = multiplier; }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at normalised age t for a particle whose random pick is r (0..1).</summary>
    public readonly float Evaluate(float t, float r) => Mode switch
    {
        CurveMode.Constant => Max,
        CurveMode.TwoConstants => Min + (Max - Min) * r,
        _ => (Curve?.Evaluate(t) ?? 1f) * Multiplier,
    };
}

namespace Tallyvale.World;

/// <summary>Easing curves: progress 0..1 in, eased value out. Only OutElastic clamps its input.</summary>
public static class Ease
{
    public static float Linear(float t) => t;

    public static float OutCubic(float t)
    {
        float u = 1f - t;
        return 1f - u * u * u;
    }

    public static float InCubic(float t) => t * t * t;

    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

    /// <summary>Overshoots to about 1.1 near t = 0.58 before settling on 1.</summary>
    public static float OutBack(float t)
    {
        float u = t - 1f;
        return 1f + 2.70158f * u * u * u + 1.70158f * u * u;
    }

    public static float OutElastic(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * 2.0943952f) + 1f;
    }

    /// <summary>A single decaying bump, 0 at both ends: scale up and back.</summary>
    public static float Punch(float t) => (1f - t) * MathF.Sin(MathF.PI * t);
}

using System.Numerics;

namespace Tallyvale.Engine;

/// <summary>Small numeric helpers used all over the game.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Moves toward the target by at most maxDelta and stops exactly on it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }

    /// <summary>The fraction 1 - e^(-k dt), clamped to 0..1, for frame-rate independent smoothing.</summary>
    public static float SmoothFactor(float k, float dt) => Clamp01(1f - MathF.Exp(-k * dt));

    public static float Smooth(float current, float target, float k, float dt) =>
        current + (target - current) * SmoothFactor(k, dt);

    public static float Repeat(float t, float length) => t - MathF.Floor(t / length) * length;
}

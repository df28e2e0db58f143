/*
 * Keeps a private copy of the keyframes sorted by time, and evaluates by scanning for the segment
 * around t and blending its two values and facing tangents.
 */
namespace Tallyvale.Engine.Particles;

/// <summary>A cubic Hermite curve through keyframes; before the first and after the last key it holds the end value.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    public static AnimationCurve Constant(float t0, float t1, float value) => new(new Keyframe(t0, value), new Keyframe(t1, value));

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Tangents equal to the chord's slope make the cubic a straight line; equal times get
        // slope 0 instead of a division by zero.
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Flat tangents at both ends: a smoothstep from v0 to v1.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        int i = 0;
        while (i < keys.Length - 2 && t > keys[i + 1].Time) i++;
        Keyframe a = keys[i], b = keys[i + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        // Tangents are slopes per unit of time, so dt scales them to s: Linear(0, 0, 2, 10) at t =
        // 0.5 has slope 5 and s = 0.25, and gives 2.5.
        float s = (t - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * a.OutTangent * dt
             + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * b.InTangent * dt;
    }
}

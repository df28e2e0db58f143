/*
 * Poses its object from the time and the values given to Seed, keeping no state between frames.
 * Pose overwrites the local position, so placement belongs on the parent.
 */
using System.Numerics;
using Tallyvale.Engine;

namespace Tallyvale.World;

/// <summary>An intermittent hop with a little rocking and head turning, for the unicorns.</summary>
public sealed class Prance : Component
{
    private float seed, height, speed;

    public float Offset => seed;
    public float HopHeight => height;
    public float HopSpeed => speed;

    public void Seed(float s, float hopHeight, float hopSpeed)
    {
        seed = s;
        height = hopHeight;
        speed = hopSpeed;
    }

    public override void Update() => Pose(Time.Seconds);

    internal void Pose(float t)
    {
        float a = t * speed + seed;
        // The sum runs from 0.1 to 1.1 before clamping; smoothing turns 0.1 into 0.028, so hops
        // nearly vanish between bouts.
        float c = Math.Clamp(MathF.Sin(seed + 0.13f * a) * 0.5f + 0.6f, 0f, 1f);
        float e = c * c * (3f - 2f * c);
        Transform.LocalPosition = new Vector3(0f, e * MathF.Abs(MathF.Sin(a)) * height, 0f);
        Transform.LocalRotation = Transform.Euler(e * 8f * MathF.Cos(a), 20f * MathF.Sin(0.21f * a), 0f);
    }
}

using System.Numerics;
using Tallyvale.Engine;

namespace Tallyvale.World;

/// <summary>Swims a duck in a circle around where it was placed, bobbing and rocking.</summary>
public sealed class Paddle : Component
{
    private float seed, reach;
    private Vector3 basePos;

    public float Offset => seed;
    public float Reach => reach;
    public Vector3 BasePosition => basePos;

    /// <summary>Remembers the current local position as the centre of the circle.</summary>
    public void Seed(float s, float swimRadius)
    {
        seed = s;
        reach = swimRadius;
        basePos = Transform.LocalPosition;
    }

    public override void Update() => Pose(Time.Seconds);

    internal void Pose(float t)
    {
        float a = 0.4f * t + seed;
        Transform.LocalPosition = basePos + new Vector3(reach * MathF.Sin(a), 0.02f * MathF.Sin(6f * a), reach * MathF.Cos(a));
        Transform.LocalRotation = Transform.Euler(5f * MathF.Sin(5f * a), a * Mathf.Rad2Deg - 90f, 0f);
    }
}

using System.Numerics;
using Tallyvale.Engine;

namespace Tallyvale.World;

/// <summary>A slow bob and sway for the balloon clusters.</summary>
public sealed class Floater : Component
{
    private float seed;
    private Vector3 basePos;

    public float Offset => seed;
    public Vector3 BasePosition => basePos;

    /// <summary>Remembers the current local position as the rest position.</summary>
    public void Seed(float s)
    {
        seed = s;
        basePos = Transform.LocalPosition;
    }

    public override void Update() => Pose(Time.Seconds);

    internal void Pose(float t)
    {
        float a = t + seed;
        Transform.LocalPosition = basePos + new Vector3(0f, 0.18f * MathF.Sin(1.3f * a), 0f);
        Transform.LocalRotation = Transform.Euler(5f * MathF.Sin(0.9f * a), 0f, 6f * MathF.Sin(1.1f * a + 1f));
    }
}

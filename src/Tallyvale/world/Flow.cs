/*
 * Moves the direct children each frame by speed times elapsed time, wrapping them around the local
 * origin.
 */
using System.Numerics;
using Tallyvale.Engine;

namespace Tallyvale.World;

/// <summary>Drifts every direct child toward −z and wraps it within one loop length (river ripples).</summary>
public sealed class Flow : Component
{
    private float length = 12f, speed = 2.2f;

    public float Length => length;
    public float Speed => speed;

    public void Init(float loopLength, float flowSpeed)
    {
        length = loopLength;
        speed = flowSpeed;
    }

    public override void Update() => Advance(Time.DeltaTime);

    internal void Advance(float dt)
    {
        var t = Transform;
        float half = length / 2f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var p = child.LocalPosition;
            p.Z -= speed * dt;
            // Adding the length keeps the overshoot and so the spacing: with length 12, −6.1
            // becomes 5.9. One wrap suffices while a step is shorter than the loop.
            if (p.Z < -half) p.Z += length;
            child.LocalPosition = p;
        }
    }
}

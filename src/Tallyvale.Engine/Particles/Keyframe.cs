namespace Tallyvale.Engine.Particles;

/// <summary>A point of an <see cref="AnimationCurve"/> with its incoming and outgoing slopes.</summary>
public struct Keyframe
{
    public float Time, Value, InTangent, OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }
}

namespace Tallyvale.Engine.Particles;

/// <summary>Emits <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle of the system.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

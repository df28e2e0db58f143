namespace Tallyvale.Engine;

/// <summary>Frame time of one engine context: scaled and unscaled, with the real frame time clamped.</summary>
public sealed class Clock
{
    private float timeScale = 1f;

    /// <summary>Longest real frame time taken; a stall never teleports the game.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Seconds { get; private set; }
    public double UnscaledSeconds { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>Multiplier of the frame time; 0 pauses everything driven by scaled time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * timeScale;
        Seconds += DeltaTime;
        UnscaledSeconds += UnscaledDeltaTime;
        FrameCount++;
    }
}

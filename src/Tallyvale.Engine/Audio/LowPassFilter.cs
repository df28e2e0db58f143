namespace Tallyvale.Engine.Audio;

/// <summary>
/// A resonant two-pole low-pass applied to every audio source on the same scene object. Each source keeps its own
/// filter memory; the coefficients follow the cutoff and resonance of this component.
/// </summary>
public sealed class LowPassFilter : Component
{
    private float cutoff = 5000f;
    private float q = 1f;

    /// <summary>Cutoff in Hz, 10..22000; the mixer keeps it below its Nyquist frequency.</summary>
    public float CutoffFrequency
    {
        get => cutoff;
        set => cutoff = float.IsFinite(value) ? Math.Clamp(value, 10f, 22000f) : cutoff;
    }

    /// <summary>Resonance Q, 0.1..10; 0.707 is flat, 1 has a slight peak at the cutoff.</summary>
    public float Resonance
    {
        get => q;
        set => q = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 10f) : q;
    }

    public override void Awake()
    {
        foreach (var c in SceneObject.Components)
            if (c is AudioSource s) s.filter ??= this;
    }

    public override void OnDestroy()
    {
        foreach (var c in SceneObject.Components)
            if (c is AudioSource s && s.filter == this) s.filter = null;
    }
}

namespace Tallyvale.Engine.Rendering;

/// <summary>
/// Post-processing values. Saturation and contrast are on a −100..100 scale (0 leaves the image as it is); exposure
/// is in stops; vignette intensity and smoothness are 0..1.
/// </summary>
public sealed class PostFxProfile
{
    public bool BloomEnabled { get; set; }
    /// <summary>Brightness (linear, before tone mapping) above which pixels bloom.</summary>
    public float BloomThreshold { get; set; } = 0.9f;
    public float BloomIntensity { get; set; }
    /// <summary>0..1: how far the glow spreads.</summary>
    public float BloomScatter { get; set; } = 0.7f;
    public Color BloomTint { get; set; } = Color.White;

    public ToneMapping ToneMapping { get; set; } = ToneMapping.None;

    public bool ColorAdjustmentsEnabled { get; set; }
    public float PostExposure { get; set; }
    public float Contrast { get; set; }
    public float Saturation { get; set; }
    public Color ColorFilter { get; set; } = Color.White;

    public bool VignetteEnabled { get; set; }
    public float VignetteIntensity { get; set; }
    public float VignetteSmoothness { get; set; } = 0.2f;
    public Color VignetteColor { get; set; } = Color.Black;
}

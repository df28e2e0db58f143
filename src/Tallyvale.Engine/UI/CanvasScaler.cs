using System.Numerics;

namespace Tallyvale.Engine.UI;

/// <summary>Sets the scale of an overlay canvas from the screen size.</summary>
public sealed class CanvasScaler : Component
{
    private CanvasScaleMode mode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 referenceResolution = new(1080, 1920);
    private float match, scaleFactor = 1f;

    public CanvasScaleMode UiScaleMode { get => mode; set { mode = value; Dirty(); } }
    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; Dirty(); } }
    /// <summary>0 fits the reference width, 1 the reference height, between them a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get => match; set { match = Math.Clamp(value, 0f, 1f); Dirty(); } }
    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => scaleFactor; set { scaleFactor = MathF.Max(1e-4f, value); Dirty(); } }

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (mode == CanvasScaleMode.ConstantPixelSize) return scaleFactor;
        if (screenWidth <= 0 || screenHeight <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    private void Dirty() => GetComponent<Canvas>()?.SetDirty();
}

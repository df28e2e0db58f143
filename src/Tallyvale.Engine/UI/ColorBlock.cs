namespace Tallyvale.Engine.UI;

/// <summary>The tints of a button's states and how fast it fades between them.</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;
    public float ColorMultiplier;
    /// <summary>Seconds of unscaled time a change of tint takes.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        PressedColor = new Color(0.784f, 0.784f, 0.784f, 1f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        DisabledColor = new Color(0.784f, 0.784f, 0.784f, 0.502f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.UI;

/// <summary>Everything text layout reads from a text element.</summary>
internal struct TextSettings
{
    public Font Face;
    public bool FauxBold, Italic;
    public int FontSize;
    public Color32 Color;
    public TextAnchor Alignment;
    public HorizontalWrapMode Horizontal;
    public VerticalWrapMode Vertical;
    public float LineSpacing;
    public bool RichText;
    public bool BestFit;
    public int MinSize, MaxSize;
    /// <summary>The casing rules letters are drawn in as capitals by, or null to draw them as written.</summary>
    public System.Globalization.TextInfo? Capitals;
}

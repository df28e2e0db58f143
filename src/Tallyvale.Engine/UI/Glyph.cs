using System.Numerics;

namespace Tallyvale.Engine.UI;

/// <summary>Metrics of one character of a font, in ems (multiply by the font size for pixels).</summary>
public struct Glyph
{
    /// <summary>How far the pen moves after the character.</summary>
    public float Advance;
    /// <summary>The character's image relative to the pen on the baseline, y up.</summary>
    public Rect Quad;
    /// <summary>Atlas coordinates of the quad's bottom-left and top-right corners.</summary>
    public Vector2 UvMin, UvMax;
    /// <summary>False for blanks (space) and characters with no image.</summary>
    public bool HasImage;
}

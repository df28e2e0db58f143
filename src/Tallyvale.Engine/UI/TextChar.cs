using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.UI;

/// <summary>One visible character of a text after rich-text tags were read.</summary>
public struct TextChar
{
    public int Codepoint;
    public Color32 Color;
    /// <summary>Size from a size tag in pixels, or 0 for the text's own size.</summary>
    public float Size;
    public bool Bold, Italic;
    /// <summary>Index of the character in the source string.</summary>
    public int SourceIndex;
}

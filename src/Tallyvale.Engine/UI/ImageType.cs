namespace Tallyvale.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-sliced: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only the part given by the fill amount and method is drawn.</summary>
    Filled,
}

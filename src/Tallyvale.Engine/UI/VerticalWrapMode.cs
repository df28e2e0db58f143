namespace Tallyvale.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit in the rectangle's height are left out.</summary>
    Truncate,
    /// <summary>Every line is drawn, past the rectangle if need be.</summary>
    Overflow,
}

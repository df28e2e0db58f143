namespace Tallyvale.Engine.UI;

public enum LineType
{
    /// <summary>One line: Enter submits, pasted line feeds are dropped.</summary>
    SingleLine,
    /// <summary>Enter types a line feed.</summary>
    MultiLineNewline,
}

namespace Tallyvale.Engine;

/// <summary>What one entry of a frame's input queue reports.</summary>
public enum InputEventKind
{
    KeyDown,
    KeyUp,
    Text,
    PointerDown,
    PointerUp,
    ButtonDown,
    ButtonUp,
}

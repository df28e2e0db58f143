/*
 * Identifies keyboard keys by implicit numbers counted from zero, so inserting a member renumbers
 * those after it.
 */
namespace Tallyvale.Engine;

/// <summary>Keyboard keys the engine reports.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, F1, F2, F12,
    /// <summary>
    /// F11 is numbered after F12, so function keys can't be compared as a range.
    /// </summary>
    F11, LeftAlt, RightAlt, PageUp, PageDown,
}

/*
 * Carries one queued input change from the raw setters of Input to Commit, which switches on Kind
 * before it reads a payload field. The factories fill the unused fields with Key.None, '\0' or
 * default, so Button reads as A on a key event and means nothing until Kind is checked.
 */
using System.Numerics;

namespace Tallyvale.Engine;

/// <summary>One press, release or typed character, in the order it happened between two frames.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, GamepadButton Button, char Char, Vector2 Position)
{
    public static InputEvent KeyDown(Key k) => new(InputEventKind.KeyDown, k, default, '\0', default);
    public static InputEvent KeyUp(Key k) => new(InputEventKind.KeyUp, k, default, '\0', default);
    public static InputEvent Text(char c) => new(InputEventKind.Text, Key.None, default, c, default);
    public static InputEvent PointerDown(Vector2 p) => new(InputEventKind.PointerDown, Key.None, default, '\0', p);
    public static InputEvent PointerUp(Vector2 p) => new(InputEventKind.PointerUp, Key.None, default, '\0', p);
    public static InputEvent ButtonDown(GamepadButton b) => new(InputEventKind.ButtonDown, Key.None, b, '\0', default);
    public static InputEvent ButtonUp(GamepadButton b) => new(InputEventKind.ButtonUp, Key.None, b, '\0', default);
}

using Tallyvale.Core;
using Tallyvale.Engine;

namespace Tallyvale.UI;

/// <summary>What a key or pad button is called on screen: the letter or digit itself, an arrow, or a short name.</summary>
public static class ControlNames
{
    /// <summary>"—" for an empty slot.</summary>
    public const string Empty = "—";

    public static string Of(Key k) => k switch
    {
        Key.None => Empty,
        >= Key.A and <= Key.Z => k.ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        Key.Space => Loc.T("key.space"),
        Key.Escape => "Esc",
        // the game's faces have no arrows
        Key.Left => "<",
        Key.Right => ">",
        Key.Up => "^",
        Key.Down => "v",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        _ => k.ToString(),
    };

    public static string Of(GamepadButton? b) => b switch
    {
        null => Empty,
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.DPadUp => "D-pad ^",
        GamepadButton.DPadDown => "D-pad v",
        GamepadButton.DPadLeft => "D-pad <",
        GamepadButton.DPadRight => "D-pad >",
        _ => b.Value.ToString(),
    };

    /// <summary>The action's keys as one label ("Q / 1"), or its first key alone.</summary>
    public static string Keys(InputAction a, bool both = true)
    {
        var b = Bindings.Get(a);
        if (b.First == Key.None) return Of(b.Second);
        if (!both || b.Second == Key.None) return Of(b.First);
        return Of(b.First) + " / " + Of(b.Second);
    }

    /// <summary>The label a boost button wears for the device in hand: its key, its pad button, or none for touch.</summary>
    public static string For(InputAction a, InputDevice device) => device switch
    {
        InputDevice.KeyboardMouse => Keys(a, both: false),
        InputDevice.Gamepad => Bindings.Get(a).Pad is { } p ? Of(p) : "",
        _ => "",
    };
}

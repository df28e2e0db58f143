using Raylib_cs;
using Tallyvale.Engine;
using EngineButton = Tallyvale.Engine.GamepadButton;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Tallyvale.Desktop;

/// <summary>raylib's key and gamepad button codes as the engine's keys and buttons.</summary>
internal static class RaylibKeyMap
{
    /// <summary>Every raylib key the game hears, with its engine key (F11 is the window's, not the game's).</summary>
    public static readonly (KeyboardKey Raylib, Key Engine)[] Keys = BuildKeys();

    public static readonly (RaylibButton Raylib, EngineButton Engine)[] Buttons =
    {
        (RaylibButton.RightFaceDown, EngineButton.A), (RaylibButton.RightFaceRight, EngineButton.B),
        (RaylibButton.RightFaceLeft, EngineButton.X), (RaylibButton.RightFaceUp, EngineButton.Y),
        (RaylibButton.LeftTrigger1, EngineButton.LeftShoulder), (RaylibButton.RightTrigger1, EngineButton.RightShoulder),
        (RaylibButton.MiddleLeft, EngineButton.Back), (RaylibButton.MiddleRight, EngineButton.Start),
        (RaylibButton.LeftFaceUp, EngineButton.DPadUp), (RaylibButton.LeftFaceDown, EngineButton.DPadDown),
        (RaylibButton.LeftFaceLeft, EngineButton.DPadLeft), (RaylibButton.LeftFaceRight, EngineButton.DPadRight),
    };

    private static readonly Key[] ByCode = BuildCodes();

    /// <summary>The engine key for a raylib key code; <see cref="Key.None"/> for keys the game does not hear.</summary>
    public static Key ToEngine(int code) => (uint)code < (uint)ByCode.Length ? ByCode[code] : Key.None;

    /// <summary>Whether the key with this raylib code types a character (printable keys and the keypad's digits).</summary>
    public static bool Types(int code) =>
        code is >= 32 and <= 96 || code is >= (int)KeyboardKey.Kp0 and <= (int)KeyboardKey.KpEqual and not (int)KeyboardKey.KpEnter;

    private static Key[] BuildCodes()
    {
        var codes = new Key[400];
        foreach (var (rk, ek) in Keys) codes[(int)rk] = ek;
        return codes;
    }

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        list.AddRange(new[]
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F12, Key.F12),
        });
        return list.ToArray();
    }
}

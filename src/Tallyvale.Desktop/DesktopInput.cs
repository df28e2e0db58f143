using System.Numerics;
using Raylib_cs;
using Tallyvale.Engine;
using EngineButton = Tallyvale.Engine.GamepadButton;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Tallyvale.Desktop;

/// <summary>
/// Feeds raylib's input into the engine's queue. Key presses and typed characters come from raylib's queues in
/// order; releases, the mouse button and touches are latched from the levels each time raylib polls, and the host
/// polls more than once a frame so a quick click between two slow frames still lands. The first pad is read by
/// its buttons and sticks and may come and go while the game runs.
/// </summary>
internal sealed class DesktopInput
{
    private const int Pad = 0;
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys = BuildKeys();
    private static readonly Key[] ByCode = BuildCodes();
    private static readonly (RaylibButton Raylib, EngineButton Engine)[] Buttons =
    {
        (RaylibButton.RightFaceDown, EngineButton.A), (RaylibButton.RightFaceRight, EngineButton.B),
        (RaylibButton.RightFaceLeft, EngineButton.X), (RaylibButton.RightFaceUp, EngineButton.Y),
        (RaylibButton.LeftTrigger1, EngineButton.LeftShoulder), (RaylibButton.RightTrigger1, EngineButton.RightShoulder),
        (RaylibButton.MiddleLeft, EngineButton.Back), (RaylibButton.MiddleRight, EngineButton.Start),
        (RaylibButton.LeftFaceUp, EngineButton.DPadUp), (RaylibButton.LeftFaceDown, EngineButton.DPadDown),
        (RaylibButton.LeftFaceLeft, EngineButton.DPadLeft), (RaylibButton.LeftFaceRight, EngineButton.DPadRight),
    };
    private readonly bool[] level = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    private readonly Queue<int> chars = new(32);
    private bool pointerLevel;
    private string lastClipboard = "";

    /// <summary>F11 or Alt+Enter was pressed since the last call; the keys are kept from the game.</summary>
    public bool TakeFullscreenToggle()
    {
        bool t = fullscreenToggle;
        fullscreenToggle = false;
        return t;
    }
    private bool fullscreenToggle;

    /// <summary>Reads what raylib gathered at its last poll into the engine's queue and levels.</summary>
    public void Sample(EngineContext context, int height)
    {
        var input = context.Input;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) chars.Enqueue(c);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (uint)code < (uint)ByCode.Length ? ByCode[code] : Key.None;
            if (code == (int)KeyboardKey.F11 || (alt && key == Key.Enter))
            {
                // Kept from the game, and its release with it.
                fullscreenToggle = true;
                if (key != Key.None) level[(int)key] = true;
                continue;
            }
            if (key != Key.None)
            {
                // Pressed again before its release was seen: the release came in between.
                if (level[(int)key]) input.SetKey(key, false);
                input.SetKey(key, true);
                level[(int)key] = true;
                if (ctrl && key == Key.V) Paste(context.Device);
            }
            // Characters follow the keys that type them, so a Backspace between two letters lands between them.
            if (!ctrl && !alt && Types(code) && chars.Count > 0) TypeChar(input, chars.Dequeue());
        }
        while (chars.Count > 0) TypeChar(input, chars.Dequeue());

        Array.Clear(down);
        foreach (var (rk, ek) in Keys) down[(int)ek] |= Raylib.IsKeyDown(rk);
        for (int k = 1; k < level.Length; k++)
        {
            if (level[k] == down[k]) continue;
            // A key held from before the window had focus arrives without a press in the queue.
            input.SetKey((Key)k, down[k]);
            level[k] = down[k];
        }

        SamplePointer(input, height);
        SampleGamepad(input);
    }

    /// <summary>Lets raylib poll the system now and takes what came, between the frame's slow stages.</summary>
    public void SampleMidFrame(EngineContext context, int height)
    {
        // Polling starts raylib's queues afresh, so what they hold is taken first.
        Sample(context, height);
        Raylib.PollInputEvents();
        Sample(context, height);
    }

    /// <summary>Forgets the levels after the engine released everything (focus loss).</summary>
    public void Forget()
    {
        Array.Clear(level);
        pointerLevel = false;
        chars.Clear();
    }

    private void SamplePointer(Input input, int height)
    {
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        Vector2 pos = Raylib.GetMousePosition();
        bool touch = Raylib.GetTouchPointCount() > 0;
        if (touch && !mouseDown)
        {
            pos = Raylib.GetTouchPosition(0);
            input.PointerId = Raylib.GetTouchPointId(0);
            input.HasTouch = true;
            input.PointerFromTouch = true;
        }
        else
        {
            input.PointerId = 0;
            input.PointerFromTouch = false;
        }
        bool isDown = mouseDown || touch;
        input.SetPointer(new Vector2(pos.X, height - pos.Y), isDown);
        pointerLevel = isDown;
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);
    }

    private static void SampleGamepad(Input input)
    {
        bool present = Raylib.IsGamepadAvailable(Pad);
        input.SetGamepadConnected(present);
        if (!present) return;
        foreach (var (rb, eb) in Buttons) input.SetGamepadButton(eb, Raylib.IsGamepadButtonDown(Pad, rb));
        input.SetGamepadAxis(Tallyvale.Engine.GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftX));
        // raylib's sticks point down for positive values; the engine's point up.
        input.SetGamepadAxis(Tallyvale.Engine.GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftY));
        input.SetGamepadAxis(Tallyvale.Engine.GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightX));
        input.SetGamepadAxis(Tallyvale.Engine.GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightY));
    }

    private static void TypeChar(Input input, int c)
    {
        if (c < 0x20 || c == 0x7F) return;
        if (c <= 0xFFFF) input.Type((char)c); else input.Type(char.ConvertFromUtf32(c));
    }

    private void Paste(Device device)
    {
        string text = Raylib.GetClipboardText_() ?? "";
        device.Clipboard = text.Replace("\r", "").Replace("\n", " ");
        lastClipboard = device.Clipboard;
    }

    /// <summary>Pushes a clipboard the game wrote out to the system.</summary>
    public void SyncClipboard(Device device)
    {
        if (device.Clipboard == lastClipboard) return;
        lastClipboard = device.Clipboard;
        Raylib.SetClipboardText(lastClipboard);
    }

    /// <summary>Whether the key with this raylib code types a character (printable keys and the keypad's digits).</summary>
    private static bool Types(int code) => code is >= 32 and <= 96 || code is >= (int)KeyboardKey.Kp0 and <= (int)KeyboardKey.KpEqual and not (int)KeyboardKey.KpEnter;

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

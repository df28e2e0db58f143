using System.Numerics;
using Raylib_cs;
using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>Polls raylib's mouse, touch and keyboard into the engine's input state once per frame.</summary>
internal sealed class DesktopInput
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys = BuildKeys();
    private readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    private string lastClipboard = "";

    public void Poll(EngineContext context, int height)
    {
        var input = context.Input;
        Array.Clear(down);
        // Several raylib keys may feed one engine key (both Enter keys).
        foreach (var (rk, ek) in Keys) down[(int)ek] |= Raylib.IsKeyDown(rk);
        foreach (var (_, ek) in Keys) input.SetKey(ek, down[(int)ek]);

        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        Vector2 pos = Raylib.GetMousePosition();
        bool touch = Raylib.GetTouchPointCount() > 0;
        if (touch && !mouseDown)
        {
            pos = Raylib.GetTouchPosition(0);
            input.PointerId = Raylib.GetTouchPointId(0);
            input.HasTouch = true;
        }
        else input.PointerId = 0;
        input.SetPointer(new Vector2(pos.X, height - pos.Y), mouseDown || touch);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c == 0x7F) continue;
            if (c <= 0xFFFF) input.Type((char)c); else input.Type(char.ConvertFromUtf32(c));
        }

        var device = context.Device;
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            string text = Raylib.GetClipboardText_() ?? "";
            device.Clipboard = text;
            lastClipboard = text;
            if (text.Length > 0) input.Type(text.Replace("\r", "").Replace("\n", " "));
        }
        SyncClipboard(device);
    }

    /// <summary>Pushes a clipboard the game wrote out to the system.</summary>
    public void SyncClipboard(Device device)
    {
        if (device.Clipboard == lastClipboard) return;
        lastClipboard = device.Clipboard;
        Raylib.SetClipboardText(lastClipboard);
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
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F12, Key.F12),
        });
        return list.ToArray();
    }
}

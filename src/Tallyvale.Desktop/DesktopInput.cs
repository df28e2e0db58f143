using System.Numerics;
using Raylib_cs;
using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>
/// Feeds raylib's input into the engine's queue. Key presses and typed characters come from raylib's queues in
/// order; releases, the mouse button and touches are latched from the levels each time raylib polls, and the host
/// polls more than once a frame so a quick click between two slow frames still lands. The first pad is read by
/// its buttons and sticks and may come and go while the game runs.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private const int Pad = 0;
    // raylib queues at most 16 presses and 16 characters between two polls.
    private const int QueueLength = 32;
    private readonly KeyEventFitter keys = new();
    private readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    private readonly int[] pressed = new int[QueueLength];
    private readonly int[] typed = new int[QueueLength];
    private bool pointerLevel, mouseLevel;
    private readonly ClickLatch clicks = new();
    private readonly RawButtons? rawButtons = RawButtons.TryOpen();
    private string lastClipboard = "";

    /// <summary>F11 or Alt+Enter was pressed since the last call; the keys are kept from the game.</summary>
    public bool TakeFullscreenToggle() => keys.TakeFullscreenToggle();

    /// <summary>Reads what raylib gathered at its last poll (the one that ended the last frame) into the engine's
    /// queue and levels.</summary>
    public void Sample(EngineContext context, int height) => Sample(context, height, polled: true);

    private void Sample(EngineContext context, int height, bool polled)
    {
        var input = context.Input;
        int chars = 0, presses = 0;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (chars < QueueLength) typed[chars++] = c;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (presses < QueueLength) pressed[presses++] = code;
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        keys.Fit(pressed.AsSpan(0, presses), typed.AsSpan(0, chars), ctrl, alt, input);
        if (keys.TakePaste()) Paste(context.Device);

        Array.Clear(down);
        foreach (var (rk, ek) in RaylibKeyMap.Keys) down[(int)ek] |= Raylib.IsKeyDown(rk);
        keys.SyncLevels(down, input);

        SamplePointer(input, height, polled);
        SampleGamepad(input);
    }

    /// <summary>Lets raylib poll the system now and takes what came, between the frame's slow stages.</summary>
    public void SampleMidFrame(EngineContext context, int height)
    {
        // Polling starts raylib's queues afresh, so what they hold is taken first.
        Sample(context, height, polled: false);
        Raylib.PollInputEvents();
        // Each poll overwrites raylib's close flag: a close request seen here is kept for the loop.
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        Sample(context, height, polled: true);
    }

    /// <summary>A close request (the title bar's button, Alt+F4) came in one of the frame's own polls.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Forgets the levels after the engine released everything (focus loss).</summary>
    public void Forget()
    {
        keys.Forget();
        pointerLevel = mouseLevel = false;
        clicks.Forget();
    }

    public void Dispose() => rawButtons?.Dispose();

    private void SamplePointer(Input input, int height, bool polled)
    {
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        Vector2 pos = Raylib.GetMousePosition();
        // Clicks too quick for the button level (a press and release within one poll) come as a press and release
        // here, in their place before the level.
        int raw = rawButtons?.TakeReleases() ?? 0;
        if (!Raylib.IsCursorOnScreen()) raw = 0;
        int lost = clicks.Sample(raw, mouseLevel && !mouseDown, polled);
        mouseLevel = mouseDown;
        var at = new Vector2(pos.X, height - pos.Y);
        for (int i = 0; i < lost; i++)
        {
            input.SetPointer(at, true);
            input.SetPointer(at, false);
        }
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
        foreach (var (rb, eb) in RaylibKeyMap.Buttons) input.SetGamepadButton(eb, Raylib.IsGamepadButtonDown(Pad, rb));
        input.SetGamepadAxis(Tallyvale.Engine.GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftX));
        // raylib's sticks point down for positive values; the engine's point up.
        input.SetGamepadAxis(Tallyvale.Engine.GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftY));
        input.SetGamepadAxis(Tallyvale.Engine.GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightX));
        input.SetGamepadAxis(Tallyvale.Engine.GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightY));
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
}

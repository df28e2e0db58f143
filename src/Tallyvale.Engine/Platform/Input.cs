using System.Numerics;
using System.Text;

namespace Tallyvale.Engine;

/// <summary>
/// Input of the current frame. A backend (or a test) reports presses, releases and typed characters as they happen;
/// they queue until the frame starts, so a key or button pressed and released between two frames is still seen
/// once, in order (<see cref="Events"/>), and <see cref="GetKeyDown"/>, <see cref="GetKeyUp"/>, the pointer edges and
/// <see cref="TypedText"/> summarise the queue. Pointer positions are screen pixels with the origin at the bottom left.
/// </summary>
public sealed class Input
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;
    private const float StickActive = 0.5f;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] rawHeld = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private readonly bool[] buttonHeld = new bool[ButtonCount];
    private readonly bool[] rawButton = new bool[ButtonCount];
    private readonly bool[] buttonDown = new bool[ButtonCount];
    private readonly bool[] buttonUp = new bool[ButtonCount];
    private readonly float[] axes = new float[AxisCount];
    private readonly float[] rawAxes = new float[AxisCount];
    private List<InputEvent> pending = new(64);
    private List<InputEvent> events = new(64);
    private readonly StringBuilder typed = new();
    private bool rawPointer;
    private Vector2 rawPointerPosition;
    private float rawScroll;
    private bool rawGamepad;

    public bool HasKeyboard { get; set; } = true;
    public bool HasMouse { get; set; } = true;
    public bool HasTouch { get; set; }

    /// <summary>Whether a gamepad is connected this frame.</summary>
    public bool HasGamepad { get; private set; }

    /// <summary>Set by the backend while the pointer comes from a touch screen rather than a mouse.</summary>
    public bool PointerFromTouch { get; set; }

    /// <summary>The device behind the last press, click, key or stick push; kept until another one is used.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Touch;

    /// <summary>Held at the end of the frame, or pressed during it.</summary>
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Identifier of the touch or mouse behind the pointer (0 for the mouse).</summary>
    public int PointerId { get; set; }
    public float ScrollDelta { get; private set; }
    /// <summary>The pointer is down at the end of the frame (a click within the frame leaves it up).</summary>
    public bool IsPointerHeldNow { get; private set; }

    /// <summary>Text typed since the last frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Every press, release and character since the last frame, oldest first.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>Held at the end of the frame, or pressed during it (a tap between two frames counts once).</summary>
    public bool GetKey(Key k) => HasKeyboard && (held[(int)k] || down[(int)k]);
    public bool GetKeyDown(Key k) => HasKeyboard && down[(int)k];
    public bool GetKeyUp(Key k) => HasKeyboard && up[(int)k];
    /// <summary>Held at the end of the frame, leaving out a key pressed and released within it.</summary>
    public bool IsKeyHeldNow(Key k) => HasKeyboard && held[(int)k];

    public bool GetButton(GamepadButton b) => HasGamepad && (buttonHeld[(int)b] || buttonDown[(int)b]);
    public bool GetButtonDown(GamepadButton b) => HasGamepad && buttonDown[(int)b];
    public bool GetButtonUp(GamepadButton b) => HasGamepad && buttonUp[(int)b];
    public float GetAxis(GamepadAxis a) => HasGamepad ? axes[(int)a] : 0f;

    /// <summary>Takes a press out of this frame for everyone who reads after (the interface used it).</summary>
    public void Consume(Key k) => down[(int)k] = false;
    public void Consume(GamepadButton b) => buttonDown[(int)b] = false;

    // ---- Raw side, written by the backend or a test between frames ----

    /// <summary>Reports a key's level; a change queues its press or release.</summary>
    public void SetKey(Key k, bool isDown)
    {
        if (rawHeld[(int)k] == isDown) return;
        rawHeld[(int)k] = isDown;
        pending.Add(isDown ? InputEvent.KeyDown(k) : InputEvent.KeyUp(k));
    }

    public void PressKey(Key k) => SetKey(k, true);
    public void ReleaseKey(Key k) => SetKey(k, false);

    /// <summary>A press and its release, both before the next frame.</summary>
    public void TapKey(Key k) { SetKey(k, false); SetKey(k, true); SetKey(k, false); }

    /// <summary>Reports the pointer; a change of the button queues its press or release at this position.</summary>
    public void SetPointer(Vector2 position, bool isDown)
    {
        rawPointerPosition = position;
        if (rawPointer == isDown) return;
        rawPointer = isDown;
        pending.Add(isDown ? InputEvent.PointerDown(position) : InputEvent.PointerUp(position));
    }

    public void MovePointer(Vector2 position) => rawPointerPosition = position;
    public void Type(string text) { foreach (char c in text) pending.Add(InputEvent.Text(c)); }
    public void Type(char c) => pending.Add(InputEvent.Text(c));
    public void Scroll(float delta) => rawScroll += delta;

    /// <summary>A pad was plugged in or pulled out; pulling it out releases its buttons and centres its sticks.</summary>
    public void SetGamepadConnected(bool connected)
    {
        if (!connected)
        {
            for (int b = 0; b < ButtonCount; b++) SetGamepadButton((GamepadButton)b, false);
            Array.Clear(rawAxes);
        }
        rawGamepad = connected;
    }

    public void SetGamepadButton(GamepadButton b, bool isDown)
    {
        if (rawButton[(int)b] == isDown) return;
        rawButton[(int)b] = isDown;
        pending.Add(isDown ? InputEvent.ButtonDown(b) : InputEvent.ButtonUp(b));
    }

    public void SetGamepadAxis(GamepadAxis a, float value) =>
        rawAxes[(int)a] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>Releases every key, button and the pointer (focus loss).</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < KeyCount; k++) SetKey((Key)k, false);
        for (int b = 0; b < ButtonCount; b++) SetGamepadButton((GamepadButton)b, false);
        SetPointer(rawPointerPosition, false);
    }

    /// <summary>Takes the queue and the raw levels as this frame's input.</summary>
    internal void Commit()
    {
        (events, pending) = (pending, events);
        pending.Clear();
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        PointerPressed = PointerReleased = false;
        typed.Clear();
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.KeyDown: down[(int)e.Key] = true; LastDevice = InputDevice.KeyboardMouse; break;
                case InputEventKind.KeyUp: up[(int)e.Key] = true; break;
                case InputEventKind.Text: typed.Append(e.Char); LastDevice = InputDevice.KeyboardMouse; break;
                case InputEventKind.PointerDown:
                    PointerPressed = true;
                    LastDevice = PointerFromTouch ? InputDevice.Touch : InputDevice.KeyboardMouse;
                    break;
                case InputEventKind.PointerUp: PointerReleased = true; break;
                case InputEventKind.ButtonDown: buttonDown[(int)e.Button] = true; LastDevice = InputDevice.Gamepad; break;
                case InputEventKind.ButtonUp: buttonUp[(int)e.Button] = true; break;
            }
        }
        Array.Copy(rawHeld, held, KeyCount);
        Array.Copy(rawButton, buttonHeld, ButtonCount);
        Array.Copy(rawAxes, axes, AxisCount);
        HasGamepad = rawGamepad;
        if (HasGamepad && (MathF.Abs(axes[0]) > StickActive || MathF.Abs(axes[1]) > StickActive)) LastDevice = InputDevice.Gamepad;
        IsPointerHeldNow = rawPointer;
        PointerHeld = rawPointer || PointerPressed;
        PointerPosition = rawPointerPosition;
        ScrollDelta = rawScroll;
        rawScroll = 0f;
        TypedText = typed.Length == 0 ? "" : typed.ToString();
    }
}
